using Pellmoor.Engine;

namespace Pellmoor.Fx;

/// <summary>
/// The visible part of the screen flash: a full-screen tint over everything, fading out. The flash sits at
/// the world origin, which the game camera may not see, so the tint is drawn in the overlay instead.
/// Removal is left to the effect's <see cref="clAutoDestructParticleSystem"/>.
/// </summary>
public sealed class clScreenFlashOverlay : Behaviour
{
    public Color flashColor = new(1f, 1f, 1f, 0.55f);
    /// <summary>Seconds from full strength to nothing.</summary>
    public float fadeTime = 0.15f;
    public float elapsedTime;

    protected override void Update() => elapsedTime += Time.unscaledDeltaTime;

    protected override void OnGUI()
    {
        float k = fadeTime > 0f ? 1f - elapsedTime / fadeTime : 0f;
        if (k <= 0f) return;
        var previous = Gui.color;
        Gui.color = flashColor.WithAlpha(flashColor.a * k);
        Gui.DrawTexture(new Rect(0f, 0f, Screen.width, Screen.height), null);
        Gui.color = previous;
    }
}
