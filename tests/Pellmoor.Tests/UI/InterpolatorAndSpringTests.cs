/*
 * Pins the numeric behaviour of clSpring2D and clInterpolator, frame by frame. A spring is placed
 * with SetP1, aimed with SetP0 and then driven by Step with an explicit frame time until IsIdle
 * reports rest. An interpolator is driven by process, which finds its own frame time, or by
 * Advance, which is handed one. Tests that create game objects or touch Time open a GameTestScope
 * first, while those on plain interpolators and static curves need none.
 */
using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.Tests.Game;
using Pellmoor.UI;

namespace Pellmoor.Tests.UI;

public class InterpolatorAndSpringTests
{
    [Theory]
    [InlineData(60, 0.066f, 42)]
    [InlineData(30, 0.155f, 39)]
    public void A_default_spring_moving_one_unit_overshoots_and_settles_as_tuned(int fps, float overshoot, int calls)
    {
        using var scope = new GameTestScope();
        var spring = new GameObject("Spring").AddComponent<clSpring2D>();
        spring.SetP1(Vector2.Zero);
        spring.SetP0(Vector2.UnitX);

        float peak = 0f;
        int n = 0;
        // The limit of 1000 turns a spring that never rests into a failed count instead of a hang.
        while (!spring.IsIdle() && n < 1000)
        {
            spring.Step(1f / fps);
            peak = MathF.Max(peak, spring.p1.X);
            n++;
        }

        Assert.Equal(calls, n);
        Assert.Equal(overshoot, peak - 1f, 3);
        // Exact equality: a settled spring must sit on its target, not merely near it.
        Assert.Equal(Vector2.UnitX, spring.p1);
    }

    [Fact]
    public void A_spring_caps_a_long_frame_and_settles_at_once_when_already_there()
    {
        using var scope = new GameTestScope();
        var slow = new GameObject("A").AddComponent<clSpring2D>();
        var capped = new GameObject("B").AddComponent<clSpring2D>();
        foreach (var s in new[] { slow, capped }) { s.SetP1(Vector2.Zero); s.SetP0(new Vector2(3f, -1f)); }
        // Both springs must land on the same point, so the cap on a step is 0.1 s or less.
        slow.Step(0.5f);
        capped.Step(0.1f);
        Assert.Equal(capped.p1, slow.p1);

        var still = new GameObject("C").AddComponent<clSpring2D>();
        still.SetP1(new Vector2(2f, 2f));
        still.SetP0(new Vector2(2f, 2f));
        // Equal points alone do not make a spring idle; it takes one Step to notice.
        Assert.False(still.IsIdle());
        still.Step(1f / 60f);
        Assert.True(still.IsIdle());
    }

    [Fact]
    public void With_time_frozen_an_interpolator_of_one_second_reaches_one_on_frame_63()
    {
        using var scope = new GameTestScope();
        Time.timeScale = 0f;
        var it = new clInterpolator(1f, 0f, 0f, false);
        int frame = 0, result = clInterpolator.INTERPOLATING;
        while (result != clInterpolator.DIR_CHANGED && frame < 200)
        {
            result = it.process();
            frame++;
        }
        Assert.Equal(63, frame);
        Assert.Equal(1f, it.currentIntepolationValue);
        // A wave delay of 0 reverses on that same frame.
        Assert.Equal(-1f, it.waveDirection);
    }

    [Fact]
    public void A_start_delay_holds_zero_then_rises_in_the_frame_it_ends_and_a_full_wave_reports_its_ends()
    {
        // The third argument is the start delay: zero holds through 0.4 s, already past the 0.25 s
        // of the second, and ends at 0.5 s.
        var it = new clInterpolator(1f, 0.25f, 0.5f, false);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(clInterpolator.INTERPOLATING, it.Advance(0.1f));
            Assert.Equal(0f, it.currentIntepolationValue);
        }
        it.Advance(0.1f); // the delay ends here and the rise starts at once
        Assert.Equal(0.1f, it.currentIntepolationValue, 4);

        var results = new List<int>();
        for (int i = 0; i < 60; i++)
        {
            int r = it.Advance(0.1f);
            if (r != clInterpolator.INTERPOLATING) results.Add(r);
        }
        Assert.Equal(new[] { 1, 2, 1, 2, 1 }, results.Take(5));

        it.pause();
        float held = it.currentIntepolationValue;
        // A paused interpolator still answers INTERPOLATING, so the result alone cannot reveal a
        // pause.
        Assert.Equal(clInterpolator.INTERPOLATING, it.Advance(0.3f));
        Assert.Equal(held, it.currentIntepolationValue);
    }

    [Fact]
    public void The_curves_keep_their_quirks()
    {
        Assert.Equal(1f, clInterpolator.LinearToSquareInterpolation(0.5f));
        Assert.Equal(1f, clInterpolator.LinearToSquareInvertedInterpolation(0f));
        Assert.InRange(clInterpolator.LinearToCosInterpolation(1f), 0.999999f, 0.9999999f);
        var a = new Vector3(1, 2, 3);
        var b = new Vector3(5, 6, 7);
        // The parabola peaks at b halfway and is back at a when the parameter reaches 1.
        Assert.Equal(b, clInterpolator.LerpParabola(a, b, 0.5f));
        Assert.Equal(a, clInterpolator.LerpParabola(a, b, 1f));
        // Z comes out as 0, not the midpoint 5.
        Assert.Equal(new Vector3(3, 4, 0), clInterpolator.Lerp2DEx(a, b, 0.5f));
        // Not clamped: 3 in the range 0 to 2 gives 1.5.
        Assert.Equal(1.5f, clInterpolator.GetInterpolationParameterForValue(0f, 2f, 3f));
        Assert.Equal(0.5f, clInterpolator.InverseLerp(a, b, new Vector3(3, 4, 5)), 5);
    }
}
