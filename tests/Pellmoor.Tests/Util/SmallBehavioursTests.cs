/*
 * Exercises small scene components one by one: the frame-time label, store screenshots, warm-up
 * and particles of the base behaviour, random colours, the rotator and a few one-line helpers.
 * Where frames matter, a test adds the component to a new object, steps the headless host of
 * _scope and reads the resulting state, drawing commands or queue. Scripted key presses go in
 * through the same host. Static state outlives a test, so Dispose resets it, and a test that needs
 * another frame time must call UseFrameTime before it creates objects.
 */
using System.Numerics;
using Pellmoor.Content;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Tests.Game;
using Pellmoor.Tests.Support;
using Pellmoor.Util;

namespace Pellmoor.Tests.Util;

public sealed class SmallBehavioursTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order, so the folder exists before the game scope starts. The
    /// capture paths asserted below lie inside it.
    /// </summary>
    private readonly TempDataDir _dir = new();
    /// <summary>
    /// Not readonly, because UseFrameTime replaces it.
    /// </summary>
    private GameTestScope _scope = new();

    /// <summary>
    /// Undoes things in reverse: static state first, then the scope, and last the folder that was
    /// made before it.
    /// </summary>
    public void Dispose()
    {
        clMonoBase.ResetStatic();
        clTakeStoreScreenshots.ResetStatic();
        _scope.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// The old scope is disposed before the new one is made, so two never live at once. Objects
    /// created earlier belong to the old scope, hence the call at the very start of a test.
    /// </summary>
    private void UseFrameTime(float seconds)
    {
        _scope.Dispose();
        _scope = new GameTestScope(frameSeconds: seconds);
    }

    // ---- Frame-time label

    [Fact]
    public void The_frame_time_label_settles_on_the_frame_time_and_shows_only_after_its_key()
    {
        // A frame of 1/30 s is 33.3 ms; the 200 frames that follow give the displayed figure time
        // to settle there.
        UseFrameTime(1f / 30f);
        var fps = new GameObject("FPS").AddComponent<clFPS>();
        _scope.Host.Run(200);
        Assert.Equal("33.3 ms (30 fps)", fps.mText());
        // The text can be read while the label is hidden, but no text command may reach the screen
        // before the key is pressed.
        Assert.DoesNotContain(Gui.Commands.ToArray(), c => c.kind == GuiCommandKind.Text);

        _scope.Host.Input.Key(KeyCode.F3);
        _scope.Host.Step();
        var label = Assert.Single(Gui.Commands.ToArray(), c => c.kind == GuiCommandKind.Text);
        // Whole-number arithmetic, multiplied before dividing: a height of 1024 gives 2048 / 100 =
        // 20, used both as the line's height and as its font size.
        int h = Screen.height * 2 / 100;
        Assert.Equal(("33.3 ms (30 fps)", new Rect(0, 100, Screen.width, h), h, GuiAlignment.UpperLeft, Color.white),
            (label.text, label.rect, label.fontSize, label.alignment, label.color));

        // A second press hides the label again; the script waits before it, so two frames are run.
        _scope.Host.Input.Wait().Key(KeyCode.F3);
        _scope.Host.Run(2);
        Assert.False(fps.visible);
    }

    [Fact]
    public void The_frame_time_label_builds_no_new_text_while_the_figures_stay_the_same()
    {
        var fps = new GameObject("FPS").AddComponent<clFPS>();
        _scope.Host.Run(300);
        // Compares references, not contents: an equal string built anew on the second call would
        // fail.
        Assert.Same(fps.mText(), fps.mText());
    }

    // ---- Store screenshots

    [Theory]
    [InlineData(1, "screen_01.png")]
    [InlineData(9, "screen_09.png")]
    [InlineData(10, "screen_10.png")]
    [InlineData(123, "screen_123.png")]
    public void Store_screenshots_are_numbered_with_two_digits_up_to_nine(int id, string name) =>
        Assert.Equal(name, clTakeStoreScreenshots.mFileName(id));

    [Fact]
    public void Each_release_of_the_key_asks_for_a_threefold_capture_into_the_save_folder()
    {
        new GameObject("Shots").AddComponent<clTakeStoreScreenshots>();
        var queue = _scope.Host.World.ScreenCaptures;
        // Two separate taps of the key. The first frame sees only the press, and the three frames
        // run later cover both releases.
        _scope.Host.Input.Key(KeyCode.A).Wait().Key(KeyCode.A).Wait();
        _scope.Host.Run(1);
        Assert.Equal(0, queue.Count); // pressed: nothing until it is released
        _scope.Host.Run(3);
        // The counter is static and stands at 2 after two captures; Dispose resets it so that
        // numbering starts afresh for other tests.
        Assert.Equal(2, clTakeStoreScreenshots.DEBUG_storeScreenshotID);
        Assert.True(queue.TryTake(out var first));
        Assert.True(queue.TryTake(out var second));
        Assert.Equal(Path.Combine(_dir.Path, "screenshots", "screen_01.png"), first.path);
        Assert.Equal((Path.Combine(_dir.Path, "screenshots", "screen_02.png"), 3), (second.path, second.superSize));
    }

    [Fact]
    public void A_capture_is_enlarged_by_repeating_each_pixel_and_the_queue_stays_bounded()
    {
        Color32 a = new(1, 2, 3, 255), b = new(4, 5, 6, 255), c = new(7, 8, 9, 255), d = new(10, 11, 12, 255);
        // Four pixels enlarged threefold in both directions make 6 by 6 = 36. Each output row is 6
        // long, so row 1 (6..12) repeats row 0, and the second source row starts at 3 * 6 = 18.
        var big = ScreenCaptureQueue.Enlarge([a, b, c, d], 2, 2, 3);
        Assert.Equal(36, big.Length);
        Assert.Equal([a, a, a, b, b, b], big[..6]);
        Assert.Equal(big[..6], big[6..12]);
        Assert.Equal([c, c, c, d, d, d], big[18..24]);

        var queue = new ScreenCaptureQueue();
        using var log = Log.Capture();
        // Two more than the queue holds: shot0 and shot1 are pushed out and shot2 becomes the
        // oldest. The requested factor of 99 is cut down to cMAX_SUPER_SIZE.
        for (int i = 0; i < ScreenCaptureQueue.cMAX_PENDING + 2; i++) queue.Enqueue("shot" + i + ".png", 99);
        // A blank path is refused: the count stays the same and shot2 is still the oldest.
        queue.Enqueue(" ", 1);
        Assert.Equal(ScreenCaptureQueue.cMAX_PENDING, queue.Count);
        Assert.True(queue.TryTake(out var oldest));
        Assert.Equal(("shot2.png", ScreenCaptureQueue.cMAX_SUPER_SIZE), (oldest.path, oldest.superSize));
        // Three lines match the two surplus shots and the blank path.
        Assert.Equal(3, log.Lines.Count);
    }

    // ---- Base behaviour

    [Fact]
    public void Warm_up_switches_an_object_off_once_and_never_after_the_loader_is_done()
    {
        var first = new GameObject("A").AddComponent<clMonoBase>();
        Assert.Same(first.transform, first.pTransform);
        first.mWarmUp();
        Assert.Equal((true, false), (first.pWarmUp, first.gameObject.activeSelf));
        first.gameObject.SetActive(true);
        // The object was switched on again by hand, and a second warm-up must leave it on.
        first.mWarmUp();
        Assert.True(first.gameObject.activeSelf);

        // A static flag, so it also holds for objects created afterwards; clRunReset.All below
        // clears it.
        clMonoBase.pWarmUpDone = true;
        var late = new GameObject("B").AddComponent<clMonoBase>();
        late.mWarmUp();
        Assert.Equal((false, true), (late.pWarmUp, late.gameObject.activeSelf));
        clRunReset.All();
        Assert.False(clMonoBase.pWarmUpDone);
    }

    [Fact]
    public void Particles_fire_under_the_local_folder_or_into_the_world()
    {
        // Effects are registered under a path with the prefix PAR_, while mFireParticle is given
        // the bare name.
        Resources.Register("Particles/PAR_TestSpark", static go => go.AddComponent<MeshRenderer>());
        try
        {
            var owner = new GameObject("Owner").AddComponent<clMonoBase>();
            owner.mFireParticle("TestSpark", new Vector3(1, 2, 3), aLocal: true); // no folder yet: nothing
            owner.pParticles = new GameObject("Particles").transform;
            owner.mFireParticle("TestSpark", new Vector3(1, 2, 3), aLocal: true);
            owner.mFireParticle("", Vector3.Zero, aLocal: true);
            // A single child proves that neither the call without a folder nor the empty name
            // created anything.
            var local = Assert.Single(Children(owner.pParticles));
            Assert.Equal(("TestSpark", new Vector3(1, 2, 3)), (local.name, local.transform.localPosition));

            owner.mFireParticle("TestSpark", new Vector3(5, 0, -5), aLocal: false);
            var world = Assert.Single(_scope.Host.World.Roots, r => r.name == "TestSpark"); // no level: a root object
            Assert.Equal(new Vector3(5, 0, -5), world.transform.position);
        }
        finally
        {
            // The registration is global, so it is removed even when an assertion fails.
            Resources.Unregister("Particles/PAR_TestSpark");
        }
    }

    [Fact]
    public void Killing_a_particle_lets_a_self_removing_effect_run_out_and_removes_anything_else()
    {
        var owner = new GameObject("Owner").AddComponent<clMonoBase>();
        owner.pParticles = new GameObject("Particles").transform;
        var looping = Child(owner.pParticles, "Smoke");
        var ps = looping.AddComponent<ParticleSystem>();
        // This component marks the effect as one that removes itself; the plain object of the same
        // name lacks it and is treated differently below.
        looping.AddComponent<clAutoDestructParticleSystem>().particles = [new clParticleData { particleSystem = ps }];
        var plain = Child(owner.pParticles, "Smoke");
        var other = Child(owner.pParticles, "Smoke2");

        owner.mKillParticle("nothing by this name", false);
        // A frame passes before each check, so that a destroy put off to the end of the frame
        // would show as well.
        _scope.Host.Step();
        Assert.Equal(3, Children(owner.pParticles).Count);

        // Names must match in full: Smoke2 survives. With false, the self-removing effect only
        // stops looping and its object stays for now.
        owner.mKillParticle("Smoke", false);
        _scope.Host.Step();
        Assert.False(ps.loop);
        Assert.False(looping.IsDestroyed);
        Assert.True(plain.IsDestroyed);
        Assert.False(other.IsDestroyed);

        // With true, the self-removing effect is destroyed too, without waiting for it to run out.
        owner.mKillParticle("Smoke", true);
        _scope.Host.Step();
        Assert.True(looping.IsDestroyed);
    }

    /// <summary>
    /// Names need not be unique under a parent; the particle test relies on that for its two Smoke
    /// objects.
    /// </summary>
    private static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>
    /// Lists direct children only and leaves out those already destroyed but still attached.
    /// </summary>
    private static List<GameObject> Children(Transform t)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < t.childCount; i++) if (!t.GetChild(i).gameObject.IsDestroyed) list.Add(t.GetChild(i).gameObject);
        return list;
    }

    // ---- The others

    [Fact]
    public void Random_colour_gives_each_child_renderer_one_opaque_colour_for_both_properties()
    {
        var root = new GameObject("Props");
        var withMesh = new[] { Child(root.transform, "a"), Child(root.transform, "b") };
        foreach (var go in withMesh) go.AddComponent<MeshRenderer>();
        var bare = Child(root.transform, "c");
        var grandchild = Child(withMesh[0].transform, "deep").AddComponent<MeshRenderer>();
        root.AddComponent<RandomColor>();
        _scope.Host.Step();

        // One block is reused, since each GetPropertyBlock call fills it from the renderer at
        // hand.
        var block = new MaterialPropertyBlock();
        var colours = new List<Color>();
        foreach (var go in withMesh)
        {
            go.GetComponent<MeshRenderer>()!.GetPropertyBlock(block);
            var main = block.GetColor(RandomColor.cMAIN_COLOR);
            Assert.Equal(main, block.GetColor(RandomColor.cAMBIENT_COLOR));
            Assert.Equal(1f, main.a);
            Assert.All(new[] { main.r, main.g, main.b }, v => Assert.InRange(v, 0f, 1f));
            colours.Add(main);
        }
        Assert.NotEqual(colours[0], colours[1]);
        Assert.False(grandchild.HasPropertyBlock()); // direct children only
        Assert.Null(bare.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void The_rotator_turns_about_its_own_up_axis_at_its_speed()
    {
        UseFrameTime(0.1f);
        var go = new GameObject("Spinner");
        // Tipped by 90 degrees so that the object's own up axis differs from the world's; upright,
        // a turn about either would look the same.
        go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); // tipped over
        go.AddComponent<SimpleRotator>().speed = 90f;
        _scope.Host.Run(10); // one second
        // The right-hand factor is applied first, so the spin of 90 degrees happens in the
        // object's own frame and the tipping follows.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var up = Vector3.Transform(Vector3.UnitY, go.transform.localRotation);
        Assert.Equal(Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)).Y, up.Y, 3); // its own axis did not move
        var forward = Vector3.Transform(Vector3.UnitZ, go.transform.localRotation);
        // Forward should end at X = 1: the spin carries Z to X, and tipping about X leaves it
        // there. A turn about the world's up axis would give X = 0. The last argument allows for
        // rounding at three decimals.
        Assert.Equal(Vector3.Transform(Vector3.UnitZ, expected).X, forward.X, 3);
        Assert.Equal(Vector3.Transform(Vector3.UnitZ, expected).Z, forward.Z, 3);
    }

    [Fact]
    public void Frame_rate_asks_for_sixty_the_debug_helper_hides_itself_and_metadata_holds_its_defaults()
    {
        new GameObject("Rate").AddComponent<FrameRate>();
        _scope.Host.Step();
        Assert.Equal(60, Application.targetFrameRate);

        var helper = new GameObject("EditorOnly");
        helper.AddComponent<clDEBUG_DisableOnAwake>();
        // No frame has been stepped: the object is already inactive when AddComponent returns.
        Assert.False(helper.activeSelf);

        var meta = new GameObject("Chest").AddComponent<clMetadata>();
        Assert.Equal((clMetadata.eItemGenerateType.NONE, false), (meta.generateItemType, meta.useTransformRotationAsTargetAngle));
        // Pins the number itself, so reordering the enum's members shows up here.
        Assert.Equal(4, (int)clMetadata.eItemGenerateType.CHEST);
    }

    [Fact]
    public void The_frame_time_label_template_carries_the_label_and_the_frame_rate_request()
    {
        // Load looks the template up by path, so registration comes first.
        ServiceTemplates.Register();
        var go = SceneObject.Instantiate(Resources.Load(ServiceTemplates.cFRAME_TIME_LABEL_PATH)!);
        Assert.NotNull(go.GetComponent<clFPS>());
        Assert.NotNull(go.GetComponent<FrameRate>());
    }
}
