/*
 * Checks the colour-blind option from the settings switch and its one-byte file to the shapes
 * drawn on balls and spawn markers. clColorBlindOption keeps its value in static state, read from
 * the data folder when pEnabled is asked after a reset. Tests therefore set up their folder first,
 * call ResetStatic, and reset again in a finally block so that no value leaks into the next test.
 * The shape tests then switch the option with mSetEnabled and run a frame, because sprites are
 * updated by the frame and not by the call.
 */
using System.Numerics;
using Pellmoor.Content;
using Pellmoor.Content.Scenes;
using Pellmoor.Engine;
using Pellmoor.Fx;
using Pellmoor.Progression;
using Pellmoor.Snake;
using Pellmoor.Tests.Support;
using Pellmoor.UI;

namespace Pellmoor.Tests.UI;

public sealed class ColorBlindTests
{
    /// <summary>
    /// This constant hides System.IO.File inside the class, which is why file calls below are
    /// written with the full namespace.
    /// </summary>
    private const string File = clColorBlindOption.cDATA_FILENAME;

    [Fact]
    public void The_switch_keeps_the_option_in_its_own_file_and_leaves_the_profile_as_it_is()
    {
        using var s = new ScreenTestScope(clMenuManager.SUB_IDX_OPTIONS);
        var options = s.Screen<clSubOptions>();
        Assert.False(options.swColorBlind!.isOn);
        // Reading the option writes nothing; the file appears with the first change.
        Assert.False(System.IO.File.Exists(s.Dir.File(File)));

        s.Click("Colour Blind");
        Assert.True(clColorBlindOption.pEnabled);
        Assert.True(options.swColorBlind.isOn);
        Assert.Equal([1], s.File(File));
        // The profile keeps its length of 102 bytes, so the option has not been added to it.
        Assert.Equal(102, s.File("profiles.dat").Length);
        // No temporary file may be left beside the saved one.
        Assert.False(System.IO.File.Exists(s.Dir.File(File + ".tmp")));

        // A new run reads it back.
        clColorBlindOption.ResetStatic();
        Assert.True(clColorBlindOption.pEnabled);

        s.Click("Colour Blind");
        Assert.Equal([0], s.File(File));
        Assert.False(options.swColorBlind.isOn);
    }

    [Theory]
    [InlineData(new byte[] { }, "0 bytes where 1 belong")]
    [InlineData(new byte[] { 1, 1 }, "2 bytes where 1 belong")]
    [InlineData(new byte[] { 7 }, "value 7")]
    public void A_damaged_file_leaves_the_option_off_with_one_warning_and_the_next_change_replaces_it(byte[] bytes, string why)
    {
        using var dir = new TempDataDir();
        using var log = Log.Capture();
        clColorBlindOption.ResetStatic();
        // Written after the reset and before the first read of pEnabled, which is what loads the
        // file.
        System.IO.File.WriteAllBytes(dir.File(File), bytes);
        try
        {
            Assert.False(clColorBlindOption.pEnabled);
            // Single also fails on a second warning, so the damage must be reported just once.
            var line = Assert.Single(log.Lines, l => l.Contains("clColorBlindOption"));
            Assert.StartsWith("WARNING: clColorBlindOption::mLoadData -> " + dir.File(File), line);
            Assert.Contains(why, line);
            // A damaged file may be replaced, unlike one that cannot be read: the change is saved
            // and leaves one valid byte.
            Assert.True(clColorBlindOption.mSetEnabled(true));
            Assert.Equal([1], System.IO.File.ReadAllBytes(dir.File(File)));
        }
        finally
        {
            clColorBlindOption.ResetStatic();
        }
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_named_once_and_never_saved_over_and_a_killed_save_s_leftover_goes()
    {
        using var dir = new TempDataDir();
        using var log = Log.Capture();
        clColorBlindOption.ResetStatic();
        // A folder under the file's name makes the path exist but impossible to read as a file, on
        // any platform.
        Directory.CreateDirectory(dir.File(File));
        System.IO.File.WriteAllBytes(dir.File(File + ".tmp"), [1]);
        try
        {
            Assert.False(clColorBlindOption.pEnabled);
            Assert.Single(log.Lines, l => l.StartsWith("clColorBlindOption::mLoadData -> Exception: ", StringComparison.Ordinal) && l.Contains("a folder"));
            // False because the change is not saved. The folder must survive, and the missing
            // mSaveData line shows that the refusal is not logged as a failed save.
            Assert.False(clColorBlindOption.mSetEnabled(true));
            Assert.True(Directory.Exists(dir.File(File)));
            Assert.False(System.IO.File.Exists(dir.File(File + ".tmp")));
            Assert.DoesNotContain(log.Lines, l => l.Contains("mSaveData"));
        }
        finally
        {
            clColorBlindOption.ResetStatic();
        }
    }

    [Fact]
    public void Each_ball_colour_shows_its_own_shape_facing_the_camera_only_while_the_option_is_on()
    {
        using var dir = new TempDataDir();
        using var host = new HeadlessHost();
        clColorBlindOption.ResetStatic();
        try
        {
            var camGo = new GameObject("Camera");
            var cam = camGo.AddComponent<Camera>();
            camGo.tag = "MainCamera";
            camGo.transform.position = new Vector3(0f, 60f, -40f);
            // The direction from the camera back to the origin, so the camera looks at the centre
            // of the scene.
            camGo.transform.rotation = Mathf.LookRotation(-camGo.transform.position);
            ElementTemplates.Register();
            var ballGo = Resources.Load(ElementTemplates.cSNAKE_BALL_PATH)!.Instantiate();
            var ball = ballGo.GetComponent<clSnakeBall>()!;
            var mark = ballGo.GetComponentInChildren<clColorBlindMark>()!;
            host.Run(2);
            Assert.False(mark.mark!.enabled);

            clColorBlindOption.mSetEnabled(true);
            // Collects the sprites by identity: if two colours shared a shape, the set would end
            // up smaller than the number of colours.
            var shapes = new HashSet<Sprite>();
            for (int type = 0; type < clSnakeBall.cBALL_TYPE_COUNT; type++)
            {
                ball.SetType((clSnakeBall.eBALL_TYPE)type);
                host.Run(1);
                Assert.True(mark.mark.enabled);
                Assert.Same(clUiIcons.BallShape(type), mark.mark.sprite);
                shapes.Add(mark.mark.sprite!);
            }
            Assert.Equal(clSnakeBall.cBALL_TYPE_COUNT, shapes.Count);
            // On the surface towards the camera, flat to the screen.
            var centre = ballGo.transform.position;
            var towards = Vector3.Normalize(cam.transform.position - centre);
            float radius = ElementTemplates.cBALL_SCALE * 0.5f;
            // The mark floats 4 % of the radius above the surface, on the line from the ball's
            // centre to the camera.
            Assert.True(Vector3.Distance(centre + towards * radius * 1.04f, mark.transform.position) < 1e-3f);
            // A quaternion and its negative describe the same rotation, so only the size of the
            // dot product matters; near 1 means the mark is turned exactly as the camera.
            Assert.True(MathF.Abs(Quaternion.Dot(cam.transform.rotation, mark.transform.rotation)) > 0.9999f);

            ball.SetType((clSnakeBall.eBALL_TYPE)9); // not a ball colour: no shape
            host.Run(1);
            Assert.False(mark.mark.enabled);
            ball.SetType(clSnakeBall.eBALL_TYPE.cBALL_TYPE_PINK);
            // Pink, a valid colour, is set first, so that only the option can be the reason for
            // the hidden shape.
            clColorBlindOption.mSetEnabled(false);
            host.Run(1);
            Assert.False(mark.mark.enabled);
        }
        finally
        {
            clColorBlindOption.ResetStatic();
        }
    }

    [Fact]
    public void A_spawn_marker_shows_the_shape_of_the_colour_its_node_spawns_next_only_while_the_option_is_on()
    {
        using var dir = new TempDataDir();
        using var host = new HeadlessHost();
        clColorBlindOption.ResetStatic();
        try
        {
            Assert.True(SceneCatalog.TryBuild(MazeScene.Name));
            var platform = GameObject.Find(MazeScene.PlatformName)!;
            // The search includes inactive children, so a marker is found whether or not its
            // object is active.
            clColorBlindMark MarkOf(string node) => platform.transform.Find(node)!.GetComponentInChildren<clColorBlindMark>(true)!;
            // The sample maze's empty spawners (pink, green, yellow) and a plain node with an idle ball.
            (string node, int type)[] spawners = [("H", 4), ("J", 1), ("A", 3)];
            host.Run(2);
            foreach (var (node, _) in spawners) Assert.False(MarkOf(node).mark!.enabled, node);

            clColorBlindOption.mSetEnabled(true);
            host.Run(1);
            foreach (var (node, type) in spawners)
            {
                var mark = MarkOf(node);
                Assert.True(mark.mark!.enabled, node);
                // The number beside each node is the ball type, which is also the index of its
                // shape: H has 4, J has 1, A has 3.
                Assert.Same(clUiIcons.BallShape(type), mark.mark.sprite);
                // Flat on the disc, facing up, under where a ball stands.
                Assert.True(Vector3.Dot(Vector3.Transform(-Vector3.UnitZ, mark.transform.rotation), Vector3.UnitY) > 0.999f, node);
                Assert.True(mark.transform.position.Y < platform.transform.Find(node)!.position.Y - 2f, node);
            }
            Assert.False(MarkOf("D").mark!.enabled); // not a spawner: a grey disc, no shape

            // The shape follows the colour due next, and goes when the node has spawned its last ball.
            var j = platform.transform.Find("J")!.GetComponent<Pellmoor.Maze.clNode>()!;
            // J showed shape 1, green, until now. The new list and interval are set before
            // UpdateSpawnFrameData, and the expected shape 2 can then only be blue, the second
            // entry.
            j.spawnConfig = [clSnakeBall.eBALL_TYPE.cBALL_TYPE_GREEN, clSnakeBall.eBALL_TYPE.cBALL_TYPE_BLUE];
            j.spawnFrameInterval = 1;
            j.UpdateSpawnFrameData();
            host.Run(1);
            Assert.Same(clUiIcons.BallShape(2), MarkOf("J").mark!.sprite);
            // With one spawn allowed and one consumed, no further colour is due and the shape must
            // disappear.
            j.maxSpawns = 1;
            j.ConsumeSpawnGeneration();
            host.Run(1);
            Assert.False(MarkOf("J").mark!.enabled);

            clColorBlindOption.mSetEnabled(false);
            host.Run(1);
            foreach (var (node, _) in spawners) Assert.False(MarkOf(node).mark!.enabled, node);
        }
        finally
        {
            clColorBlindOption.ResetStatic();
        }
    }

    [Fact]
    public void A_shape_sleeps_while_the_option_is_off_and_wakes_with_the_colour_its_ball_took_meanwhile()
    {
        using var dir = new TempDataDir();
        using var host = new HeadlessHost();
        clColorBlindOption.ResetStatic();
        try
        {
            var camGo = new GameObject("Camera");
            camGo.AddComponent<Camera>();
            camGo.tag = "MainCamera";
            // The camera is left unrotated, since this test looks at sprites and sleep and not at
            // the mark's pose.
            camGo.transform.position = new Vector3(0f, 60f, -40f);
            ElementTemplates.Register();
            var ballGo = Resources.Load(ElementTemplates.cSNAKE_BALL_PATH)!.Instantiate();
            var ball = ballGo.GetComponent<clSnakeBall>()!;
            var mark = ballGo.GetComponentInChildren<clColorBlindMark>()!;
            host.Run(2);
            // mark.enabled is the component that does the updating, mark.mark.enabled the sprite
            // it shows; the two are checked separately from here on.
            Assert.False(mark.enabled); // off: the frame passes it by

            ball.SetType(clSnakeBall.eBALL_TYPE.cBALL_TYPE_BLUE);
            host.Run(2);
            clColorBlindOption.mSetEnabled(true);
            // Switching the option on wakes the component at once, before any frame; the sprite
            // follows with the next one.
            Assert.True(mark.enabled);
            host.Run(1);
            Assert.True(mark.mark!.enabled);
            Assert.Same(clUiIcons.BallShape((int)clSnakeBall.eBALL_TYPE.cBALL_TYPE_BLUE), mark.mark.sprite);

            clColorBlindOption.mSetEnabled(false);
            host.Run(1);
            Assert.False(mark.mark.enabled);
            // Switching off takes a frame: the component has to run once more to hide its sprite
            // before it sleeps.
            Assert.False(mark.enabled);
            ball.SetType(clSnakeBall.eBALL_TYPE.cBALL_TYPE_GREEN);
            clColorBlindOption.mSetEnabled(true);
            host.Run(1);
            // The ball turned green while the mark slept, so the old blue shape must not come back
            // on waking.
            Assert.Same(clUiIcons.BallShape((int)clSnakeBall.eBALL_TYPE.cBALL_TYPE_GREEN), mark.mark.sprite);
            Assert.True(mark.mark.enabled);
        }
        finally
        {
            clColorBlindOption.ResetStatic();
        }
    }
}
