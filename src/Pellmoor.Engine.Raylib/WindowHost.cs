using System.Diagnostics;
using Raylib_cs;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// Runs the world in a native window: the real clock, the window's mouse and keys, the raylib renderer and,
/// when a sound device exists, raylib audio. One per process (raylib is global state on the opening thread).
/// </summary>
/// <remarks>
/// The window is resizable and letterboxes the virtual screen; F11 toggles full screen; Escape reaches the
/// game instead of closing the window; the close button ends the run; focus changes reach the world; a
/// minimised window keeps running (music would stall otherwise). Frames are paced to
/// <see cref="Application.targetFrameRate"/> by the host itself, so the cost of a frame can be told apart
/// from the wait after it.
/// </remarks>
public sealed class WindowHost : IDisposable
{
    private readonly RealClock _clock = new();
    private readonly UiFont _font;
    private bool _focused = true;
    private bool _closed;

    public World World { get; }
    public RaylibRenderer Renderer { get; }
    public IAudioBackend Audio { get; }
    public WindowSettings Settings { get; }

    private WindowHost(WindowSettings settings, UiFont font)
    {
        Settings = settings;
        _font = font;
        World = new World();
        Screen.width = settings.Width;
        Screen.height = settings.Height;
        Screen.fullScreen = settings.Fullscreen;
        TextMesh.measurer = font; // layout measures with the font it is drawn with
        Renderer = new RaylibRenderer(settings.Width, settings.Height, font);
        World.Renderer = Renderer;
        World.InputSource = new RaylibInputSource(() => Renderer.Letterbox);
        Audio = AudioDevice.Open(settings.Mute);
        World.Audio = Audio;
    }

    /// <summary>
    /// Opens the window, or gives <c>null</c> and one line saying why (no display, a missing or damaged font,
    /// a window the system refused).
    /// </summary>
    public static WindowHost? Open(WindowSettings settings, out string? error)
    {
        error = DisplayCheck.Problem();
        if (error is not null) return null;
        byte[]? fontData = FontFile.Read(settings.FontPath, settings.Codepoints, out error);
        if (fontData is null) return null;

        RaylibLog.Attach();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (settings.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        if (!Raylib.IsWindowReady())
        {
            error = "could not open a window (the log file has raylib's reason)";
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(100, 100);
        Raylib.SetTargetFPS(0); // the host paces (see Run)

        var font = UiFont.Create(settings.FontPath, fontData, settings.Codepoints, out error);
        if (font is null)
        {
            Raylib.CloseWindow();
            return null;
        }
        var host = new WindowHost(settings, font);
        if (settings.Fullscreen) host.ToggleFullscreen();
        return host;
    }

    /// <summary>
    /// Runs frames until the window is closed, the game quits, or <paramref name="maxFrames"/> have run.
    /// <paramref name="frameCost"/> receives each frame's cost in seconds (its work and buffer swap, not the wait).
    /// </summary>
    public int Run(int? maxFrames = null, Action<double>? frameCost = null)
    {
        int frames = 0;
        while (!_closed && (maxFrames is not int max || frames < max))
        {
            if (Raylib.WindowShouldClose() || World.QuitRequested) break;
            long start = Stopwatch.GetTimestamp();
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
            bool focused = Raylib.IsWindowFocused();
            if (focused != _focused)
            {
                _focused = focused;
                World.SetFocus(focused);
            }
            World.Step(_clock.NextFrame());
            frames++;
            double cost = Stopwatch.GetElapsedTime(start).TotalSeconds;
            frameCost?.Invoke(cost);
            Pace(start);
        }
        return frames;
    }

    private long _deadline;

    /// <summary>
    /// Waits for the next frame slot of <see cref="Application.targetFrameRate"/>. Slots are kept on an absolute
    /// schedule, so the sleep's overshoot on one frame is taken back on the next instead of adding up.
    /// </summary>
    private void Pace(long frameStart)
    {
        int target = Application.targetFrameRate;
        if (target <= 0) { _deadline = 0; return; }
        long period = Stopwatch.Frequency / target;
        long now = Stopwatch.GetTimestamp();
        _deadline = _deadline == 0 || now - _deadline > period ? frameStart + period : _deadline + period;
        double wait = (double)(_deadline - now) / Stopwatch.Frequency;
        if (wait > 0) Raylib.WaitTime(wait);
    }

    /// <summary>Full screen as a borderless window over the monitor (no video mode change), letterboxed.</summary>
    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Screen.fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    /// <summary>Ends the run (OnApplicationQuit, every object destroyed, audio closed) and closes the window.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        World.Shutdown();
        Renderer.Dispose();
        _font.Dispose();
        AudioDevice.Close();
        Raylib.CloseWindow();
    }
}
