/*
 * Exercises the message bus, which calls the method on an observer's object whose name equals the
 * posted message. The nested behaviours append to the static Trace list when a handler runs, so a
 * test registers observers, posts a message and compares Trace with the expected calls in order.
 * Log.Capture is opened where a test also checks what the bus reports or keeps quiet about. Table
 * gives the bus's own lists for tests that look at what stays registered. Tests that destroy
 * objects step the scope's host before they post again.
 */
using System.Collections;
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.Tests.Game;

public sealed class NotificationCenterTests : IDisposable
{
    private readonly GameTestScope _scope = new();
    /// <summary>
    /// Static because the nested behaviours hold no reference to the test instance. It therefore
    /// outlives each test, and the constructor, which xUnit runs before every case, has to empty
    /// it.
    /// </summary>
    private static readonly List<string> Trace = new();

    public NotificationCenterTests() => Trace.Clear();

    public void Dispose() => _scope.Dispose();

    /// <summary>Records its handlers; "NTF_OUTER" posts "NTF_INNER" from inside its handler.</summary>
    private sealed class Listener : Behaviour
    {
        /// <summary>
        /// Stays null until NTF_TEST reaches this listener, then holds the latest record so that a
        /// test can check sender, name and data.
        /// </summary>
        public clNotification? Last;

        public void NTF_TEST(clNotification n)
        {
            Last = n;
            Trace.Add(name);
        }

        /// <summary>
        /// The two entries bracket the nested post, so whatever is traced between them ran before
        /// PostNotification returned.
        /// </summary>
        public void NTF_OUTER()
        {
            Trace.Add(name + " begin");
            clNotificationCenter.PostNotification(this, "NTF_INNER");
            Trace.Add(name + " end");
        }

        public void NTF_INNER() => Trace.Add(name + " inner");

        /// <summary>
        /// Reposts without any condition, so only the bus's own limit can end the recursion.
        /// </summary>
        public void NTF_AGAIN() => clNotificationCenter.PostNotification(this, "NTF_AGAIN");
    }

    /// <summary>A second component type on the same object, with a no-argument handler.</summary>
    private sealed class Sidekick : Behaviour
    {
        /// <summary>
        /// Traces a fixed word because name gives the object's name, which Listener on the same
        /// object traces already.
        /// </summary>
        public void NTF_TEST() => Trace.Add("sidekick");
    }

    /// <summary>
    /// Has no method named after a message, so it can be registered but there is nothing to call on
    /// it.
    /// </summary>
    private sealed class Deaf : Behaviour { }

    /// <summary>
    /// The id becomes the object's name, and that is the text the handlers trace.
    /// </summary>
    private static Listener Make(string id) => new GameObject(id).AddComponent<Listener>();

    /// <summary>
    /// Goes through Instance on each read, so it follows a rebuilt bus; the read itself builds a
    /// bus when there is none.
    /// </summary>
    private static Dictionary<string, List<Component>> Table => clNotificationCenter.Instance.pNotifications;

    [Fact]
    public void Registering_twice_delivers_once()
    {
        var a = Make("A");
        clNotificationCenter.AddObserver(a, "NTF_TEST");
        clNotificationCenter.AddObserver(a, "NTF_TEST");
        // Were the second registration stored as well, this post would trace A twice.
        clNotificationCenter.PostNotification(null, "NTF_TEST");
        Assert.Equal(["A"], Trace);
    }

    [Theory]
    [InlineData("A,B")]
    [InlineData("B,A")]
    [InlineData("C,A,B")]
    public void Observers_receive_in_registration_order(string order)
    {
        var ids = order.Split(',');
        // Objects are created alphabetically and registered in the case's order.
        var listeners = ids.OrderBy(x => x).ToDictionary(id => id, Make);
        // For "C,A,B" the objects are created A, B, C but registered C, A, B, so a bus that walked
        // them in creation order would fail here.
        foreach (var id in ids) clNotificationCenter.AddObserver(listeners[id], "NTF_TEST");
        clNotificationCenter.PostNotification(null, "NTF_TEST");
        Assert.Equal(ids, Trace);
    }

    [Fact]
    public void A_nested_post_is_delivered_in_full_before_the_outer_post_goes_on()
    {
        var a = Make("A");
        var b = Make("B");
        var c = Make("C");
        clNotificationCenter.AddObserver(a, "NTF_OUTER");
        clNotificationCenter.AddObserver(b, "NTF_OUTER");
        // C registers for the inner message before B, so the inner order C, B can be told from the
        // outer order A, B.
        clNotificationCenter.AddObserver(c, "NTF_INNER");
        clNotificationCenter.AddObserver(b, "NTF_INNER");
        clNotificationCenter.PostNotification(null, "NTF_OUTER");
        // B hears the inner message during A's handler, before its own outer turn. A bus that
        // queued nested posts would put "A end" straight after "A begin".
        Assert.Equal(["A begin", "C inner", "B inner", "A end", "B begin", "C inner", "B inner", "B end"], Trace);
    }

    [Fact]
    public void Removing_the_last_observer_drops_the_name_and_a_post_logs_not_found()
    {
        var a = Make("A");
        clNotificationCenter.AddObserver(a, "NTF_TEST");
        clNotificationCenter.RemoveObserver(a, "NTF_TEST");
        // Explicit removal of the sole observer takes the key away, whereas pruning a destroyed
        // one leaves the key with an empty list.
        Assert.False(Table.ContainsKey("NTF_TEST"));
        using var log = Log.Capture();
        clNotificationCenter.PostNotification(null, "NTF_TEST");
        Assert.Empty(Trace);
        Assert.Equal(["Notify list not found in PostNotification: NTF_TEST"], log.Lines);
    }

    [Fact]
    public void A_name_no_one_has_observed_yet_in_this_run_is_posted_in_silence()
    {
        // The menu message the game camera posts before any menu exists: normal, not a line for the log.
        using var log = Log.Capture();
        // The name must stay unregistered throughout these tests, because a name that was observed
        // and then dropped does log a line.
        clNotificationCenter.PostNotification(null, "NTF_NOT_YET");
        Assert.Empty(Trace);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Removing_one_of_several_keeps_the_others_in_order()
    {
        var a = Make("A");
        var b = Make("B");
        var c = Make("C");
        foreach (var l in new[] { a, b, c }) clNotificationCenter.AddObserver(l, "NTF_TEST");
        clNotificationCenter.RemoveObserver(b, "NTF_TEST");
        clNotificationCenter.RemoveObserver(b, "NTF_TEST"); // not registered any more: no effect
        // A name without any list has to be tolerated too; an exception here would fail the test
        // before the post.
        clNotificationCenter.RemoveObserver(b, "NTF_NEVER_USED");
        clNotificationCenter.PostNotification(null, "NTF_TEST");
        Assert.Equal(["A", "C"], Trace);
    }

    [Fact]
    public void A_destroyed_observer_is_skipped_silently_and_pruned_leaving_an_empty_list()
    {
        var a = Make("A");
        clNotificationCenter.AddObserver(a, "NTF_TEST");
        SceneObject.Destroy(a.gameObject);
        _scope.Host.Step();

        using var log = Log.Capture();
        clNotificationCenter.PostNotification(null, "NTF_TEST");
        Assert.Empty(Trace);
        Assert.Empty(log.Lines);
        // The first post removed the dead entry but kept the key. That is why the second post
        // finds a list, empty as it is, and logs nothing.
        Assert.True(Table.TryGetValue("NTF_TEST", out var list));
        Assert.Empty(list);

        clNotificationCenter.PostNotification(null, "NTF_TEST");
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Dead_observers_are_pruned_while_live_ones_between_them_still_receive()
    {
        var a = Make("A");
        var b = Make("B");
        var c = Make("C");
        var d = Make("D");
        foreach (var l in new[] { a, b, c, d }) clNotificationCenter.AddObserver(l, "NTF_TEST");
        SceneObject.Destroy(a.gameObject);
        SceneObject.Destroy(c); // only the component goes; its object stays
        _scope.Host.Step();

        clNotificationCenter.PostNotification(null, "NTF_TEST");
        Assert.Equal(["B", "D"], Trace);
        // The dead entries sit at indexes 0 and 2 of four. A forward walk that removed index 0 and
        // still moved on to 1 would skip B, so both the calls and the remaining list are checked.
        Assert.Equal(new Component[] { b, d }, Table["NTF_TEST"]);
    }

    [Fact]
    public void An_observer_without_a_handler_is_passed_over_silently()
    {
        var deaf = new GameObject("deaf").AddComponent<Deaf>();
        var b = Make("B");
        // Registered ahead of B, so a walk that stopped at the missing handler would leave Trace
        // empty.
        clNotificationCenter.AddObserver(deaf, "NTF_TEST");
        clNotificationCenter.AddObserver(b, "NTF_TEST");
        using var log = Log.Capture();
        clNotificationCenter.PostNotification(null, "NTF_TEST");
        Assert.Equal(["B"], Trace);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Every_component_of_the_observer_object_with_the_handler_receives_the_record()
    {
        var a = Make("A");
        a.gameObject.AddComponent<Sidekick>();
        var sender = Make("S");
        var data = new Hashtable { ["result"] = 3, ["dataStr"] = "7" };
        // Only the Listener is registered; the Sidekick is reached because the post goes to the
        // components of the observer's object.
        clNotificationCenter.AddObserver(a, "NTF_TEST");
        clNotificationCenter.PostNotification(sender, "NTF_TEST", data);
        Assert.Equal(["A", "sidekick"], Trace);
        Assert.NotNull(a.Last);
        Assert.Same(sender, a.Last.pSender);
        Assert.Equal("NTF_TEST", a.Last.pName);
        // Checks identity, not equal content: the handler gets the very table that the sender
        // passed.
        Assert.Same(data, a.Last.pData);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Absent_names_are_reported_and_ignored(string? name)
    {
        var a = Make("A");
        // Counted before the capture starts, so the comparison doesn't depend on the table being
        // empty.
        int before = Table.Count;
        using var log = Log.Capture();
        clNotificationCenter.AddObserver(a, name!);
        Assert.Equal(before, Table.Count);
        clNotificationCenter.PostNotification(a, name!);
        Assert.Equal(["Null name specificed for notification in AddObserver.", "Null name sent to PostNotification."], log.Lines);
    }

    [Fact]
    public void A_handler_that_reposts_its_own_message_is_stopped_with_one_line()
    {
        var a = Make("A");
        clNotificationCenter.AddObserver(a, "NTF_AGAIN");
        using var log = Log.Capture();
        clNotificationCenter.PostNotification(null, "NTF_AGAIN");
        // A single line also shows that the nested calls don't each report again while they
        // return.
        Assert.Equal(["ERROR: Infinite loop prevented in PostNotification: NTF_AGAIN"], log.Lines);

        // The depth count unwound: the bus still delivers afterwards.
        var b = Make("B");
        clNotificationCenter.AddObserver(b, "NTF_TEST");
        clNotificationCenter.PostNotification(null, "NTF_TEST");
        Assert.Equal(["B"], Trace);
    }

    [Fact]
    public void The_bus_lives_on_its_own_object_and_is_rebuilt_empty_when_that_object_is_gone()
    {
        var bus = clNotificationCenter.Instance;
        Assert.Same(bus, clNotificationCenter.Instance);
        Assert.Same(bus.gameObject, GameObject.Find("Notification Center"));
        // Puts an entry in the old table, so the empty table below proves that nothing was carried
        // over.
        clNotificationCenter.AddObserver(Make("A"), "NTF_TEST");

        SceneObject.Destroy(bus.gameObject);
        _scope.Host.Step();
        var fresh = clNotificationCenter.Instance;
        Assert.NotSame(bus, fresh);
        Assert.Empty(fresh.pNotifications);
    }

    [Fact]
    public void Quitting_forgets_the_bus_and_removing_afterwards_builds_nothing()
    {
        var a = Make("A");
        clNotificationCenter.AddObserver(a, "NTF_TEST");
        var bus = clNotificationCenter.Instance;
        _scope.Host.World.Shutdown(); // OnApplicationQuit, then every object goes

        using var host = new HeadlessHost();
        clNotificationCenter.RemoveObserver(a, "NTF_TEST");
        // Must come before the next read of Instance, which builds a bus; here it shows that
        // RemoveObserver alone built none.
        Assert.Null(GameObject.Find("Notification Center"));
        Assert.NotSame(bus, clNotificationCenter.Instance);
        Assert.Empty(clNotificationCenter.Instance.pNotifications);
    }
}
