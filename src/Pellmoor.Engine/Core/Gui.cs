namespace Pellmoor.Engine;

/// <summary>The immediate-mode overlay drawn over both cameras (screen fader, frame-time label, debug console).</summary>
public static partial class Gui
{
    internal static void Reset() { }
    internal static void BeginFrame() { }
    internal static void EndFrame() { }
}
