/*
 * Checks two engine services that behaviours use: calling methods by name with SendMessage, and
 * coroutines. The message test puts two receivers on one object and compares what each recorded.
 * The coroutine tests run a routine that stamps each stage with the frame number, so the trace
 * shows exactly when each kind of wait ended. Frames of 0.1 s keep the timing easy to follow by
 * hand.
 */
using System.Collections;
using Pellmoor.Engine;

namespace Pellmoor.Tests.Engine;

public sealed class MessagesAndRoutinesTests
{
    /// <summary>
    /// Ping is private and declared here, while the test adds the derived class, so the lookup has
    /// to search base classes for private methods too.
    /// </summary>
    private class Receiver : Behaviour
    {
        public readonly List<string> Got = new();
#pragma warning disable IDE0051 // reached only by name: the message reaches private methods too
        private void Ping() => Got.Add("ping");
#pragma warning restore IDE0051
        public void Say(string text) => Got.Add("say " + text);
        public virtual void Hook() => Got.Add("base hook");
    }

    private sealed class DerivedReceiver : Receiver
    {
        /// <summary>
        /// The method exists in both classes, but a message must run it once, and the override is
        /// the one that runs.
        /// </summary>
        public override void Hook() => Got.Add("derived hook");
    }

    /// <summary>
    /// Shares the name Ping with the receiver but not its type, to show that a message reaches each
    /// matching component and does not stop at the first.
    /// </summary>
    private sealed class Other : Behaviour
    {
        public int Pings;
        public void Ping() => Pings++;
    }

    [Fact]
    public void SendMessage_calls_every_component_with_that_method_once_and_passes_the_argument()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("r");
        var rec = go.AddComponent<DerivedReceiver>();
        var other = go.AddComponent<Other>();
        Assert.True(go.SendMessage("Ping"));
        Assert.True(go.SendMessage("Say", "hi"));
        Assert.True(go.SendMessage("Hook"));
        // The result tells whether a method was found; an unknown name gives false and does not
        // throw.
        Assert.False(go.SendMessage("NoSuchMethod"));
        Assert.Equal(["ping", "say hi", "derived hook"], rec.Got);
        Assert.Equal(1, other.Pings);
        go.SetActive(false);
        // An inactive object receives nothing, although both components have the method.
        Assert.False(go.SendMessage("Ping"));
    }

    private sealed class Routines : Behaviour
    {
        public readonly List<string> Trace = new();
        public bool Flag;

        public IEnumerator Main()
        {
            Trace.Add("start@" + Time.frameCount);
            yield return null;
            Trace.Add("next@" + Time.frameCount);
            yield return new WaitForSeconds(0.5f);
            Trace.Add("waited@" + Time.frameCount);
            // The nested routine starts in the same frame, and when it ends the outer one goes on
            // in that very frame, without losing one more.
            yield return Nested();
            Trace.Add("after nested@" + Time.frameCount);
            yield return new WaitUntil(() => Flag);
            Trace.Add("flag@" + Time.frameCount);
        }

        private IEnumerator Nested()
        {
            Trace.Add("nested@" + Time.frameCount);
            yield return null;
        }
    }

    [Fact]
    public void Coroutines_resume_on_null_seconds_nested_routines_and_conditions()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var r = new GameObject("r").AddComponent<Routines>();
        host.Step(); // frame 1
        // The routine runs up to its first yield inside this call, which is why the start is
        // stamped with frame 1.
        r.StartCoroutine(r.Main());
        Assert.Equal(["start@1"], r.Trace);
        host.Step(); // frame 2: after null
        host.Run(5); // frames 3..7: 0.5 s has passed at frame 7, the nested routine runs at once
        host.Run(5); // frame 8 leaves the nested routine; 8..12 wait for the flag
        // Set between frames 12 and 13, so the condition is first seen as true in frame 13.
        r.Flag = true;
        host.Step(); // frame 13
        Assert.Equal(["start@1", "next@2", "waited@7", "nested@7", "after nested@8", "flag@13"], r.Trace);
    }

    [Fact]
    public void Frozen_time_holds_game_waits_and_routines_stop_with_their_object()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var r = new GameObject("r").AddComponent<Routines>();
        r.StartCoroutine(r.Main());
        host.Step();
        Time.timeScale = 0f;
        host.Run(20);
        Assert.Equal(2, r.Trace.Count); // still waiting for 0.5 s of game time
        Assert.Equal(0f, Time.deltaTime);
        // One normal frame and 20 frozen ones make about 2.1 s of unscaled time, while game time
        // stands still.
        Assert.True(Time.unscaledTime > 2f);
        Time.timeScale = 1f;
        r.gameObject.SetActive(false);
        // Ten frames would be 1 s, more than the 0.5 s wait, so an unchanged trace shows that the
        // routine was stopped and not just delayed.
        host.Run(10);
        Assert.Equal(2, r.Trace.Count);
        Assert.Equal(0, host.World.Coroutines.Count);
    }
}
