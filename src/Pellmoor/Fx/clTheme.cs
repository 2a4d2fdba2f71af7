using Pellmoor.Engine;

namespace Pellmoor.Fx;

/// <summary>
/// One colour theme of the level scenery and of the game-over screen. Values only: the theme manager's
/// template sets them and the manager copies them onto the shared materials.
/// </summary>
public sealed class clTheme : Behaviour
{
    /// <summary>Where the background gradient turns from bottom to top colour ("_Ratio").</summary>
    public float bgRatio = 0.5f;
    public Color32 bgTopColor;
    public Color32 bgBottomColor;
    /// <summary>Outer ground, around and below the playfield.</summary>
    public Color32 cameraColor;
    public Color32 stepsDefaultMainColor;
    public Color32 stepsDefaultRimColor;
    public Color32 stepsDefaultFogColor;
    public Color32 pillarsMainColor;
    public Color32 pillarsRimColor;
    public Color32 pillarsFogColor;
    /// <summary>Inner ground, under the maze.</summary>
    public Color32 groundMainColor;
    public Color32 wallsMainColor;
    /// <summary>Accent of the level on the game-over screen.</summary>
    public Color32 interfaceIncompleteColor;
    /// <summary>Reads well on top of this theme's background (result badges and their texts).</summary>
    public Color32 interfaceBackgroundContrastColor;
}
