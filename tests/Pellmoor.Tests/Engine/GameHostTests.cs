using Pellmoor.Engine;

namespace Pellmoor.Tests.Engine;

/// <summary>The frame loop every host shares, seen through the headless host and a host with its own parts.</summary>
public sealed class GameHostTests
{
    private sealed class Watcher : Behaviour
    {
        public int quitAtFrame = -1;
        public readonly List<string> events = new();
        protected override void Update()
        {
            if (Time.frameCount == quitAtFrame) Application.Quit();
        }
        protected override void OnApplicationFocus(bool hasFocus) => events.Add("focus " + hasFocus);
        protected override void OnApplicationQuit() => events.Add("quit");
    }

    /// <summary>A host that closes after a set number of frames and counts what the loop asked of it.</summary>
    private sealed class CountingHost : GameHost
    {
        public int closeAfter = int.MaxValue, before, paced, released;

        public CountingHost() : base(new SteppedClock(0.25f), seed: 9, 320, 240) => Attach(null, null, new NullAudioBackend());

        protected override bool CloseRequested => before >= closeAfter;
        protected override void BeforeFrame() => before++;
        protected override void Pace(long frameStart) => paced++;
        protected override void ReleaseParts() => released++;
    }

    [Theory]
    [InlineData(10, -1, 10)]   // runs the frames asked for
    [InlineData(10, 4, 4)]     // the game quits during frame 4: no fifth frame
    [InlineData(null, 7, 7)]   // no limit: until the game quits
    public void Run_stops_at_the_frame_limit_or_when_the_game_quits_and_reports_each_frame_cost(int? limit, int quitAt, int expected)
    {
        using var host = new HeadlessHost();
        new GameObject("w").AddComponent<Watcher>().quitAtFrame = quitAt;
        var costs = new List<double>();
        Assert.Equal(expected, host.Run(limit, costs.Add));
        Assert.Equal(expected, costs.Count);
        Assert.All(costs, c => Assert.True(c >= 0));
        Assert.Equal(expected, Time.frameCount);
    }

    [Fact]
    public void A_host_supplies_the_clock_screen_seed_events_pacing_and_release_around_the_same_loop()
    {
        var host = new CountingHost { closeAfter = 3 };
        Assert.Equal((320, 240, 9), (Screen.width, Screen.height, Rng.seed));
        Assert.Same(host.World, World.Current);
        Assert.Equal(3, host.Run());
        Assert.Equal((3, 3), (host.before, host.paced));
        Assert.Equal(0.75f, Time.time, 4); // the host's clock drives time
        host.Step(); // one frame, unpaced
        Assert.Equal((4, 3), (host.before, host.paced));
        host.Dispose();
        host.Dispose();
        Assert.Equal(1, host.released);
        Assert.Equal(0, host.Run(5)); // a host that has shut down runs no more frames
    }

    [Fact]
    public void Focus_changes_reach_the_behaviours_once_each_and_shutdown_runs_once()
    {
        var host = new HeadlessHost();
        var w = new GameObject("w").AddComponent<Watcher>();
        host.Step();
        host.SetFocus(true); // already focused: nothing
        host.SetFocus(false);
        host.SetFocus(false);
        host.SetFocus(true);
        Assert.True(Application.isFocused);
        host.Dispose();
        host.Dispose();
        Assert.Equal(["focus False", "focus True", "quit"], w.events);
    }
}
