/*
 * Drives tweens through a TestEngine in fixed frames and checks values at exact times. A test gets
 * an engine and an object from Make, starts tweens with the Tweens factory methods and their
 * chained setters, moves time on with Seconds, then reads the transform, the fill or a completion
 * counter. Nothing advances between those calls, so changes made before the next Seconds are in
 * place when the next frame runs.
 */
using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Tests.Support;
using Offroad.Platform.Tweens;
using Offroad.Platform.Ui;

namespace Offroad.Platform.Tests.Tweens;

using Tweens = Offroad.Platform.Tweens.Tweens;

public class TweenTests
{
    // 1/16 s frames add up exactly, so tween times land on frame boundaries.
    private const float Step = 1f / 16f;

    /// <summary>
    /// Hands ownership of the engine to the caller, which disposes it through "using var _ = t",
    /// since a deconstructed variable can't carry the using itself.
    /// </summary>
    private static (TestEngine t, SceneObject obj) Make()
    {
        var t = new TestEngine(Step);
        var obj = t.Engine.CreateObject("Thing");
        return (t, obj);
    }

    /// <summary>
    /// Rounds to whole frames, so pass multiples of 1/16 s: 0.25 s gives 4 frames, while 0.1 s
    /// would become 2 frames, or 0.125 s.
    /// </summary>
    private static void Seconds(TestEngine t, float seconds) => t.Frames((int)MathF.Round(seconds / Step));

    [Fact]
    public void Move_reaches_its_target_at_its_duration_and_completes_once()
    {
        var (t, obj) = Make();
        using var _ = t;
        int done = 0;
        var tween = Tweens.Move(obj, new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        Seconds(t, 0.5f);
        Assert.Equal(2f, obj.Transform.Position.X, 4);
        Assert.Equal(0, done);
        Seconds(t, 0.5f);
        Assert.Equal(new Vector3(4, 0, 0), obj.Transform.Position);
        Assert.Equal(1, done);
        Assert.True(tween.IsComplete);
        // Two more seconds would show a second completion, or a finished tween still held by the
        // system.
        Seconds(t, 2f);
        Assert.Equal(1, done);
        Assert.Equal(0, TweenSystem.Of(t.Engine).ActiveCount);
    }

    [Fact]
    public void Default_ease_is_out_quad_and_move_is_in_world_space()
    {
        var (t, obj) = Make();
        using var _ = t;
        var parent = t.Engine.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        obj.SetParent(parent);
        // Zero local position puts the object at world (10, 0, 0). The world target (10, 0, 8) is
        // therefore local (0, 0, 8), which tells world space from local space at the end.
        obj.Transform.LocalPosition = Vector3.Zero;
        var tween = Tweens.Move(obj, new Vector3(10, 0, 8), 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        Seconds(t, 0.5f);
        Assert.Equal(6f, obj.Transform.Position.Z, 4); // out-quad at half time is 0.75
        Seconds(t, 0.5f);
        Assert.Equal(new Vector3(0, 0, 8), obj.Transform.LocalPosition);
    }

    [Fact]
    public void Delay_holds_the_start_and_start_values_are_taken_when_it_ends()
    {
        var (t, obj) = Make();
        using var _ = t;
        Tweens.Scale(obj, 1f, 0.5f).SetDelay(0.25f).SetEase(Ease.Linear);
        obj.Transform.LocalScale = Vector3.Zero; // the pop-in sets its start after asking for the tween
        Seconds(t, 0.25f);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
        // The delay used up the first 0.25 s, so this is half of the 0.5 s run, and linear easing
        // from the late start of 0 gives 0.5.
        Seconds(t, 0.25f);
        Assert.Equal(0.5f, obj.Transform.LocalScale.X, 4);
        Seconds(t, 0.25f);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }

    [Theory]
    // time, expected scale for 3 yoyo loops of 0.5 s from 0 to 1
    [InlineData(0.25f, 0.5f, LoopType.Yoyo, 3)]
    [InlineData(0.5f, 1f, LoopType.Yoyo, 3)]
    [InlineData(0.75f, 0.5f, LoopType.Yoyo, 3)]
    [InlineData(1.0f, 0f, LoopType.Yoyo, 3)]
    [InlineData(1.25f, 0.5f, LoopType.Yoyo, 3)]
    [InlineData(1.5f, 1f, LoopType.Yoyo, 3)]
    [InlineData(3f, 1f, LoopType.Yoyo, 3)]
    [InlineData(3f, 0f, LoopType.Yoyo, 2)]        // an even yoyo ends where it began
    [InlineData(0.75f, 0.5f, LoopType.Restart, 2)]
    [InlineData(3f, 1f, LoopType.Restart, 2)]
    [InlineData(10.25f, 0.5f, LoopType.Yoyo, -1)]  // endless: odd half-seconds go back down
    public void Loops_play_forward_and_back(float time, float expected, LoopType type, int loops)
    {
        var (t, obj) = Make();
        using var _ = t;
        obj.Transform.LocalScale = Vector3.Zero;
        int done = 0;
        Tweens.Scale(obj, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => done++);
        // At 0.75 s a loop and a half has run. Yoyo is then half way back from 1 and Restart half
        // way up again from 0, so both read 0.5.
        Seconds(t, time);
        Assert.Equal(expected, obj.Transform.LocalScale.X, 4);
        // Completion is due after all loops together: three loops of 0.5 s end at 1.5 s, so 1.25 s
        // expects 0 and 1.5 s expects 1. An endless tween has loops at -1 and expects 0.
        Assert.Equal(loops > 0 && time >= 0.5f * loops ? 1 : 0, done);
    }

    [Fact]
    public void Destroying_the_target_kills_its_tweens_without_completion()
    {
        var (t, obj) = Make();
        using var _ = t;
        int done = 0;
        Tweens.Move(obj, new Vector3(5, 0, 0), 1f).OnComplete(() => done++);
        Tweens.Scale(obj, 3f, 1f).OnComplete(() => done++);
        Seconds(t, 0.25f);
        t.Engine.Destroy(obj);
        t.Frames(1);
        // Runs past the 1 s duration, when both completions would have fired had the tweens lived
        // on.
        Seconds(t, 2f);
        Assert.Equal(0, done);
        Assert.Equal(0, TweenSystem.Of(t.Engine).ActiveCount);
        // The transform can still be read after the destroy. Out-quad at a quarter of the time is
        // about 0.44, so the object had come roughly 2.2 of the 5 units.
        Assert.True(obj.Transform.Position.X < 5f);
    }

    [Fact]
    public void Kill_with_completion_jumps_to_the_end_and_reports_once_and_plain_kill_freezes()
    {
        var (t, obj) = Make();
        using var _ = t;
        var other = t.Engine.CreateObject("Other");
        int done = 0, otherDone = 0;
        var a = Tweens.Move(obj, new Vector3(8, 0, 0), 1f).SetDelay(0.5f).OnComplete(() => done++);
        var b = Tweens.Move(other, new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => otherDone++);
        // At this point a is still inside its 0.5 s delay, so completing it has to reach the end
        // without ever having started. Meanwhile b is a quarter of the way to 8, which is the 2
        // checked below.
        Seconds(t, 0.25f);
        a.Kill(complete: true);
        // The repeated kill must not raise the completion again.
        a.Kill(complete: true);
        b.Kill();
        float frozen = other.Transform.Position.X;
        Seconds(t, 1f);
        Assert.Equal(8f, obj.Transform.Position.X);
        Assert.Equal(1, done);
        Assert.Equal(2f, frozen, 4);
        Assert.Equal(frozen, other.Transform.Position.X);
        Assert.Equal(0, otherDone);
    }

    [Fact]
    public void Nothing_moves_at_time_scale_0_except_real_time_tweens()
    {
        var (t, obj) = Make();
        using var _ = t;
        var ui = t.Engine.CreateObject("Ui");
        Tweens.Move(obj, new Vector3(1, 0, 0), 0.5f).SetDelay(0.25f);
        Tweens.Scale(ui, 2f, 0.5f).SetIgnoreTimeScale().SetEase(Ease.Linear);
        t.Engine.Clock.TimeScale = 0f;
        // Both tweens get 2 s of real time but no scaled time, so the real-time one finishes and
        // the other does not even use up its delay.
        Seconds(t, 2f);
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        Assert.Equal(new Vector3(2f), ui.Transform.LocalScale);
        t.Engine.Clock.TimeScale = 1f;
        Seconds(t, 0.25f);
        Assert.Equal(Vector3.Zero, obj.Transform.Position); // the delay had not run either
        // With the 0.25 s above this makes 0.75 s of scaled time, the whole delay plus the whole
        // move.
        Seconds(t, 0.5f);
        Assert.Equal(new Vector3(1, 0, 0), obj.Transform.Position);
    }

    [Fact]
    public void Rotate_takes_the_short_way_round()
    {
        var (t, obj) = Make();
        using var _ = t;
        obj.Transform.EulerAngles = new Vector3(0, 350, 0);
        // From 350 to 10 is 20 degrees through 0. Turning the long way would face 180 at half
        // time.
        Tweens.Rotate(obj, new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        Seconds(t, 0.5f);
        float yaw = obj.Transform.EulerAngles.Y;
        // Rounding can leave the angle a hair to either side of 0, which reads as near 0 or near
        // 360.
        Assert.True(yaw < 0.01f || yaw > 359.99f, $"half way should face yaw 0, was {yaw}");
        Seconds(t, 0.5f);
        Assert.Equal(10f, obj.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Chained_fills_run_one_after_the_other_and_the_second_reads_the_latest_value()
    {
        var (t, obj) = Make();
        using var _ = t;
        var bar = obj.AddComponent<Image>();
        bar.FillAmount = 0f;
        float stat = 0.3f;
        // The lambda captures the variable and reads it when the first fill ends, so the 0.6 set
        // half way through is the target and not the 0.3 of this moment.
        Tweens.Fill(bar, 1f, 0.25f).SetEase(Ease.Linear).OnComplete(() => Tweens.Fill(bar, stat, 0.5f));
        Seconds(t, 0.125f);
        Assert.Equal(0.5f, bar.FillAmount, 4);
        stat = 0.6f;
        Seconds(t, 0.125f);
        Assert.Equal(1f, bar.FillAmount);
        Seconds(t, 1f);
        Assert.Equal(0.6f, bar.FillAmount, 4);
    }

    [Fact]
    public void A_throwing_completion_is_reported_and_the_frame_goes_on()
    {
        var (t, obj) = Make();
        using var _ = t;
        float value = 0f;
        // Ends at 0.25 s, while the float tween below still has half its run left, so that one
        // must survive the throw to reach 3.
        Tweens.Move(obj, Vector3.One, 0.25f).OnComplete(() => throw new InvalidOperationException("boom"));
        Tweens.Float(t.Engine, 0f, 3f, 0.5f, v => value = v).SetEase(Ease.Linear);
        Seconds(t, 1f);
        // A count of 1 after a full second also shows that the completion is not tried again on
        // later frames.
        Assert.Equal(1, t.Engine.ExceptionCount);
        Assert.Equal(3f, value);
    }
}
