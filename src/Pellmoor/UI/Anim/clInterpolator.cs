using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>
/// Advances a parameter from 0 to 1 over <see cref="interpolationTime"/>, optionally after a start delay, then
/// holds, comes back and goes again for ever (a wave). The owner calls <see cref="process"/> once per frame and
/// reads <see cref="currentIntepolationValue"/>. Runs on at a fixed step while game time is frozen.
/// </summary>
public sealed class clInterpolator
{
    public const int INTERPOLATING = 0;
    public const int DIR_CHANGED = 1;
    public const int COMPLETED = 2;
    public const int STATE_PAUSED = 0;
    public const int STATE_RUNNING = 1;

    /// <summary>The step interface animation takes per frame while the engine's time scale is 0.</summary>
    public const float cFROZEN_TIME_STEP = 0.016f;

    public float interpolationTime;
    public float internalInterpolationCurrentValue;
    public float waveDelay;
    public float waveStartDelay;
    public int waveState;
    public float waveElapsedTime;
    public int currentState = STATE_RUNNING;
    public float currentIntepolationValue;
    public float waveDirection = 1f;
    public bool usingEngineScrollFactor;

    public clInterpolator(float interpolationTime_, float waveDelay_, float waveStartDelay_, bool useEngineScrollFactor)
    {
        interpolationTime = interpolationTime_;
        waveDelay = waveDelay_;
        waveStartDelay = waveStartDelay_;
        usingEngineScrollFactor = useEngineScrollFactor;
    }

    /// <summary>
    /// The frame time interface animation advances by: the engine's frame time, or the fixed 0.016 s when
    /// the time scale is exactly 0 (so menus animate while the game is paused).
    /// </summary>
    public static float GetInterfaceTimeStep() => Time.timeScale == 0f ? cFROZEN_TIME_STEP : Time.deltaTime;

    /// <summary>Advances one frame; returns <see cref="INTERPOLATING"/>, <see cref="DIR_CHANGED"/> or <see cref="COMPLETED"/>.</summary>
    public int process()
    {
        if (currentState == STATE_PAUSED) return INTERPOLATING;
        float dt;
        if (Time.timeScale == 0f) dt = cFROZEN_TIME_STEP;
        else
        {
            dt = Time.deltaTime;
            if (usingEngineScrollFactor) dt *= clEngine.scrollFactor;
        }
        return Advance(dt);
    }

    /// <summary>One step of <paramref name="dt"/> seconds (what <see cref="process"/> does with the frame's step).</summary>
    public int Advance(float dt)
    {
        if (currentState == STATE_PAUSED) return INTERPOLATING;
        int result = INTERPOLATING;
        if (waveState == 0)
        {
            currentIntepolationValue = 0f;
            waveElapsedTime += dt;
            if (waveElapsedTime < waveStartDelay) return INTERPOLATING;
            waveState = 1;
            waveElapsedTime = 0f;
        }
        if (waveState == 1)
        {
            internalInterpolationCurrentValue += dt / interpolationTime * waveDirection;
            if (internalInterpolationCurrentValue >= 1f && waveDirection == 1f)
            {
                internalInterpolationCurrentValue = currentIntepolationValue = 1f;
                waveState = 2;
                result = DIR_CHANGED;
            }
            else if (internalInterpolationCurrentValue <= 0f && waveDirection == -1f)
            {
                internalInterpolationCurrentValue = currentIntepolationValue = 0f;
                waveState = 2;
                result = COMPLETED;
            }
            else
            {
                currentIntepolationValue = internalInterpolationCurrentValue;
                return INTERPOLATING;
            }
        }
        // Holding at an end; the step that reached it counts towards the hold.
        currentIntepolationValue = waveDirection > 0f ? 1f : 0f;
        waveElapsedTime += dt;
        if (waveElapsedTime >= waveDelay)
        {
            waveState = 1;
            waveElapsedTime = 0f;
            waveDirection = -waveDirection;
        }
        return result;
    }

    public void setWaveDirection(int newDir) => waveDirection = newDir;

    public void reset()
    {
        internalInterpolationCurrentValue = 0f;
        currentIntepolationValue = 0f;
        waveDirection = 1f;
        waveState = 0;
        waveElapsedTime = 0f;
    }

    public void pause() => currentState = STATE_PAUSED;
    public void start() => currentState = STATE_RUNNING;

    public void updateParameters(float interpolationTime_, float waveDelay_, float waveStartDelay_)
    {
        interpolationTime = interpolationTime_;
        waveDelay = waveDelay_;
        waveStartDelay = waveStartDelay_;
        reset();
    }

    public void setElapsedTime(float value) => waveElapsedTime = value;
    public float getElapsedTime() => waveElapsedTime;
    public void setInterpolationValue(float v) => internalInterpolationCurrentValue = v;

    // ---- curves and helpers (the cosine curves use 3.14, so the simple one ends a hair below 1) ----

    public static float LinearToSquareInterpolation(float x)
    {
        float u = 2f * x - 1f;
        return 1f - u * u;
    }

    public static float LinearToSquareInvertedInterpolation(float x)
    {
        float u = 2f * x - 1f;
        return u * u;
    }

    public static float LinearToCosInterpolation(float x) => 0.5f - 0.5f * MathF.Cos(3.14f * x);
    public static float LinearToCosInvertedInterpolation(float x) => 0.5f + 0.5f * MathF.Cos(3.14f * x);
    public static float LinearToCosDoubleCycleInterpolation(float x) => 0.5f - 0.5f * MathF.Cos(2f * 3.14f * x);

    public static Vector3 LerpEx(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;

    public static Vector3 Lerp2DEx(Vector3 a, Vector3 b, float t) =>
        new(a.X * (1f - t) + b.X * t, a.Y * (1f - t) + b.Y * t, 0f);

    public static Vector3 LerpParabola(Vector3 a, Vector3 b, float t)
    {
        float p = t <= 0.5f ? 2f * t : 2f - 2f * t;
        return Vector3.Lerp(a, b, Mathf.Clamp01(p));
    }

    public static float GetInterpolationParameterForValue(float min, float max, float value) => (value - min) / (max - min);

    public static float InverseLerp(Vector3 a, Vector3 b, Vector3 value)
    {
        var ab = b - a;
        return Vector3.Dot(value - a, ab) / Vector3.Dot(ab, ab);
    }
}
