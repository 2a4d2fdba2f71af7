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
public sealed class WindowHost : GameHost
{
    private readonly UiFont _font;
    private bool _closed;

    public RaylibRenderer Renderer { get; }
    public IAudioBackend Audio { get; }
    public WindowSettings Settings { get; }

    private WindowHost(WindowSettings settings, UiFont font)
        : base(settings.SteppedTime ? new SteppedClock() : new RealClock(), settings.Seed, settings.Width, settings.Height)
    {
        Settings = settings;
        _font = font;
        Screen.fullScreen = settings.Fullscreen;
        TextMesh.measurer = font; // layout measures with the font it is drawn with
        Renderer = new RaylibRenderer(settings.Width, settings.Height, font);
        Audio = AudioDevice.Open(settings.Mute);
        IInputSource input = new RaylibInputSource(() => Renderer.Letterbox);
        if (settings.KeyTaps.Count > 0) input = new KeyTapInput(input, settings.KeyTaps);
        Attach(Renderer, input, Audio);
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
        GlWindow.Open(settings);
        if (!Raylib.IsWindowReady())
        {
            error = "could not open a window (the log file has raylib's reason)";
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(100, 100);
        Raylib.SetTargetFPS(0); // the host paces (see Pace)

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

    protected override bool CloseRequested => _closed || Raylib.WindowShouldClose();

    protected override void BeforeFrame()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        SetFocus(Raylib.IsWindowFocused());
    }

    private long _deadline;

    /// <summary>
    /// Waits for the next frame slot of <see cref="Application.targetFrameRate"/>. Slots are kept on an absolute
    /// schedule, so the sleep's overshoot on one frame is taken back on the next instead of adding up.
    /// </summary>
    protected override void Pace(long frameStart)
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

    /// <summary>After the world has shut down (its audio with it): the renderer, the font, the device, the window.</summary>
    protected override void ReleaseParts()
    {
        if (_closed) return;
        _closed = true;
        Renderer.Dispose();
        _font.Dispose();
        AudioDevice.Close();
        Raylib.CloseWindow();
    }
}
