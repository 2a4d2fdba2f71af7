using System.Numerics;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// Where the virtual screen sits in the window: scaled as large as fits with its aspect kept, centred,
/// bars around it. Maps window positions (top-left origin) to the engine's screen (bottom-left origin).
/// </summary>
public readonly record struct Letterbox(int VirtualWidth, int VirtualHeight, float Scale, int OffsetX, int OffsetY, int Width, int Height)
{
    /// <summary>Fits a virtual screen into a window of the given size (sizes below one pixel count as one).</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, int virtualWidth, int virtualHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        virtualWidth = Math.Max(1, virtualWidth);
        virtualHeight = Math.Max(1, virtualHeight);
        float scale = MathF.Min(windowWidth / (float)virtualWidth, windowHeight / (float)virtualHeight);
        int w = Math.Clamp((int)MathF.Round(virtualWidth * scale), 1, windowWidth);
        int h = Math.Clamp((int)MathF.Round(virtualHeight * scale), 1, windowHeight);
        return new Letterbox(virtualWidth, virtualHeight, scale, (windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window position (pixels, top-left origin) as an engine screen position (virtual pixels, bottom-left origin).</summary>
    public Vector2 WindowToScreen(Vector2 window)
    {
        float x = (window.X - OffsetX) / Scale;
        float y = (window.Y - OffsetY) / Scale;
        return new Vector2(x, VirtualHeight - y);
    }

    /// <summary>An engine screen position back to the window (top-left origin).</summary>
    public Vector2 ScreenToWindow(Vector2 screen) =>
        new(OffsetX + screen.X * Scale, OffsetY + (VirtualHeight - screen.Y) * Scale);

    /// <summary>The drawing area's bottom edge counted from the window's bottom (what GL viewports take).</summary>
    public int GlBottom(int windowHeight) => windowHeight - OffsetY - Height;
}
