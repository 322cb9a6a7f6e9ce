/*
 * Checks that a value held in an EngineLocal belongs to one engine, and that Value goes through
 * whichever engine is current on the calling thread. Starting or running a TestEngine makes it
 * current, so the tests switch engines by running frames and then read the same static fields
 * again. Holder stores itself on Awake and Count holds a plain number with an initial value.
 */
using Offroad.Platform.Core;
using Offroad.Platform.Tests.Support;

namespace Offroad.Platform.Tests.Scenes;

public class EngineLocalTests
{
    private sealed class Holder : Component
    {
        public static readonly EngineLocal<Holder?> Instance = new();
        protected override void Awake() => Instance.Value = this;
    }

    private static readonly EngineLocal<int> Count = new(4);

    [Fact]
    public void Each_engine_on_a_thread_keeps_its_own_value_and_the_one_that_ran_last_is_read()
    {
        // Awake has run by the time the constructor returns, so Instance can be read on the next
        // line.
        using var a = new TestEngine(e => e.CreateObject("A").AddComponent<Holder>());
        var inA = Holder.Instance.Value;
        using var b = new TestEngine(e => e.CreateObject("B").AddComponent<Holder>());
        var inB = Holder.Instance.Value;

        Assert.Equal("A", inA!.SceneObject.Name);
        Assert.Equal("B", inB!.SceneObject.Name);
        a.Frames(1);
        Assert.Same(inA, Holder.Instance.Value);
        // Engine a ran last, so the 9 is stored for a. Get reads it back further down while b is
        // current.
        Count.Value = 9;
        b.Frames(1);
        Assert.Same(inB, Holder.Instance.Value);
        Assert.Equal(4, Count.Value); // b never set it: the initial value, not a's
        Assert.Equal(9, Count.Get(a.Engine));
    }

    [Fact]
    public void A_disposed_engine_leaves_nothing_behind_and_a_thread_without_one_reads_the_initial_value()
    {
        var a = new TestEngine(e => e.CreateObject("A").AddComponent<Holder>());
        Count.Value = 7;
        a.Dispose();

        Assert.Null(Engine.Current);
        Assert.Null(Holder.Instance.Value);
        Assert.Equal(4, Count.Value);
        Assert.Equal(4, Count.Get(a.Engine));
        Holder.Instance.Value = null; // clearing with no engine is harmless
        // With no current engine there is nowhere to keep a 5, so the write throws instead of
        // being lost.
        Assert.Throws<InvalidOperationException>(() => Count.Value = 5);
    }

    [Fact]
    public void An_engine_disposed_on_another_thread_is_no_longer_the_current_one_where_it_ran()
    {
        using var made = new ManualResetEventSlim();
        using var disposed = new ManualResetEventSlim();
        TestEngine? engine = null;
        Engine? seen = null;
        var owner = new Thread(() =>
        {
            engine = new TestEngine(e => e.CreateObject("A").AddComponent<Holder>());
            made.Set();
            // Engine.Current must be read on the thread that made the engine, and only after the
            // other thread has disposed it.
            disposed.Wait();
            seen = Engine.Current;
        });
        owner.Start();
        made.Wait();
        engine!.Dispose();
        disposed.Set();
        owner.Join();
        Assert.Null(seen);
    }

    [Fact]
    public void Engines_on_two_threads_at_once_do_not_see_each_others_values()
    {
        using var ready = new Barrier(2);
        var seen = new string?[2];
        // ToArray matters because Select is lazy: without it the second loop would build new
        // threads and join those, unstarted.
        var threads = new[] { "one", "two" }.Select((name, i) => new Thread(() =>
        {
            using var t = new TestEngine(e => e.CreateObject(name).AddComponent<Holder>());
            ready.SignalAndWait(); // both engines made before either runs
            t.Frames(3);
            // The second meeting holds both reads back until both engines have run their frames.
            ready.SignalAndWait();
            seen[i] = Holder.Instance.Value?.SceneObject.Name;
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Equal(new[] { "one", "two" }, seen);
    }
}
