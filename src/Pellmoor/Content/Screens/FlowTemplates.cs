using System.Collections.Immutable;
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.Content.Screens;

/// <summary>
/// The templates of the game's flow and its own screens: the play field, the game manager (with the desktop
/// habits), the splash, the main menu, the results and the pause panel.
/// </summary>
public static class FlowTemplates
{
    public static void Register()
    {
        Resources.Register(clGameDefs.cPREFAB_PLAYFIELD_PATH, BuildPlayfield);
        Resources.Register(clLoader.cGAME_MANAGER_PATH, static go =>
        {
            go.AddComponent<clGameManager>();
            go.AddComponent<clDesktopHabits>();
        });
        SplashTemplate.Register();
        MainMenuTemplate.Register();
        GameOverTemplate.Register();
        PauseTemplate.Register();
    }

    /// <summary>Every text the flow's screens draw (the splash, the menus, the in-game interface).</summary>
    public static IEnumerable<string> Texts()
    {
        foreach (var t in SplashTemplate.Texts()) yield return t;
        foreach (var t in UI.clScreenTexts.AllTexts()) yield return t;
    }

    private static readonly ImmutableArray<string> cFOLDERS = ["Players", "Platforms", "Items", "Barriers", "Hazards", "Enemies", "Props", "Projectiles", "Particles"];

    private static void BuildPlayfield(GameObject go)
    {
        var f = new Transform[cFOLDERS.Length];
        for (int i = 0; i < cFOLDERS.Length; i++)
        {
            var child = new GameObject(cFOLDERS[i]);
            child.transform.SetParent(go.transform, false);
            f[i] = child.transform;
        }
        var playfield = go.AddComponent<clPlayfield>();
        playfield.pFolder = new clPlayfield.clTransform
        {
            pPlayers = f[0],
            pPlatforms = f[1],
            pItems = f[2],
            pBarriers = f[3],
            pHazards = f[4],
            pEnemies = f[5],
            pProps = f[6],
            pProjectiles = f[7],
            pParticles = f[8],
        };
    }
}
