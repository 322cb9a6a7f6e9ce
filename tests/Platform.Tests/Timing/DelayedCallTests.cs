/*
 * Checks calls scheduled by method name with Invoke: when they fall due in game time, their order
 * within a frame, cancelling, and failures. Make() supplies a running engine with 0.1 s frames and
 * a Caller whose methods record their name and frame number, so one list shows both what ran and
 * when.
 */
using Offroad.Platform.Core;
using Offroad.Platform.Tests.Support;

namespace Offroad.Platform.Tests.Timing;

public class DelayedCallTests
{
    private sealed class Caller : Component
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Private on purpose of the test: Invoke must find an operation by name whatever its
        /// access.
        /// </summary>
        private void Ring() => Calls.Add($"Ring@{Time.FrameCount}");
        public void Knock() => Calls.Add($"Knock@{Time.FrameCount}");
        public void Boom() => throw new InvalidOperationException("delayed-boom");
        public void Again() { Calls.Add($"Again@{Time.FrameCount}"); Invoke(nameof(Again), 0.2f); }
    }

    private static (TestEngine, Caller) Make()
    {
        Caller? c = null;
        var t = new TestEngine(0.1f, e => c = e.CreateObject("C").AddComponent<Caller>());
        // The scene action fills in c while the scene is built. This frame also makes FrameCount
        // 1, so the first frame a test runs is number 2.
        t.Frames(1);
        return (t, c!);
    }

    [Theory]
    [InlineData(1f, 3)]
    [InlineData(0.5f, 6)]
    [InlineData(2f, 2)]
    public void A_delayed_call_runs_after_its_game_seconds(float scale, int frames)
    {
        var (t, c) = Make();
        using var _ = t;
        t.Engine.Clock.TimeScale = scale;
        c.Invoke("Ring", 0.3f);
        Assert.True(c.IsInvoking("Ring"));
        // A frame adds 0.1 * scale of game time, so 0.3 s takes 3 frames at scale 1, 6 at 0.5, and
        // 2 at scale 2, where 1.5 rounds up. Stopping one frame short proves that the call is not
        // early.
        t.Frames(frames - 1);
        Assert.Empty(c.Calls);
        t.Frames(1);
        Assert.Equal(new[] { $"Ring@{1 + frames}" }, c.Calls);
        Assert.False(c.IsInvoking("Ring"));
        t.Frames(5);
        Assert.Single(c.Calls);
    }

    [Fact]
    public void Delayed_calls_stand_still_at_time_scale_zero()
    {
        var (t, c) = Make();
        using var _ = t;
        c.Invoke("Ring", 0.1f);
        t.Engine.Clock.TimeScale = 0f;
        t.Frames(10);
        Assert.Empty(c.Calls);
        t.Engine.Clock.TimeScale = 1f;
        t.Frames(1);
        Assert.Single(c.Calls);
    }

    [Fact]
    public void Delayed_calls_due_together_run_in_the_order_they_were_made_after_routines()
    {
        var (t, c) = Make();
        using var _ = t;
        c.Invoke("Knock", 0.2f);
        c.Invoke("Ring", 0.1f); // due earlier, made later
        c.StartRoutine(Routine(c));
        t.Engine.Clock.TimeScale = 3f; // one frame of 0.3 s: all three are due in it
        t.Frames(1);
        // Knock comes before Ring although Ring was due 0.1 s sooner: within a frame the order of
        // the Invoke calls decides, not the due time.
        Assert.Equal(new[] { "Routine@2", "Knock@2", "Ring@2" }, c.Calls);

        static System.Collections.IEnumerator Routine(Caller c)
        {
            yield return Offroad.Platform.Timing.Wait.Seconds(0.2f);
            c.Calls.Add($"Routine@{c.Time.FrameCount}");
        }
    }

    [Fact]
    public void A_delayed_call_runs_while_its_object_is_off()
    {
        var (t, c) = Make();
        using var _ = t;
        c.Invoke("Ring", 0.2f);
        c.SceneObject.SetActive(false);
        t.Frames(2);
        Assert.Single(c.Calls);
    }

    [Fact]
    public void Cancel_by_name_cancels_that_operation_and_cancel_all_every_one()
    {
        var (t, c) = Make();
        using var _ = t;
        c.Invoke("Ring", 0.1f);
        c.Invoke("Knock", 0.1f);
        c.CancelInvoke("Ring");
        t.Frames(2);
        Assert.Equal(new[] { "Knock@2" }, c.Calls);

        c.Invoke("Ring", 0.1f);
        c.Invoke("Knock", 0.1f);
        c.CancelInvoke();
        // Checked before another frame runs, so cancelling must empty the scheduler at once.
        Assert.Equal(0, t.Engine.Scheduler.DelayedCallCount);
        t.Frames(2);
        Assert.Single(c.Calls);
    }

    [Fact]
    public void Destroying_the_component_cancels_its_delayed_calls()
    {
        var (t, c) = Make();
        using var _ = t;
        c.Invoke("Again", 0.1f); // reschedules itself each time
        t.Frames(2);
        Assert.Single(c.Calls);
        t.Engine.Destroy(c.SceneObject);
        t.Frames(1);
        Assert.Equal(0, t.Engine.Scheduler.DelayedCallCount);
        // Again ran in frame 2 and is due once more in frame 4, the frame in which the object is
        // destroyed. Taking the count after that frame keeps the test independent of whether that
        // last call still ran.
        int before = c.Calls.Count;
        t.Frames(5);
        Assert.Equal(before, c.Calls.Count);
    }

    [Fact]
    public void A_delayed_call_that_throws_or_names_no_operation_is_logged_and_the_frame_goes_on()
    {
        var (t, c) = Make();
        using var _ = t;
        c.Invoke("Boom", 0.1f);
        c.Invoke("NoSuchOperation", 0.1f);
        c.Invoke("Ring", 0.1f);
        t.Frames(1);
        Assert.Equal(new[] { "Ring@2" }, c.Calls);
        // One for the exception from Boom and one for the name that matches no method. Ring, made
        // last, still runs in the same frame.
        Assert.Equal(2, t.Engine.ExceptionCount);
        Assert.True(t.Engine.Log.Contains("delayed-boom"));
        Assert.True(t.Engine.Log.Contains("NoSuchOperation"));
    }
}
