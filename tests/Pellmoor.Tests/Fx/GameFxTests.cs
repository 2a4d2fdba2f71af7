/*
 * Runs the game's effects in a headless engine with a fixed frame length, so that cool-downs,
 * lifetimes and lags can be checked as counts of frames. A test calls Host first, because it
 * creates the scope and registers the particle templates. It then adds what it needs: a sound
 * manager, an engine holder or the effects object behind the static calls. The sections cover
 * managed sounds, the screen flash, haptic rolls, effects that remove themselves, the pooled
 * particle templates and the manual trail. Expected times carry one or two frames of slack where
 * the end of a wait can fall between frames.
 */
using System.Numerics;
using Pellmoor.Content;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Services;
using Pellmoor.Tests.Game;
using Pellmoor.Util;
using static Pellmoor.Fx.clGameFx;

namespace Pellmoor.Tests.Fx;

public sealed class GameFxTests : IDisposable
{
    /// <summary>
    /// Stays null until Host runs. xUnit builds a new instance of the class for each test case, so
    /// a scope is not shared between cases.
    /// </summary>
    private GameTestScope? _scope;

    public void Dispose() => _scope?.Dispose();

    /// <summary>A fresh run (the next one's reset drops any effect a test replaced with a counting stand-in) with the effects registered.</summary>
    private HeadlessHost Host(float frameSeconds = 1f / 60f)
    {
        _scope = new GameTestScope(frameSeconds);
        ParticleTemplates.Register();
        return _scope.Host;
    }

    /// <summary>
    /// Adding the component also makes it the static instance, which is how calls such as
    /// StartHapticRoll reach it without a reference.
    /// </summary>
    private static clGameFx MakeFx() => new GameObject("GameFx").AddComponent<clGameFx>();

    /// <summary>A sound manager with 21 long silent sounds, registered as the game's.</summary>
    private static clSoundManager MakeSoundManager()
    {
        var go = new GameObject("SoundManager");
        // The sources are added before the manager, on the same object, so they are in place when
        // the manager starts up.
        for (int i = 0; i < 6; i++) go.AddComponent<AudioSource>().playOnAwake = false;
        var sm = go.AddComponent<clSoundManager>();
        // The index in the list is the sound id and the clip name begins with it, so a test can
        // tell which sound was played. At 8000 samples a second, 8000 * 5 samples last 5 seconds,
        // long enough to be still playing when a test looks.
        sm.pSoundList = Enumerable.Range(0, 21).Select(i => AudioClip.CreateSilent($"{i:00}_Sound", 8000 * 5, 1, 8000)).ToArray();
        clGameRefs.pSoundManager = sm;
        return sm;
    }

    /// <summary>An engine object in the registry, the parent of fired effects.</summary>
    private static Transform MakeEngineHolder()
    {
        var go = new GameObject("Engine");
        // Placed away from the origin so that a world position and a position relative to the
        // engine give different results.
        go.transform.position = new Vector3(3, 0, 3);
        var holder = new clGenericHolder<clEngine>();
        holder.mAssign(go);
        clGameRefs.pEngine = holder;
        return go.transform;
    }

    // ---- Managed sounds

    [Theory]
    [InlineData(cMANAGED_SOUND_ENEMY_HIT, 0.02f, 1)]   // cool-down 0.032 s
    [InlineData(cMANAGED_SOUND_ENEMY_HIT, 0.04f, 2)]
    [InlineData(cMANAGED_SOUND_COIN, 0.08f, 1)]        // cool-down 0.1 s
    [InlineData(cMANAGED_SOUND_COIN, 0.125f, 2)]
    [InlineData(cMANAGED_SOUND_WOOD_DESTROYED, 0.08f, 1)]
    public void Managed_sound_plays_again_only_after_its_cool_down(int id, float gap, int expectedPlays)
    {
        // The gap itself is the frame length, so the single step between the two calls moves time
        // by just that much. For the enemy hit, 0.02 s is inside the 0.032 s cool-down and gives
        // one play, while 0.04 s is past it and gives two.
        var host = Host(gap);
        var sm = MakeSoundManager();
        MakeFx();
        host.Step();
        // The sound id goes up by one with each sound started, so the difference between two
        // readings is the number of plays.
        int before = sm.pSoundID;
        PlayManagedSound(id);
        host.Step(); // one frame of `gap` seconds
        PlayManagedSound(id);
        Assert.Equal(expectedPlays, sm.pSoundID - before);
    }

    [Theory]
    [InlineData(cMANAGED_SOUND_COIN, clGameDefs.cSOUND_COIN)]
    [InlineData(cMANAGED_SOUND_COIN_DROP, clGameDefs.cSOUND_COIN_DROP)]
    [InlineData(cMANAGED_SOUND_ENEMY_HIT, clGameDefs.cSOUND_ENEMY_HIT)]
    [InlineData(cMANAGED_SOUND_ENEMY_DIES, clGameDefs.cSOUND_ENEMY_DIES)]
    [InlineData(cMANAGED_SOUND_WOOD_DESTROYED, clGameDefs.cSOUND_WOOD_DESTROYED)]
    public void Managed_sound_plays_its_own_clip_with_the_pitch_asked(int id, int soundId)
    {
        var host = Host();
        var sm = MakeSoundManager();
        MakeFx();
        host.Step();
        PlayManagedSound(id, 1.5f);
        var playing = sm.pAudio.Select(a => a.pSource).Where(s => s.isPlaying).ToArray();
        // Exactly one source may be playing, which also rules out the same clip being started
        // twice on different sources.
        Assert.Single(playing);
        Assert.Equal((sm.pSoundList[soundId].name, 1.5f, false), (playing[0].clip!.name, playing[0].pitch, playing[0].loop));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(clGameDefs.cSOUND_ENEMY_HIT)] // a sound id instead of a managed index
    public void Invalid_managed_sound_is_reported_and_plays_nothing(int id)
    {
        var host = Host();
        var sm = MakeSoundManager();
        MakeFx();
        host.Step();
        // Capture starts after the set-up and just before the call, so the expected error line can
        // come only from the invalid id.
        using var log = Log.Capture();
        int before = sm.pSoundID;
        PlayManagedSound(id);
        Assert.Equal(before, sm.pSoundID);
        Assert.Contains("ERROR: Attempt to play invalid managed sound. Have you supplied a clgameDefs const by mistake? value:" + id, log.Lines);
        Assert.DoesNotContain(sm.pAudio, a => a.pSource.isPlaying);
    }

    [Fact]
    public void Cool_downs_carry_over_to_a_new_effects_object()
    {
        var host = Host(0.02f);
        var sm = MakeSoundManager();
        var fx = MakeFx();
        host.Step();
        PlayManagedSound(cMANAGED_SOUND_COIN);
        // The old object is destroyed and a frame run before the new one is made, so the second
        // call is served by a different instance. The refusal therefore shows that the time of the
        // last play is kept outside the instance. Two frames of 0.02 s have passed, against a
        // cool-down of 0.1 s.
        SceneObject.Destroy(fx.gameObject);
        host.Step();
        MakeFx();
        host.Step();
        int before = sm.pSoundID;
        PlayManagedSound(cMANAGED_SOUND_COIN); // 0.04 s after the first: still cooling down
        Assert.Equal(before, sm.pSoundID);
    }

    // ---- Screen flash

    /// <summary>Replaces the flash effect with a counting stand-in that records the time of each spawn.</summary>
    private static List<float> CountFlashes()
    {
        var times = new List<float>();
        // Registering under the same path replaces the real template, so this must come after
        // Host, which registers the real ones, and before the first flash is served. The callback
        // runs when the effect is built, not when it is requested.
        Resources.Register(ParticleTemplates.PathOf(clGameDefs.cPARTICLE_SCREEN_FLASH), _ => times.Add(Time.time));
        return times;
    }

    [Fact]
    public void Several_flash_requests_before_one_is_served_give_one_flash()
    {
        var host = Host(0.02f);
        MakeFx();
        var flashes = CountFlashes();
        ScreenFlash();
        ScreenFlash();
        ScreenFlash();
        // Thirty frames of 0.02 s make 0.6 s, longer than the cool-down, so a request that had
        // been queued instead of merged would produce a second flash here.
        host.Run(30);
        Assert.Single(flashes);
    }

    [Fact]
    public void A_request_during_the_cool_down_is_served_when_it_ends()
    {
        var host = Host(0.02f);
        MakeFx();
        var flashes = CountFlashes();
        ScreenFlash();
        host.Step();
        Assert.Single(flashes);
        // The second request is made about 0.1 s after the first flash, well inside the cool-down.
        // It must be remembered rather than dropped, since nothing asks again before the second
        // flash is expected.
        host.Run(5); // 0.1 s later
        ScreenFlash();
        host.Step();
        Assert.Single(flashes);
        host.Run(20);
        Assert.Equal(2, flashes.Count);
        float gap = flashes[1] - flashes[0];
        // The second flash may not come early, and may be late by two frames at most; the extra
        // 1e-4 absorbs float rounding.
        Assert.InRange(gap, cSCREEN_FLASH_COOLDOWN, cSCREEN_FLASH_COOLDOWN + 2 * 0.02f + 1e-4f);
    }

    [Fact]
    public void Flash_effect_is_fired_under_the_engine_at_the_origin_and_removes_itself()
    {
        var host = Host();
        var engine = MakeEngineHolder();
        MakeFx();
        ScreenFlash();
        host.Step();
        var flash = GameObject.Find(clGameDefs.cPARTICLE_SCREEN_FLASH);
        Assert.NotNull(flash);
        Assert.Same(engine, flash.transform.parent);
        // The engine stands at (3, 0, 3), so a world position of zero shows that the effect is
        // placed in world space although it is parented to the engine.
        Assert.Equal(Vector3.Zero, flash.transform.position);
        Assert.True(host.RunUntil(() => Gone(flash), 120));
    }

    // ---- Haptic rolls

    [Fact]
    public void Target_count_roll_pulses_the_asked_number_of_times_then_stops()
    {
        var host = Host(0.05f);
        var sm = MakeSoundManager();
        var fx = MakeFx();
        host.Step();
        int before = sm.pSoundID;
        StartHapticRoll(eHapticRollMode.TARGET_COUNT, 0.1f, 5, clIOSTools.ImpactFeedback.Midium, false);
        Assert.Equal((eHapticRollMode.TARGET_COUNT, 0.1f, 5, clIOSTools.ImpactFeedback.Midium, 0, 0f),
            (fx.hapticRollMode, fx.hapticRollTargetTime, fx.hapticRollTargetCount, fx.hapticRollIntensity, fx.hapticRollCounter, fx.hapticRollElapsedTime));
        // At 0.05 s a frame and 0.1 s a pulse there is one pulse every two frames, so four frames
        // give 2. The next twenty would give ten more, but the roll switches itself off at 5 and
        // leaves the counter standing there.
        host.Run(4);
        Assert.Equal(2, fx.hapticRollCounter);
        host.Run(20);
        Assert.Equal((5, eHapticRollMode.DISABLED), (fx.hapticRollCounter, fx.hapticRollMode));
        Assert.Equal(before, sm.pSoundID); // no sound asked
    }

    [Fact]
    public void Endless_roll_with_sound_keeps_pulsing_until_stopped()
    {
        var host = Host(0.05f);
        var sm = MakeSoundManager();
        var fx = MakeFx();
        host.Step();
        // The target count of 0 has no effect in the endless mode: ten frames still give five
        // pulses, each with one sound.
        StartHapticRoll(eHapticRollMode.ENDLESS, 0.1f, 0, clIOSTools.ImpactFeedback.Heavy, true);
        host.Run(10);
        Assert.Equal(5, fx.hapticRollCounter);
        Assert.Equal(5, sm.pSoundID);
        Assert.Contains(sm.pAudio, a => a.pSource.clip?.name == sm.pSoundList[clGameDefs.cSOUND_HAPTIC_DBG_H].name);
        StopHapticRoll();
        // Another ten frames would add five pulses if the roll were still running. Stopping keeps
        // the counter at its last value, as it is reset by starting a roll.
        host.Run(10);
        Assert.Equal((5, eHapticRollMode.DISABLED), (fx.hapticRollCounter, fx.hapticRollMode));
    }

    [Fact]
    public void A_new_roll_restarts_the_count_and_intensity_can_change_mid_roll()
    {
        var host = Host(0.05f);
        var fx = MakeFx();
        host.Step();
        StartHapticRoll(eHapticRollMode.TARGET_COUNT, 0.1f, 3, clIOSTools.ImpactFeedback.Light, false);
        host.Run(4);
        ChangeHapticRollIntensity(clIOSTools.ImpactFeedback.Heavy);
        // The first roll already has two of its three pulses. Without a reset, the next four
        // frames would bring the third pulse and disable the roll; with it, the counter reads 2
        // again and the roll is still active.
        StartHapticRoll(eHapticRollMode.TARGET_COUNT, 0.1f, 3, clIOSTools.ImpactFeedback.Light, false);
        Assert.Equal((0, 0f), (fx.hapticRollCounter, fx.hapticRollElapsedTime));
        host.Run(4);
        Assert.Equal(2, fx.hapticRollCounter);
        Assert.Equal(eHapticRollMode.TARGET_COUNT, fx.hapticRollMode);
    }

    [Fact]
    public void Class_wide_operations_without_an_instance_do_nothing()
    {
        Host();
        StartHapticRoll(eHapticRollMode.ENDLESS, 0.1f, 0, clIOSTools.ImpactFeedback.Light, false);
        StopHapticRoll();
        ChangeHapticRollIntensity(clIOSTools.ImpactFeedback.Heavy);
        PlayManagedSound(cMANAGED_SOUND_COIN); // no sound manager either
        // The calls above must neither throw nor create an instance. The object made afterwards
        // starts with its roll disabled, so the endless roll asked for earlier was not kept for
        // it.
        Assert.Null(instance);
        var fx = MakeFx();
        Assert.Same(fx, instance);
        Assert.Equal(eHapticRollMode.DISABLED, fx.hapticRollMode);
    }

    // ---- Self-removing effects

    /// <summary>Registers a one-system effect with the given system settings and instantiates it.</summary>
    private static (GameObject root, clAutoDestructParticleSystem auto, ParticleSystem ps) MakeEffect(
        Action<ParticleSystem> configure, bool entryAutoDestruct = true, bool withSystem = true)
    {
        const string path = "Test/Effect";
        // Filled by the template's builder, which runs when the effect is loaded and instantiated
        // below, so it is set by the time the tuple is returned. With withSystem false it stays
        // null, and so does the system in the entry.
        ParticleSystem? made = null;
        Resources.Register(path, go =>
        {
            var child = new GameObject("System");
            child.transform.SetParent(go.transform, false);
            if (withSystem)
            {
                made = child.AddComponent<ParticleSystem>();
                configure(made);
            }
            var auto = go.AddComponent<clAutoDestructParticleSystem>();
            auto.particles = [new clParticleData { particleSystem = made, autoDestruct = entryAutoDestruct }];
        });
        var root = SceneObject.Instantiate(Resources.Load(path)!);
        return (root, root.GetComponent<clAutoDestructParticleSystem>()!, made!);
    }

    /// <summary>
    /// The estimated life is 1 + 0.5 + 0.25 = 1.75 s. These values, like the frame length of 1/32 s
    /// used with them, are exact in binary, so the sums of frame times don't drift.
    /// </summary>
    private static void Looping(ParticleSystem ps)
    {
        ps.loop = true;
        ps.duration = 1f;
        ps.startLifetime = new MinMaxFloat(0.25f, 0.5f);
        ps.startDelay = 0.25f;
        ps.emissionRate = 20f;
    }

    /// <summary>Runs frames until the object is gone; the engine time at which it was found destroyed.</summary>
    private static float TimeOfRemoval(HeadlessHost host, GameObject go, int maxFrames = 2000)
    {
        // Waits for real destruction rather than for Gone, because these effects are instantiated
        // directly and don't come from the spawner's pool.
        Assert.True(host.RunUntil(() => go.IsDestroyed, maxFrames), "the effect never removed itself");
        return Time.time;
    }

    [Fact]
    public void Looping_effect_with_auto_destruct_lives_its_estimated_life_then_removes_itself()
    {
        var host = Host(1f / 32f);
        float t0 = Time.time;
        var (root, _, ps) = MakeEffect(Looping);
        // Twenty frames are 0.625 s, past the start delay of 0.25 s and well before the end at
        // 1.75 s, so particles must be alive now.
        host.Run(20);
        Assert.True(ps.particleCount > 0, "the system should be emitting");
        // Estimated life: duration 1 + longest start lifetime 0.5 + start delay 0.25.
        float removed = TimeOfRemoval(host, root);
        Assert.InRange(removed - t0, 1.75f, 1.75f + 2f / 32f);
    }

    [Fact]
    public void Kill_loop_with_a_time_to_live_removes_the_effect_that_much_later_and_later_kills_are_ignored()
    {
        var host = Host(1f / 32f);
        // With a duration of 100 s the effect's own estimated end is far away, so a removal after
        // about 2 s can only come from the kill.
        var (root, auto, ps) = MakeEffect(p => { Looping(p); p.duration = 100f; });
        host.Run(8);
        float t0 = Time.time;
        auto.KillLoop(2f);
        // One second passes, half of the time to live. If the later KillLoop(10f) were accepted,
        // removal would come about 11 s after the first kill and miss the range below.
        host.Run(32);
        auto.KillLoop(10f);  // ignored: already tagged
        auto.KillLoop();     // ignored too: looping and emission stay as they were
        Assert.Equal((true, 20f), (ps.loop, ps.emissionRate));
        float removed = TimeOfRemoval(host, root);
        Assert.InRange(removed - t0, 2f, 2f + 2f / 32f);
    }

    [Fact]
    public void Kill_loop_lets_a_looping_system_run_out()
    {
        var host = Host(1f / 32f);
        var (root, auto, ps) = MakeEffect(p => { Looping(p); p.duration = 0.5f; }, entryAutoDestruct: false);
        // Two seconds exceed the estimated life of 0.5 + 0.5 + 0.25 = 1.25 s, which shows that the
        // entry's flag, and not the estimate, decides whether the system may end.
        host.Run(64);
        Assert.False(root.IsDestroyed); // without a flag a looping system never ends by itself
        float t0 = Time.time;
        auto.KillLoop();
        // A kill without a time to live stops the loop and the emission, turns the entry's flag on
        // and tags it. The wait of 1.25 s then counts from the kill, although the system had
        // already run for 2 s.
        Assert.Equal((false, 0f, true, true), (ps.loop, ps.emissionRate, auto.particles[0].autoDestruct, auto.particles[0].taggedForDestruction));
        // Finished once duration + longest lifetime + delay have passed from the kill.
        float removed = TimeOfRemoval(host, root);
        Assert.InRange(removed - t0, 1.25f, 1.25f + 2f / 32f);
    }

    [Fact]
    public void Entry_without_a_flag_keeps_a_finished_system_alive_until_killed()
    {
        var host = Host(1f / 32f);
        var (root, auto, _) = MakeEffect(p => { p.loop = false; p.duration = 0.1f; p.startLifetime = 0.2f; }, entryAutoDestruct: false);
        // Two hundred frames are 6.25 s, long after the last particle of a system with 0.1 s
        // duration and 0.2 s lifetime has gone.
        host.Run(200);
        Assert.False(root.IsDestroyed);
        auto.KillLoop(0.5f);
        float t0 = Time.time;
        float removed = TimeOfRemoval(host, root);
        Assert.InRange(removed - t0, 0.5f, 0.5f + 2f / 32f);
    }

    [Fact]
    public void Effect_whose_system_is_destroyed_removes_itself()
    {
        var host = Host();
        var (root, _, ps) = MakeEffect(p => { Looping(p); p.duration = 100f; });
        host.Run(5);
        // Destroys the child that carries the system, not the root. The two frames leave time for
        // the destruction to take effect and for the root to find its only entry dead.
        SceneObject.Destroy(ps.gameObject);
        host.Run(2);
        Assert.True(root.IsDestroyed);
    }

    [Fact]
    public void Entry_without_a_system_is_dead_from_the_start()
    {
        var host = Host();
        // Capture has to start before MakeEffect, because the warning is written while the effect
        // is being set up.
        using var log = Log.Capture();
        var (root, auto, _) = MakeEffect(_ => { }, withSystem: false);
        Assert.Contains("Warning: No Particle System Attached! System Disabled.", log.Lines);
        Assert.True(auto.particles[0].isDead);
        host.Step();
        Assert.True(root.IsDestroyed);
    }

    [Fact]
    public void Effect_without_auto_destruct_stays_after_its_systems_finish()
    {
        var host = Host();
        var (root, auto, ps) = MakeEffect(p => { p.loop = false; p.duration = 0.1f; p.startLifetime = 0.2f; });
        // This is the switch of the whole component, not the flag of the entry. The entry still
        // runs its course and is marked dead, but the root object is left in the scene.
        auto.autoDestruct = false;
        host.Run(120);
        Assert.False(root.IsDestroyed);
        Assert.True(auto.particles[0].isDead);
        Assert.False(ps.emissionEnabled); // a dying system has its emission switched off
    }

    // ---- The game's particle templates

    public static TheoryData<string> EffectNames() => new(ParticleTemplates.Names);

    /// <summary>A fired effect leaves the scene when finished: destroyed, or put back in the spawner's pool (inactive).</summary>
    private static bool Gone(GameObject go) => go.IsDestroyed || !go.activeInHierarchy;

    [Fact]
    public void A_finished_effect_is_reused_plays_again_and_its_reuse_allocates_nothing()
    {
        var host = Host();
        MakeEngineHolder();
        var fx = MakeFx();
        var first = fx.mFireParticle(clGameDefs.cPARTICLE_SNAKE_EXPOLDE_RED, new Vector3(1, 0, 0))!;
        Assert.True(host.RunUntil(() => Gone(first), 300));
        Assert.False(first.IsDestroyed);
        // The effect is inactive in the pool at this point, so the search must include inactive
        // objects. Doing it here also keeps its array out of the allocation count taken below.
        var systems = first.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        host.Step();
        // Only the call itself may stand between the two readings, as an assert or a lambda there
        // could allocate on this thread and be counted too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = fx.mFireParticle(clGameDefs.cPARTICLE_SNAKE_EXPOLDE_RED, new Vector3(0, 5, 0))!;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(first, again);
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), again.transform.position) < 1e-4f);
        Assert.Equal(0, allocated);
        bool sawParticles = false;
        // Particles come and go between frames, so the flag gathers what was seen over the whole
        // run instead of looking at one moment.
        Assert.True(host.RunUntil(() =>
        {
            foreach (var ps in systems) sawParticles |= ps.particleCount > 0;
            return Gone(again);
        }, 300));
        Assert.True(sawParticles, "the reused effect never showed a particle");
    }

    [Fact]
    public void Past_the_cap_a_pop_takes_back_the_copy_fired_longest_ago_and_builds_nothing()
    {
        var host = Host();
        MakeEngineHolder();
        var fx = MakeFx();
        const string red = clGameDefs.cPARTICLE_SNAKE_EXPOLDE_RED;
        var copies = new List<GameObject>();
        // All copies are fired within one frame and none is finished, so each call has to build a
        // new one. Their order in the list is the order of firing, which the test relies on when
        // it expects the first two back.
        for (int i = 0; i < clParticleSpawner.cMAX_COPIES_PER_EFFECT; i++) copies.Add(fx.mFireParticle(red, new Vector3(i, 0, 0))!);
        Assert.Equal(copies.Count, copies.Distinct().Count());
        host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        var taken = fx.mFireParticle(red, new Vector3(0, 0, 50))!;
        var next = fx.mFireParticle(red, new Vector3(0, 0, 60))!;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The copy at index 0 is taken first and then index 1. The second call doesn't get index 0
        // again, because firing it made it the most recent.
        Assert.Same(copies[0], taken);
        Assert.Same(copies[1], next);
        Assert.Equal(0, allocated);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 50), taken.transform.position) < 1e-4f);

        // The copy taken back plays again from its start and is handed back to the pool once, when it ends.
        Assert.True(host.RunUntil(() => copies.All(Gone), 300));
        // Firing up to the cap again must return exactly the same objects. A copy handed back
        // twice would appear twice and leave the set short, and a lost copy would be replaced by a
        // new object that isn't in the list.
        var reused = new HashSet<GameObject>();
        for (int i = 0; i < clParticleSpawner.cMAX_COPIES_PER_EFFECT; i++) reused.Add(fx.mFireParticle(red, Vector3.Zero)!);
        Assert.Equal(copies.ToHashSet(), reused);
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Every_effect_fires_under_the_engine_shows_particles_and_removes_itself(string name)
    {
        var host = Host();
        var engine = MakeEngineHolder();
        var fx = MakeFx();
        var at = new Vector3(1, 2, 3);
        var go = fx.mFireParticle(name, at);
        Assert.NotNull(go);
        Assert.Equal((name, engine), (go.name, go.transform.parent));
        Assert.True(Vector3.Distance(at, go.transform.position) < 1e-4f);
        var systems = go.GetComponentsInChildren<ParticleSystem>();
        Assert.NotEmpty(systems);
        Assert.NotNull(go.GetComponent<clAutoDestructParticleSystem>());
        bool sawParticles = false;
        // Every effect is a short burst: gone within five seconds.
        Assert.True(host.RunUntil(() =>
        {
            // The counts are read only while the effect is still in the scene, since its systems
            // may already be destroyed once it is gone.
            if (!Gone(go)) foreach (var ps in systems) sawParticles |= ps.particleCount > 0;
            return Gone(go);
        }, 300), name + " did not remove itself");
        Assert.True(sawParticles, name + " never showed a particle");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Pop_bits_are_in_the_ball_colour(int ballType)
    {
        var host = Host();
        // The ball type is the index into the table of pop effects, which gives the effect's name
        // together with the ball colour it has to match.
        var (name, hex) = ParticleTemplates.cPOP_EFFECTS[ballType];
        var go = clParticleSpawner.FireWorld(name, Vector3.Zero, null)!;
        var bits = go.GetComponentsInChildren<ParticleSystem>().First(p => p.gameObject.name == "Bits");
        var ball = Color.Hex(hex);
        var c = bits.startColor;
        var mid = Color.Lerp(c.min, c.max, 0.5f);
        // The start colour is a range, so its midpoint is compared, by the sum of the differences
        // in red, green and blue. Differences of 0.1, 0.1 and 0.05 add up to 0.25 and pass; 0.1 in
        // each channel reaches the limit and fails.
        float distance = MathF.Abs(mid.r - ball.r) + MathF.Abs(mid.g - ball.g) + MathF.Abs(mid.b - ball.b);
        Assert.True(distance < 0.3f, $"{name}: {mid} is far from the ball colour {ball}");
        Assert.NotEqual(c.min, c.max); // some variation between bits
        host.Step();
    }

    [Fact]
    public void Spawner_ignores_empty_and_unknown_names_and_can_colour_the_first_system()
    {
        Host();
        // With a null parent a spawned effect would become a root object, so an unchanged count
        // shows that nothing was left behind by the refused names.
        int before = World.Current.Roots.Count;
        Assert.Null(clParticleSpawner.FireWorld("", Vector3.Zero, null));
        Assert.Null(clParticleSpawner.FireWorld("NoSuchEffect", Vector3.Zero, null));
        Assert.Equal(before, World.Current.Roots.Count);

        var parent = new GameObject("Parent").transform;
        parent.position = new Vector3(10, 0, 0);
        var local = clParticleSpawner.FireLocal(clGameDefs.cPARTICLE_SNAKE_EXPOLDE_RED, new Vector3(0, 1, 0), parent)!;
        // The offset (0, 1, 0) is taken relative to the parent at (10, 0, 0), which gives (10, 1,
        // 0) in the world.
        Assert.Equal(new Vector3(10, 1, 0), local.transform.position);

        var red = new Color32(200, 10, 10, 255);
        var colored = clParticleSpawner.FireWorldColored(clGameDefs.cPARTICLE_SNAKE_EXPOLDE_BLUE, Vector3.One, null, red)!;
        var first = colored.GetComponent<clAutoDestructParticleSystem>()!.particles[0].particleSystem!;
        // Both ends of the colour range are set to the given colour, so the first system loses its
        // variation between particles.
        Assert.Equal((Color)red, first.startColor.min);
        Assert.Equal((Color)red, first.startColor.max);
    }

    [Fact]
    public void Confetti_rides_in_front_of_the_main_camera_with_its_cannons_aimed_in_a_level_frame()
    {
        var host = Host();
        var camGo = new GameObject("MainCamera") { tag = clGameDefs.cTAG_CAMERA };
        camGo.AddComponent<Camera>();
        camGo.transform.position = new Vector3(4, 7, -5);
        // Pitched by 55 and turned by 20 degrees, so that a frame following the full camera
        // rotation can be told from one that keeps only the turn.
        camGo.transform.rotation = Mathf.Euler(55, 20, 0);
        var go = clParticleSpawner.FireWorld(clGameDefs.cPARTICLE_CONFETTI_CELEBRATION, Vector3.Zero, null)!;
        // Read before the first frame, while the cannon still has the rotation from its template;
        // later frames turn it to follow the camera.
        var aim = go.transform.GetChild(0).localRotation;
        host.Run(3);
        camGo.transform.position += new Vector3(0, 0, 3); // the camera keeps gliding
        host.Step();
        var ct = camGo.transform;
        Assert.True(Vector3.Distance(ct.position + ct.forward * 8f, go.transform.position) < 1e-4f);
        // Only the camera's turn of 20 degrees is applied to the aim and the pitch is left out, so
        // the cannons don't tilt when the camera looks down. The position does use the full
        // forward direction, 8 units ahead.
        var level = Mathf.Euler(0, 20, 0) * aim;
        Assert.True(Mathf.Angle(level, go.transform.GetChild(0).rotation) < 0.01f);
    }

    // ---- Manual trail

    private static clManualTrail MakeTrail(clManualTrail.LocalDirections axis, Vector3 at)
    {
        const string path = "Test/Trail";
        Resources.Register(path, go =>
        {
            // The position and the line renderer come before the trail component, which lays its
            // first points from them: the test reads the points without running a frame.
            go.transform.position = at;
            go.AddComponent<LineRenderer>();
            var t = go.AddComponent<clManualTrail>();
            t.trailResolution = 4;
            t.offset = 0.5f;
            t.lagTime = 0.1f;
            t.localDirectionToUse = axis;
        });
        var trail = SceneObject.Instantiate(Resources.Load(path)!).GetComponent<clManualTrail>()!;
        return trail;
    }

    [Theory]
    [InlineData(clManualTrail.LocalDirections.XAxis, 1f, 0f, 0f)]
    [InlineData(clManualTrail.LocalDirections.YAxis, 0f, 1f, 0f)]
    [InlineData(clManualTrail.LocalDirections.ZAxis, 0f, 0f, 1f)]
    public void Trail_is_laid_along_the_chosen_axis_and_follows_with_a_lag(clManualTrail.LocalDirections axis, float x, float y, float z)
    {
        var host = Host();
        var at = new Vector3(2, 0, 0);
        var trail = MakeTrail(axis, at);
        var dir = new Vector3(x, y, z);
        var lr = trail.lineRenderer!;
        Assert.Equal(4, lr.positionCount);
        // The points are spaced by the offset of 0.5, so along the axis they lie at 0, 0.5, 1 and
        // 1.5 from the object.
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(at + dir * 0.5f * i, lr.GetPosition(i)) < 1e-4f);

        var moved = at + new Vector3(0, 0, -5);
        trail.transform.position = moved;
        host.Step();
        // The first point is fixed to the object and moves without lag, so it is compared exactly.
        // The last one must still be more than 1 away after a single frame of a 5 unit move.
        Assert.Equal(moved, lr.GetPosition(0));
        float lagging = Vector3.Distance(moved + dir * 1.5f, lr.GetPosition(3));
        Assert.True(lagging > 1f, "the last point should still trail behind");
        // Two seconds are twenty times the lag time of 0.1 s, enough for the points to settle to
        // within 0.01.
        host.Run(120);
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(moved + dir * 0.5f * i, lr.GetPosition(i)) < 1e-2f, $"point {i} did not settle");
    }

    [Fact]
    public void Trail_with_an_invalid_axis_reports_it_and_collapses_onto_the_object()
    {
        var host = Host();
        using var log = Log.Capture();
        // The value 7 matches none of the three axes. The direction then becomes zero, so each
        // point's offset from the object is zero too, and the final step checks that updating such
        // a trail doesn't throw.
        var trail = MakeTrail((clManualTrail.LocalDirections)7, Vector3.Zero);
        Assert.Contains("The variable 'localDirectionToUse' on the 'ManualTrail' script, located on object Trail, was somehow invalid. Please investigate!", log.Lines);
        Assert.Equal(Vector3.Zero, trail.facingDirection);
        host.Step();
    }
}
