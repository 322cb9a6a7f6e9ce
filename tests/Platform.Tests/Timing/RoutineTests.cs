using System.Collections;
using Offroad.Platform.Core;
using Offroad.Platform.Tests.Support;
using Offroad.Platform.Timing;

namespace Offroad.Platform.Tests.Timing;

public class RoutineTests
{
    /// <summary>A component whose routines write to a journal with the frame they ran in.</summary>
    private sealed class Runner : Component
    {
        public readonly List<string> Journal = new();
        public void Note(string what) => Journal.Add($"{what}@{Time.FrameCount}");
    }

    private static (TestEngine, Runner) Make(float frameSeconds = 0.1f)
    {
        Runner? runner = null;
        var t = new TestEngine(frameSeconds, e => runner = e.CreateObject("R").AddComponent<Runner>());
        t.Frames(1);
        return (t, runner!);
    }

    /// <summary>
    /// The wait comes from a function called once per step, so each yield gets a fresh wait object
    /// instead of one that has already run out. With count 1, "done" marks the frame in which that
    /// single wait ended.
    /// </summary>
    private static IEnumerator Steps(Runner r, Func<object?> wait, int count = 2)
    {
        for (int i = 0; i < count; i++)
        {
            r.Note("step" + i);
            yield return wait();
        }
        r.Note("done");
    }

    [Fact]
    public void Starting_runs_up_to_the_first_wait_inside_the_call_and_yield_null_resumes_each_next_frame()
    {
        var (t, r) = Make();
        using var _ = t;
        var routine = r.StartRoutine(Steps(r, () => null));
        // No frame has run since StartRoutine, so this entry was made inside the call itself.
        Assert.Equal(new[] { "step0@1" }, r.Journal);
        Assert.True(routine.IsRunning);
        t.Frames(3);
        // The third frame adds nothing, because the routine already finished in frame 3 and was
        // dropped from the scheduler.
        Assert.Equal(new[] { "step0@1", "step1@2", "done@3" }, r.Journal);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, t.Engine.Scheduler.RoutineCount);
    }

    [Theory]
    // time scale, wait kind, frames of 0.1 s until it resumes (null: not within 20 frames)
    [InlineData(1f, "game", 5)]
    [InlineData(0.5f, "game", 10)]
    [InlineData(0f, "game", null)]
    [InlineData(1f, "real", 5)]
    [InlineData(0f, "real", 5)]
    [InlineData(0.5f, "real", 5)]
    public void Waits_in_game_seconds_follow_the_time_scale_and_real_seconds_do_not(float scale, string kind, int? frames)
    {
        var (t, r) = Make(0.1f);
        using var _ = t;
        t.Engine.Clock.TimeScale = scale;
        r.StartRoutine(Steps(r, () => kind == "game" ? Wait.Seconds(0.5f) : Wait.RealSeconds(0.5f), count: 1));
        int ran = 0;
        // The cap of 20 frames ends the loop for a wait that never resumes, such as game seconds
        // at scale 0, and is then turned into null to match that row. At scale 0.5 each frame adds
        // 0.05 s, so 0.5 s takes 10.
        while (!r.Journal.Any(j => j.StartsWith("done")) && ran < 20) { t.Frames(1); ran++; }
        Assert.Equal(frames, ran < 20 ? ran : null);
    }

    [Theory]
    [InlineData(0.02f, 1f, 50)]
    [InlineData(0.01f, 0.5f, 50)]
    [InlineData(1f / 60f, 1f, 60)]
    [InlineData(0.03f, 0.3f, 10)]
    public void Wait_of_whole_frames_resumes_on_the_frame_it_is_due_not_one_late(float frame, float seconds, int expectedFrames)
    {
        // Frame steps like 0.02 are a shade under their decimal value as floats; that must not cost a frame.
        var (t, r) = Make(frame);
        using var _ = t;
        r.StartRoutine(Steps(r, () => Wait.Seconds(seconds), count: 1));
        r.StartRoutine(Steps(r, () => Wait.RealSeconds(seconds), count: 1));
        // As a float, 0.02 is about 0.0199999996, so 50 frames add up to just under 1 s. A strict
        // comparison would resume on frame 51; one frame short of the expected count nothing may
        // be done, and the next frame must finish both routines.
        t.Frames(expectedFrames - 1);
        Assert.DoesNotContain(r.Journal, j => j.StartsWith("done"));
        t.Frames(1);
        Assert.Equal(2, r.Journal.Count(j => j.StartsWith("done")));
    }

    [Fact]
    public void Wait_until_resumes_on_the_first_frame_the_condition_holds()
    {
        var (t, r) = Make();
        using var _ = t;
        bool open = false;
        r.StartRoutine(Steps(r, () => Wait.Until(() => open), count: 1));
        t.Frames(3);
        Assert.Equal(new[] { "step0@1" }, r.Journal);
        open = true;
        t.Frames(1);
        // Frames 2 to 4 see the condition false. It turns true before frame 5, which resumes the
        // routine in that same frame.
        Assert.Equal(new[] { "step0@1", "done@5" }, r.Journal);
    }

    [Fact]
    public void Wait_until_whose_condition_throws_is_logged_and_ends_that_routine_only()
    {
        var (t, r) = Make();
        using var _ = t;
        string? missing = null;
        // missing is null, so the condition throws when the scheduler evaluates it, outside the
        // body of the routine.
        var bad = r.StartRoutine(Steps(r, () => Wait.Until(() => missing!.Length > 0), count: 1));
        var good = r.StartRoutine(Steps(r, () => null, count: 3));
        t.Frames(4);
        Assert.False(bad.IsRunning);
        // The healthy routine notes steps in frames 1 to 3 and finishes in 4, so the failure next
        // to it cost it no frame.
        Assert.Contains("done@4", r.Journal);
        Assert.Equal(1, t.Engine.ExceptionCount);
        Assert.True(t.Engine.Log.Contains("NullReferenceException"));
        Assert.False(good.IsRunning);
    }

    [Fact]
    public void Yielding_a_routine_or_an_iterator_waits_for_it_to_finish()
    {
        var (t, r) = Make();
        using var _ = t;
        IEnumerator Outer()
        {
            r.Note("outer");
            // Yielding a bare iterator runs it as part of this routine, whereas the one below is
            // started separately and then waited for by its handle. Both must finish before Outer
            // goes on.
            yield return Steps(r, () => null, count: 2);
            r.Note("outer-after-nested");
            var other = r.StartRoutine(Steps(r, () => Wait.Seconds(0.2f), count: 1));
            yield return other;
            r.Note("outer-end");
        }
        r.StartRoutine(Outer());
        t.Frames(10);
        var order = r.Journal.Select(j => j[..j.IndexOf('@')]).ToList();
        Assert.Equal(new[] { "outer", "step0", "step1", "done", "outer-after-nested", "step0", "done", "outer-end" }, order);
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others_and_stop_all_ends_every_routine_of_the_owner()
    {
        var (t, r) = Make();
        using var _ = t;
        var a = r.StartRoutine(Steps(r, () => null, count: 10));
        var b = r.StartRoutine(Steps(r, () => null, count: 10));
        r.StopRoutine(a);
        t.Frames(1);
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        // Both note step0 on starting; only b is left to note step1 in the frame.
        Assert.Equal(3, r.Journal.Count); // a once, b twice
        r.StopAllRoutines();
        t.Frames(2);
        Assert.False(b.IsRunning);
        Assert.Equal(3, r.Journal.Count);
    }

    [Fact]
    public void Switching_the_object_off_ends_its_routines_but_disabling_only_the_component_does_not()
    {
        Runner? parentRunner = null, childRunner = null;
        using var t = new TestEngine(0.1f, e =>
        {
            var p = e.CreateObject("P");
            parentRunner = p.AddComponent<Runner>();
            childRunner = e.CreateObject("C", p).AddComponent<Runner>();
        });
        t.Frames(1);
        var onDisabledComponent = parentRunner!.StartRoutine(Steps(parentRunner, () => null, count: 100));
        parentRunner.Enabled = false;
        t.Frames(2);
        Assert.True(onDisabledComponent.IsRunning);
        // One entry from the start and two from the frames run while the component was disabled.
        Assert.Equal(3, parentRunner.Journal.Count);

        var onChild = childRunner!.StartRoutine(Steps(childRunner, () => null, count: 100));
        parentRunner.SceneObject.SetActive(false); // the child goes off with its parent
        // No frame runs between SetActive and these checks, so the routines must end within the
        // call, for the child as well as the parent.
        Assert.False(onDisabledComponent.IsRunning);
        Assert.False(onChild.IsRunning);
        parentRunner.SceneObject.SetActive(true);
        t.Frames(2);
        // Switching the object back on does not revive ended routines: the child keeps the one
        // entry from its start, and the parent its three.
        Assert.Single(childRunner.Journal);
        Assert.Equal(3, parentRunner.Journal.Count);
    }

    [Fact]
    public void Destroying_the_owner_ends_its_routines_at_the_end_of_the_frame()
    {
        var (t, r) = Make();
        using var _ = t;
        var routine = r.StartRoutine(Steps(r, () => null, count: 100));
        t.Engine.Destroy(r.SceneObject);
        Assert.True(routine.IsRunning); // still there until the frame ends
        t.Frames(1);
        Assert.False(routine.IsRunning);
        t.Frames(1);
        // The routine still runs in the frame that removes its owner, which gives step1 after the
        // step0 from the start. The later frame adds nothing.
        Assert.Equal(2, r.Journal.Count);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ended()
    {
        var (t, r) = Make();
        using var _ = t;
        IEnumerator Throws()
        {
            // Waiting first moves the exception out of StartRoutine and into a frame, where the
            // scheduler has to catch it.
            yield return null;
            throw new InvalidOperationException("routine-broke");
        }
        var routine = r.StartRoutine(Throws());
        t.Frames(2);
        Assert.False(routine.IsRunning);
        Assert.Equal(1, t.Engine.ExceptionCount);
        Assert.True(t.Engine.Log.Contains("routine-broke"));
    }
}
