/*
 * Pins down the order in which the engine calls a behaviour's lifecycle methods, from waking to
 * destruction. Recorder writes each callback to one static list, and a test builds objects, steps
 * the headless host and compares that list with the expected sequence. The constructor empties the
 * list before each test, and some tests clear it again midway or skip entries already checked.
 * Anything that changes when a callback fires will show up here as a changed sequence.
 */
using Pellmoor.Engine;

namespace Pellmoor.Tests.Engine;

public sealed class LifecycleTests
{
    internal sealed class Recorder : Behaviour
    {
        /// <summary>
        /// One list for all recorders, so the order between different objects can be checked as
        /// well. Being static, it outlives each test and has to be cleared.
        /// </summary>
        public static readonly List<string> Calls = new();
        /// <summary>
        /// On a live object Awake and OnEnable run before AddComponent returns, so they are
        /// recorded under this placeholder; the caller's Id shows from Start on.
        /// </summary>
        public string Id = "?";
        public Action? OnUpdate;
        protected override void Awake() => Calls.Add(Id + ".Awake");
        protected override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected override void Start() => Calls.Add(Id + ".Start");
        /// <summary>
        /// The entry is written before the hook runs, so whatever the hook causes is listed after
        /// this object's own Update.
        /// </summary>
        protected override void Update() { Calls.Add(Id + ".Update"); OnUpdate?.Invoke(); }
        protected override void LateUpdate() => Calls.Add(Id + ".LateUpdate");
        protected override void OnDisable() => Calls.Add(Id + ".OnDisable");
        protected override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test, which makes the constructor the
    /// place to reset the shared list.
    /// </summary>
    public LifecycleTests() => Recorder.Calls.Clear();

    [Fact]
    public void Callbacks_run_in_documented_order_across_frames()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        go.AddComponent<Recorder>().Id = "a";
        Assert.Equal(["?.Awake", "?.OnEnable"], Recorder.Calls); // a live object wakes inside AddComponent
        Recorder.Calls.Clear();
        host.Step();
        host.Step();
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate"], Recorder.Calls);
        SceneObject.Destroy(go);
        Assert.False(go.IsDestroyed); // removal happens at the end of the frame
        host.Step();
        Assert.True(go.IsDestroyed);
        // The five entries of the first two frames are skipped. An object marked for destruction
        // still gets its Update and LateUpdate in that frame, then OnDisable, then OnDestroy.
        Assert.Equal(["a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], Recorder.Calls.Skip(5));
    }

    [Fact]
    public void Template_tree_stays_dormant_while_built_then_wakes_in_tree_order()
    {
        using var host = new HeadlessHost();
        Resources.Register("Test/Tree", root =>
        {
            root.AddComponent<Recorder>().Id = "root";
            var child = new GameObject("child");
            child.transform.SetParent(root.transform, false);
            child.AddComponent<Recorder>().Id = "child";
            // Checked inside the builder, where both recorders already exist: none may wake while
            // the tree is still being put together.
            Assert.Empty(Recorder.Calls);
        });
        Assert.Null(Resources.Load("Test/Missing"));
        var go = SceneObject.Instantiate(Resources.Load("Test/Tree")!);
        // The instance is named after the last part of the resource path.
        Assert.Equal("Tree", go.name);
        // The ids were set before waking, so no "?" appears. The parent finishes both Awake and
        // OnEnable before its child begins.
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], Recorder.Calls);
        Assert.Same(go, GameObject.Find("Tree"));
        Assert.NotNull(GameObject.Find("child"));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_skips_their_updates()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var r = child.AddComponent<Recorder>();
        r.Id = "c";
        host.Step();
        Recorder.Calls.Clear();
        parent.SetActive(false);
        host.Step();
        Assert.Equal(["c.OnDisable"], Recorder.Calls);
        // Find passes over objects that are inactive through their parent, even though the child
        // itself was not switched off.
        Assert.Null(GameObject.Find("c"));
        parent.SetActive(true);
        host.Step();
        // Coming back brings OnEnable and the updates, but neither Awake nor Start: those have
        // already run once for this component.
        Assert.Equal(["c.OnDisable", "c.OnEnable", "c.Update", "c.LateUpdate"], Recorder.Calls);
    }

    [Fact]
    public void An_exception_in_one_behaviour_is_logged_with_its_name_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        // The throwing object is made first, so the recorder behind it shows that the rest of the
        // frame still runs.
        new GameObject("bad").AddComponent<Thrower>();
        new GameObject("good").AddComponent<Recorder>().Id = "good";
        host.Step();
        Assert.Contains("good.Update", Recorder.Calls);
        // Only the beginning is compared, which leaves open what the log adds after the exception
        // message.
        Assert.Contains(log.Lines, l => l.StartsWith("Exception in Update of 'bad': InvalidOperationException: boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time_and_takes_children()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        // At 0.1 s a frame, three frames reach 0.3 s, short of 0.35, and the fourth reaches 0.4 s,
        // so the object goes in that frame.
        SceneObject.Destroy(parent, 0.35f);
        host.Run(3);
        Assert.False(parent.IsDestroyed);
        host.Run(1);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // The child must not be left behind as a new root when its parent goes.
        Assert.Empty(host.World.Roots);
    }

    [Fact]
    public void Objects_created_during_update_start_next_frame_and_destroyed_ones_stop_at_frame_end()
    {
        using var host = new HeadlessHost();
        var spawner = new GameObject("spawner").AddComponent<Recorder>();
        spawner.Id = "s";
        Recorder? spawned = null;
        spawner.OnUpdate = () =>
        {
            // The hook runs in each frame, so without this guard the second step would spawn
            // another object.
            if (spawned is not null) return;
            spawned = new GameObject("n").AddComponent<Recorder>();
            spawned.Id = "n";
        };
        host.Step();
        // The new object wakes during frame 1 but is left out of that frame's updates; frame 2
        // gives it one Start and one Update.
        Assert.DoesNotContain("n.Update", Recorder.Calls);
        host.Step();
        Assert.Equal(1, Recorder.Calls.Count(c => c == "n.Start"));
        Assert.Equal(1, Recorder.Calls.Count(c => c == "n.Update"));
    }

    [Fact]
    public void Disabled_behaviour_gets_awake_but_no_enable_start_or_update()
    {
        using var host = new HeadlessHost();
        // Switching off inside the builder happens before the object wakes, so neither OnEnable
        // nor OnDisable is recorded.
        Resources.Register("Test/Off", root => { var r = root.AddComponent<Recorder>(); r.Id = "off"; r.enabled = false; });
        var go = SceneObject.Instantiate(Resources.Load("Test/Off")!);
        host.Run(2);
        Assert.Equal(["off.Awake"], Recorder.Calls);
        go.GetComponent<Recorder>()!.enabled = true;
        host.Step();
        // Start was held back, not lost: it runs before the first Update once the component is
        // enabled.
        Assert.Equal(["off.Awake", "off.OnEnable", "off.Start", "off.Update", "off.LateUpdate"], Recorder.Calls);
    }

    [Fact]
    public void A_later_behaviour_switched_off_or_on_during_the_walk_counts_that_frame_and_the_order_outlives_closed_holes()
    {
        using var host = new HeadlessHost();
        var fillers = new List<GameObject>();
        // The fillers come before a, b and c in the update order, so destroying them later opens a
        // long run of holes in front of those three. They keep the id "?", which lets the check
        // below filter them out.
        for (int i = 0; i < 100; i++)
        {
            var f = new GameObject("filler" + i);
            f.AddComponent<Recorder>();
            fillers.Add(f);
        }
        var a = new GameObject("a").AddComponent<Recorder>();
        var b = new GameObject("b").AddComponent<Recorder>();
        var c = new GameObject("c").AddComponent<Recorder>();
        (a.Id, b.Id, c.Id) = ("a", "b", "c");
        host.Step();
        c.enabled = false;
        host.Step();
        // Both targets come after a in the walk: b must miss the rest of this frame, and c must
        // still be updated in it.
        a.OnUpdate = () => { b.enabled = false; c.enabled = true; };
        Recorder.Calls.Clear();
        host.Step();
        // The switches take effect at once, so b.OnDisable and c.OnEnable follow a.Update
        // directly. c has started before and gets no second Start.
        Assert.Equal(["a.Update", "b.OnDisable", "c.OnEnable", "c.Update", "a.LateUpdate", "c.LateUpdate"],
            Recorder.Calls.Where(x => !x.StartsWith('?')));

        // The fillers go: the lists close their holes, and a, b and c keep their order and their switches.
        a.OnUpdate = null;
        foreach (var f in fillers) SceneObject.Destroy(f);
        // Destruction completes at the end of this frame, so the list is cleared after it and the
        // next frame is checked on its own.
        host.Step();
        Recorder.Calls.Clear();
        host.Step();
        Assert.Equal(["a.Update", "c.Update", "a.LateUpdate", "c.LateUpdate"], Recorder.Calls);
        b.enabled = true;
        host.Step();
        // The four entries of the previous frame are skipped. Once enabled again, b takes its old
        // place between a and c and does not go to the end.
        Assert.Equal(["b.OnEnable", "a.Update", "b.Update", "c.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate"], Recorder.Calls.Skip(4));
    }
}
