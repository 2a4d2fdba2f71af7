/*
 * Steps the menu's animation components and the screen fader through a known number of frames and
 * checks where they stand. A UiTestScope supplies the clock: 1/60 s a frame unless a test passes
 * its own frameSeconds, so frame counts here are durations. Panel and Scaler build configured
 * objects, and Run steps the scope while sampling a scale. Many expectations depend on the exact
 * count of steps before them, including the single step that often follows construction, so adding
 * or removing one shifts what comes after.
 */
using System.Numerics;
using Pellmoor.Engine;
using Pellmoor.UI;
using SCALER = Pellmoor.UI.clMenuScaler;

namespace Pellmoor.Tests.UI;

public class AnimationAndEffectsTests
{
    /// <summary>
    /// Returns a panel that begins hidden, 8 units below its showing position; both positions share
    /// x and z, so the tests need to watch only y.
    /// </summary>
    private static clMenuPositionComponent Panel(UiTestScope ui)
    {
        // Built as a template, so the settings are in place when the components wake.
        var template = new Template("Test/Panel", go =>
        {
            go.layer = clMenuCamera.Layer;
            go.AddComponent<clSpring2D>();
            var p = go.AddComponent<clMenuPositionComponent>();
            p.showingPosition = new Vector3(0f, 0f, 2f);
            p.hiddenPosition = new Vector3(0f, -8f, 2f);
            p.isHidding = true;
        });
        return SceneObject.Instantiate(template, ui.Manager.transform).GetComponent<clMenuPositionComponent>()!;
    }

    [Fact]
    public void A_delayed_spring_waits_in_game_time_and_not_at_all_while_the_game_is_frozen()
    {
        using var ui = new UiTestScope();
        var p = Panel(ui);
        ui.Step();
        Assert.Equal(new Vector3(0f, -8f, 2f), p.transform.localPosition);
        p.SpringToShowingPosition(0.3f);
        ui.Step(17); // 0.283 s
        Assert.Equal(-8f, p.transform.localPosition.Y);
        // Frames 18 to 20 bring the wait to 0.333 s, past the 0.3 s delay, so the panel must have
        // left its start.
        ui.Step(3);
        Assert.True(p.transform.localPosition.Y > -8f);
        ui.Step(120);
        Assert.True(p.IsIdle());
        Assert.Equal(new Vector3(0f, 0f, 2f), p.transform.localPosition);

        p.SpringToHiddenPosition(0.3f);
        Time.timeScale = 0f;
        // 200 frames would be 3.3 s at normal speed, far beyond the delay; y staying at exactly 0
        // shows that the wait counts scaled time.
        ui.Step(200);
        Assert.Equal(0f, p.transform.localPosition.Y);
        Time.timeScale = 1f;

        // A snap is idle from the frame after on.
        p.SnapToShowingPosition();
        ui.Step();
        Assert.True(p.IsIdle());
    }

    private static SCALER Scaler(UiTestScope ui, SCALER.STYLE style, float overshot = 0f)
    {
        var go = clUiKit.Node(ui.Manager.transform, "Scaled", Vector3.Zero);
        var s = go.AddComponent<SCALER>();
        s.style = style;
        s.overshot = overshot;
        s.interpolationTime = 0.25f;
        return s;
    }

    /// <summary>
    /// Steps the whole scope but samples only the x scale of s, once after each frame. stopWhen is
    /// asked before a step, so the list length is the number of frames taken, and a condition that
    /// already holds gives an empty list.
    /// </summary>
    private static List<float> Run(UiTestScope ui, SCALER s, int frames, Func<bool>? stopWhen = null)
    {
        var xs = new List<float>();
        for (int i = 0; i < frames && !(stopWhen?.Invoke() ?? false); i++)
        {
            ui.Step();
            xs.Add(s.transform.localScale.X);
        }
        return xs;
    }

    [Fact]
    public void Scaler_styles_go_once_there_and_back_overshoot_or_loop_for_ever()
    {
        using var ui = new UiTestScope();
        var once = Scaler(ui, SCALER.STYLE.STYLE_LOOP_ONCE);
        var over = Scaler(ui, SCALER.STYLE.STYLE_OVERSHOT, 0.2f);
        var loop = Scaler(ui, SCALER.STYLE.STYLE_LOOP);
        ui.Step();
        once.ScaleIn(false);
        over.ScaleIn(false);
        loop.ScaleIn(false);

        // The other two scalers advance during this run as well, though only the first is sampled.
        var seen = Run(ui, once, 100, () => once.IsIdle());
        Assert.Equal(1f, seen.Max(), 3);
        Assert.Equal(0f, once.transform.localScale.X);
        // Two legs of 0.25 s are 15 frames each, 30 in all; the range leaves room for extra frames
        // at the turn and the end.
        Assert.InRange(seen.Count, 25, 40); // out → in, then in → out, then idle

        ui.Step(60);
        Assert.True(over.IsIdle());
        Assert.Equal(1f, over.transform.localScale.X);
        Assert.False(loop.IsIdle());

        // The peak of the earlier overshooting scaler went by unsampled, so a fresh one is run to
        // catch it: 1 + 0.2 = 1.2.
        var passed = Scaler(ui, SCALER.STYLE.STYLE_OVERSHOT, 0.2f);
        ui.Step();
        passed.ScaleIn(false);
        Assert.Equal(1.2f, Run(ui, passed, 60).Max(), 3);
    }

    [Fact]
    public void A_fader_without_rgb_blend_keeps_the_colour_and_lowers_only_the_alpha()
    {
        using var ui = new UiTestScope();
        var go = clUiKit.Node(ui.Manager.transform, "Red", Vector3.Zero);
        var sprite = go.AddComponent<SpriteRenderer>();
        var f = go.AddComponent<clMenuColorFader>();
        f.initialState = clMenuColorFader.STATE.STATE_IDLE;
        f.fadedInColor = new Color(1f, 0f, 0f, 1f);
        // Blue is chosen as the faded-out colour so that any blending of rgb would show in the red
        // sprite.
        f.fadedOutColor = new Color(0f, 0f, 1f, 0f);
        f.UpdateInterpolationTime(0.5f);
        ui.Step();
        f.FadeOut(false);
        ui.Step(10);
        Assert.Equal((1f, 0f, 0f), (sprite.color.r, sprite.color.g, sprite.color.b));
        // Ten frames are a third of the 0.5 s fade, where a linear alpha would be about 0.67.
        Assert.InRange(sprite.color.a, 0.3f, 0.8f);
        ui.Step(30);
        Assert.Equal(0f, sprite.color.a);
        Assert.True(f.IsIdle());
        // Idle was also the initial state, so previousState is what proves that a fade-out ran in
        // between.
        Assert.Equal(clMenuColorFader.STATE.STATE_FADE_OUT, f.previousState);
    }

    [Fact]
    public void A_shadow_asked_to_go_while_fading_in_finishes_the_fade_in_then_fades_out_and_is_removed()
    {
        using var ui = new UiTestScope();
        // Instantiated without a parent; after one frame the shadow is expected under the menu
        // manager.
        var go = SceneObject.Instantiate(Resources.Load(Pellmoor.Content.MenuTemplates.cSHADOW_PATH)!);
        var shadow = go.GetComponent<clFadeShadow>()!;
        ui.Step();
        Assert.Same(ui.Manager.transform, shadow.transform.parent);
        // The request comes one frame into the fade-in. Five frames later the state is unchanged,
        // and twelve more bring the fade-out, so the request is remembered rather than dropped or
        // obeyed at once.
        shadow.RequestfadeOut();
        ui.Step(5);
        Assert.Equal(clFadeShadow.STATE_FADE_IN, shadow.currentState);
        ui.Step(12);
        Assert.Equal(clFadeShadow.STATE_FADE_OUT, shadow.currentState);
        // The collider is off as soon as the fade-out runs, while the object still exists.
        Assert.False(go.GetComponent<Collider2D>()!.enabled);
        ui.Step(30);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Polling_a_fade_runs_for_its_time_answers_false_once_and_is_gone()
    {
        using var ui = new UiTestScope();
        int trues = 0;
        bool answer;
        // mFade is both the start and the poll: the same call is repeated every frame until it
        // answers false. The limit of 500 ends the loop if that never happens.
        do
        {
            answer = clScreenFader.mFade(-10, Color.black, 1f, 0f, 1f, true);
            if (answer) trues++;
            ui.Step();
        } while (answer && trues < 500);
        // One second is 60 frames, with up to two more polls allowed at the ends.
        Assert.InRange(trues, 60, 62);
        Assert.Empty(clScreenFader.Instance.pFadeList);
        // With the finished entry gone from the list, an identical call begins a new fade and
        // answers true again.
        Assert.True(clScreenFader.mFade(-10, Color.black, 1f, 0f, 1f, true));
    }

    [Fact]
    public void A_fade_to_black_stays_and_a_fade_from_black_restarts_the_same_layer_in_its_colour()
    {
        using var ui = new UiTestScope();
        while (clScreenFader.mFade(-10, Color.black, 0f, 1f, 0.5f, false)) ui.Step();
        ui.Step(5);
        // Here the last argument is false: polling again after the end neither restarts the fade
        // nor removes its entry, which stays opaque.
        Assert.False(clScreenFader.mFade(-10, Color.black, 0f, 1f, 0.5f, false));
        var fader = clScreenFader.Instance;
        Assert.Equal(1f, fader.pFadeList[0].pGUI.pAlpha.pCurrent);

        // The same layer number, −10, reuses the existing entry. White is asked for, yet the
        // texture stays black, so a restart takes the layer's colour and not the argument's.
        Assert.True(clScreenFader.mFade(-10, Color.white, 1f, 0f, 0.5f, true));
        Assert.Single(fader.pFadeList);
        Assert.Equal(new Color32(0, 0, 0, 255), fader.pFadeList[0].pTexture!.GetPixel(3, 3));
        ui.Step();
        // One frame is 1/30 of the half second, which puts the alpha near 0.967.
        Assert.InRange(fader.pFadeList[0].pGUI.pAlpha.pCurrent, 0.9f, 0.99f);
    }

    [Fact]
    public void With_the_game_paused_a_half_second_fade_completes_after_32_frames()
    {
        using var ui = new UiTestScope();
        Time.timeScale = 0f;
        int frames = 0;
        // Game time stands still, so the fade must advance on unscaled time. Half a second is 30
        // frames and the polling takes two more; the limit of 100 guards against an endless loop.
        while (clScreenFader.mFade(-10, Color.black, 0f, 1f, 0.5f, false) && frames < 100) { ui.Step(); frames++; }
        Assert.Equal(32, frames);
    }

    [Fact]
    public void A_counted_blink_ends_on_its_end_state_one_toggle_late()
    {
        using var ui = new UiTestScope(frameSeconds: 0.1f);
        var go = clUiKit.Node(null, "Blink", Vector3.Zero);
        var sprite = go.AddComponent<SpriteRenderer>();
        var blink = go.AddComponent<clMenuBlink>();
        blink.blinkMode = clMenuBlink.eBlinkMode.COUNT_START_ACTIVE_END_ACTIVE;
        blink.autoStart = true;
        ui.Step();
        var shown = new List<bool>();
        // Ten frames of 0.1 s make one sample a second.
        for (int s = 1; s <= 8; s++) { ui.Step(10); shown.Add(sprite.enabled); }
        // The last change is at the sixth sample; the two equal ones after it show that the
        // blinking has stopped.
        Assert.Equal(new[] { false, true, false, true, false, true, true, true }, shown);
        Assert.Equal(clMenuBlink.eBlinkState.IDLE, blink.currentState);
    }

    [Fact]
    public void Fuses_fire_at_once_or_every_burn_and_gauges_clamp()
    {
        using var ui = new UiTestScope(frameSeconds: 0.1f);
        var once = clUiKit.Node(null, "Once", Vector3.Zero).AddComponent<clMenuFuse>();
        once.fuseAction = [clMenuFuse.eACTION.SCALE_IN_TRIGGER];
        once.fuseDelay = 0f;
        once.loopDelay = 0f;
        var loop = clUiKit.Node(null, "Loop", Vector3.Zero).AddComponent<clMenuFuse>();
        loop.fuseAction = [clMenuFuse.eACTION.EMIT_PARTICLE];
        loop.fuseDelay = 0.5f;
        loop.loopDelay = 0f;
        loop.loop = true;
        ui.Step();
        Assert.Equal(1, once.firedCount);
        // A fuse that does not loop switches itself off after firing.
        Assert.False(once.enabled);
        ui.Step(30);
        // 31 frames have passed, 3.1 s, which holds six whole burns of 0.5 s.
        Assert.Equal(6, loop.firedCount);

        var bar = clUiKit.Node(null, "Bar", Vector3.Zero);
        bar.AddComponent<SpriteRenderer>();
        var gauge = bar.AddComponent<clMenuGauge>();
        // Values are clamped to 0…1 before they reach the scale: 1.7 becomes 1 and −2 becomes 0.
        // The default gauge scales x, a vertical one y.
        gauge.SetValue(1.7f);
        Assert.Equal(1f, gauge.value);
        gauge.SetValue(-2f);
        Assert.Equal(0f, gauge.value);
        Assert.Equal(0f, bar.transform.localScale.X);
        gauge.gaugeType = clMenuGauge.GAUGE_TYPE.VERTICAL;
        gauge.SetValue(0.5f);
        Assert.Equal(0.5f, bar.transform.localScale.Y);
    }

    [Fact]
    public void A_counted_shake_ends_exactly_at_the_rest_pose()
    {
        using var ui = new UiTestScope();
        var go = clUiKit.Node(null, "Shaken", new Vector3(1f, 2f, 3f));
        // A tilted rest pose, so that a shaker which merely reset the rotation to identity would
        // fail; it is captured before the shaker exists.
        go.transform.localEulerAngles = new Vector3(0f, 0f, 17f);
        var rest = go.transform.localRotation;
        var shaker = go.AddComponent<clMenuShaker>();
        shaker.shakeMode = clMenuShaker.eShakeMode.COUNT;
        shaker.autoStart = true;
        shaker.xRange = shaker.yRange = 0.3f;
        shaker.doRotation = true;
        shaker.rotRangeZ = 10f;
        ui.Step(30);
        Assert.NotEqual(new Vector3(1f, 2f, 3f), go.transform.localPosition);
        ui.Step(40);
        Assert.Equal(clMenuShaker.eShakeState.IDLE, shaker.currentState);
        // Compared without tolerance: the end must restore the stored pose, not just come close to
        // it.
        Assert.Equal(new Vector3(1f, 2f, 3f), go.transform.localPosition);
        Assert.Equal(rest, go.transform.localRotation);
    }

    [Fact]
    public void A_text_particle_with_the_defaults_starts_fading_at_two_and_a_half_seconds_and_is_gone_at_four_and_a_half()
    {
        // 0.125 s is exact in binary, so the summed times hit the limits without rounding: frame
        // 20 is 2.5 s, and 16 more make 4.5 s.
        using var ui = new UiTestScope(frameSeconds: 0.125f);
        var go = clUiKit.Node(null, "Points", Vector3.Zero);
        var text = go.AddComponent<TextMesh>();
        var fader = go.AddComponent<clMenuColorFader>();
        var p = go.AddComponent<clTextParticle>();
        ui.Step();
        p.ActivateWithText("+50");
        ui.Step(19);
        // hasfadedOut turns true when the fade begins, not when it is over; the object lives two
        // seconds longer.
        Assert.False(p.hasfadedOut);
        ui.Step(1);
        Assert.True(p.hasfadedOut);
        Assert.True(go.transform.localPosition.Y > 1f); // it rose
        ui.Step(15);
        Assert.False(go.IsDestroyed);
        ui.Step(1);
        Assert.True(go.IsDestroyed);
        Assert.Equal("+50", text.text);
    }
}
