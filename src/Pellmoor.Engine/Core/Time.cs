namespace Pellmoor.Engine;

/// <summary>Frame time. Game logic reads this, never the wall clock.</summary>
public static class Time
{
    private static float _deltaTime;

    /// <summary>Scaled time of this frame in seconds (the fixed step inside <c>FixedUpdate</c>).</summary>
    public static float deltaTime => inFixedStep ? fixedDeltaTime : _deltaTime;
    public static float unscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the world started.</summary>
    public static float time { get; private set; }
    public static float unscaledTime { get; private set; }
    /// <summary>Seconds of real time since the world started, as reported by the host's clock.</summary>
    public static float realtimeSinceStartup { get; private set; }
    public static int frameCount { get; private set; }
    /// <summary>Multiplies the frame time; 0 freezes game time (the overlay and unscaled timers go on).</summary>
    public static float timeScale { get; set; } = 1f;
    public static float fixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest frame time counted, so a stall does not throw motion across the level.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;
    internal static bool inFixedStep;

    internal static void Reset()
    {
        _deltaTime = 0f;
        unscaledDeltaTime = 0f;
        time = 0f;
        unscaledTime = 0f;
        realtimeSinceStartup = 0f;
        frameCount = 0;
        timeScale = 1f;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
        inFixedStep = false;
    }

    internal static void Advance(float frameSeconds)
    {
        if (!(frameSeconds >= 0f)) frameSeconds = 0f; // NaN and negative clocks count as no time
        realtimeSinceStartup += frameSeconds;
        unscaledDeltaTime = MathF.Min(frameSeconds, maximumDeltaTime);
        float scale = timeScale < 0f ? 0f : timeScale;
        _deltaTime = unscaledDeltaTime * scale;
        time += _deltaTime;
        unscaledTime += unscaledDeltaTime;
        frameCount++;
    }
}

/// <summary>Where hosts take frame times from.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since the previous call (the first call measures from creation).</summary>
    float NextFrame();
}

/// <summary>A clock that advances by a fixed amount per frame: tests and headless tools.</summary>
public sealed class SteppedClock(float frameSeconds = 1f / 60f) : IFrameClock
{
    public float FrameSeconds { get; set; } = frameSeconds;
    public float NextFrame() => FrameSeconds;
}

/// <summary>The wall clock, for the window host.</summary>
public sealed class RealClock : IFrameClock
{
    private long _last = System.Diagnostics.Stopwatch.GetTimestamp();

    public float NextFrame()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        float dt = (float)System.Diagnostics.Stopwatch.GetElapsedTime(_last, now).TotalSeconds;
        _last = now;
        return dt;
    }
}
