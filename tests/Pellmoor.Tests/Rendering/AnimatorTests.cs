/*
 * Checks how an Animator advances, switches, blends and samples its states, with no real clock
 * involved. A HeadlessHost is created first in each test and supplies the time, and a state's
 * callback is the probe: it logs the value it is sampled with, so the log shows both progress and
 * sampling order. Registration plays the first state without a Play call, which the tests rely on
 * as their starting point.
 */
using Pellmoor.Engine;

namespace Pellmoor.Tests.Rendering;

public sealed class AnimatorTests
{
    private static (Animator anim, List<string> log) MakeAnimator()
    {
        var go = new GameObject("animated");
        var anim = go.AddComponent<Animator>();
        var log = new List<string>();
        // Registered first, so this is the state that plays at the start. The callback gets
        // progress as a fraction of the length: one 0.25 s step logs 0.25 here but 0.5 for the
        // half-second Pop.
        anim.RegisterState("Idle", 1f, loop: true, t => log.Add(FormattableString.Invariant($"Idle {t:0.##}")));
        anim.RegisterState("Pop", 0.5f, loop: false, t => log.Add(FormattableString.Invariant($"Pop {t:0.##}")));
        return (anim, log);
    }

    [Fact]
    public void First_state_plays_and_loops_while_a_one_shot_holds_its_end()
    {
        using var host = new HeadlessHost(0.25f);
        var (anim, log) = MakeAnimator();
        Assert.True(anim.IsInState("Idle"));
        host.Run(5);
        Assert.Equal(["Idle 0.25", "Idle 0.5", "Idle 0.75", "Idle 0", "Idle 0.25"], log);
        // The callback value wraps at each loop, but normalizedTime keeps counting: five steps of
        // 0.25 s give 1.25.
        Assert.Equal(1.25f, anim.normalizedTime, 4);
        log.Clear();
        anim.Play("Pop");
        Assert.True(anim.IsInState("Pop"));
        host.Run(3);
        Assert.Equal(["Pop 0.5", "Pop 1", "Pop 1"], log);
        Assert.True(anim.normalizedTime >= 1f);
    }

    [Fact]
    public void CrossFade_samples_both_states_with_weights_until_the_fade_ends()
    {
        using var host = new HeadlessHost(0.25f);
        var go = new GameObject("animated");
        var anim = go.AddComponent<Animator>();
        var weights = new List<string>();
        // The callbacks read weight through these variables when sampled, so they must be declared
        // before the registrations that assign them.
        AnimatorState a = null!, b = null!;
        a = anim.RegisterState("A", 10f, true, _ => weights.Add(FormattableString.Invariant($"A{a.weight:0.##}")));
        b = anim.RegisterState("B", 10f, true, _ => weights.Add(FormattableString.Invariant($"B{b.weight:0.##}")));
        host.Step();
        weights.Clear();
        anim.CrossFade("B", 0.5f);
        Assert.True(anim.IsInState("B"));
        Assert.True(anim.IsInTransition);
        host.Run(3);
        // Each 0.25 s step covers half of the 0.5 s fade. A is still sampled at weight 0 on the
        // step that ends the fade, then drops out.
        Assert.Equal(["A0.5", "B0.5", "A0", "B1", "B1"], weights);
        Assert.False(anim.IsInTransition);
    }

    [Fact]
    public void Integer_bindings_switch_state_and_unknown_states_are_logged()
    {
        using var host = new HeadlessHost();
        var (anim, _) = MakeAnimator();
        anim.BindInteger("mode", 2, "Pop");
        anim.SetInteger("mode", 1);
        Assert.True(anim.IsInState("Idle"));
        anim.SetInteger("mode", 2);
        Assert.True(anim.IsInState("Pop"));
        Assert.Equal(2, anim.GetInteger("mode"));
        Assert.Equal(0, anim.GetInteger("unset"));
        using var log = Log.Capture();
        anim.Play("Nope");
        Assert.True(anim.IsInState("Pop"));
        Assert.Contains(log.Lines, l => l.Contains("no state named 'Nope'"));
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f)]
    public void Update_mode_picks_the_clock(AnimatorUpdateMode mode, float expected)
    {
        using var host = new HeadlessHost(0.25f);
        var (anim, _) = MakeAnimator();
        anim.updateMode = mode;
        // With scaled time stopped, two unscaled steps of 0.25 s still move the one-second Idle to
        // 0.5.
        Time.timeScale = 0f;
        host.Run(2);
        Assert.Equal(expected, anim.normalizedTime, 4);
    }

    [Fact]
    public void Speed_scales_progress_and_a_disabled_animator_stands_still()
    {
        using var host = new HeadlessHost(0.25f);
        var (anim, log) = MakeAnimator();
        anim.speed = 2f;
        host.Step();
        Assert.Equal(0.5f, anim.normalizedTime, 4);
        anim.enabled = false;
        host.Run(4);
        Assert.Equal(0.5f, anim.normalizedTime, 4);
        // The single entry comes from the step before disabling, so a disabled animator does not
        // sample either.
        Assert.Single(log);
    }
}
