namespace Pellmoor.Engine;

/// <summary>Size of the drawing surface in pixels (the virtual screen the game draws at).</summary>
public static class Screen
{
    public static int width { get; set; } = 768;
    public static int height { get; set; } = 1024;
    public static bool fullScreen { get; set; }
    public static float dpi { get; set; } = 96f;

    internal static void Reset()
    {
        width = 768;
        height = 1024;
        fullScreen = false;
        dpi = 96f;
    }
}
