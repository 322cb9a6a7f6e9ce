/*
 * Drives level 7's tiger episode through a real game: the meeting, the bars before the den, the
 * ways the level ends, and the chase. Each test builds its own StoryLevel, brings about one
 * situation by teleporting onto a tagged volume or switching the chasing tiger on directly, then
 * advances the game by frames or seconds and reads the outcome from the scene objects. Volumes and
 * timers act only as the game runs, so a teleport or a key press has to be followed by frames
 * before its effect is asserted. Delays are differences of the engine's own clock, not of real
 * time.
 */
using Offroad.Game.Story;

namespace Offroad.Game.Tests.Story;

public class TigerEncounterTests
{
    [Fact]
    public void The_meeting_takes_the_controls_for_13_5_seconds_then_lets_the_chasing_tiger_loose()
    {
        using var s = new StoryLevel(7);
        var meeting = s.Tagged("Sheru").Single();
        // The chasing tiger must start switched off, or its being active at the end would not show
        // that the meeting released it.
        Assert.False(s.Route.sheru1!.ActiveSelf);
        // Read before the teleport, so the measured time includes the two frames run below; the
        // 0.1 s either side of 13.5 has to cover them.
        double t0 = s.Game.Engine.Clock.Time;
        s.Teleport(meeting);
        s.Game.Frames(2);
        Assert.False(s.Controls.ActiveSelf);
        Assert.True(s.Body.IsKinematic);
        Assert.False(meeting.ActiveSelf);
        s.Until(() => s.Controls.ActiveSelf, 20);
        Assert.InRange(s.Game.Engine.Clock.Time - t0, 13.4, 13.6);
        Assert.False(s.Body.IsKinematic);
        Assert.True(s.Route.sheru1!.ActiveSelf, "the chase is on");
        Assert.False(s.Route.Sheru!.ActiveSelf, "the tiger met is gone");
        Assert.All(s.Route.ThingsOffCube, o => Assert.True(o!.ActiveSelf));

        // The moment the controls are back: the cue, until the gas has been held a moment.
        var cue = s.Game.Object("HoldTheGas");
        Assert.True(cue.ActiveInHierarchy, "HOLD THE GAS! shows with the controls");
        Assert.Equal(GasCue.Words, cue.FindChild("Text")!.GetComponent<Offroad.Platform.Ui.Text>()!.Value);
        s.Seconds(1.5);
        Assert.True(cue.ActiveInHierarchy, "it stays while the gas is not held");
        s.Gas.Press();
        // Press leaves the gas down until it is released, so the hold lasts through this wait; the
        // extra 0.2 s leaves a few frames for the cue to go.
        s.Seconds(GasCue.HeldSeconds + 0.2);
        Assert.False(cue.ActiveInHierarchy, "the gas held, it goes");
    }

    [Fact]
    public void The_bars_across_the_way_to_the_den_stand_well_off_the_way_out()
    {
        // The meeting is wide and the way out turns from the den by little more than a third of a right angle: a
        // driver who met the tiger beside the line, facing the den, runs wide of the turn with the gas held.
        using var s = new StoryLevel(7, handOver: false);
        var path = s.Route.Path;
        var meeting = s.Tagged("Sheru").Single().Transform.Position;
        var den = s.Tagged("SheruOff").Single().Transform.Position;
        foreach (var bar in s.Route.ThingsOffCube)
        {
            var p = bar!.Transform.Position;
            // Pairs each path point with the next, so n points give n - 1 segments, and keeps the
            // distance to the nearest one. A path of fewer than two points would make Min throw.
            float clear = path.Zip(path.Skip(1), (a, b) => DistanceToSegment(p, a, b)).Min();
            Assert.True(clear > 18f, $"a bar {clear:0.0} m from the route");
            // Still across the way there: between the meeting and the den's edge.
            Assert.True(DistanceToSegment(p, meeting, den) < 6f && System.Numerics.Vector3.Distance(p, den) > 15f, "a bar on the way to the den, short of it");
        }
    }

    /// <summary>
    /// Distance on the ground plane, heights ignored. The point is projected onto the line and t is
    /// clamped to the segment: from (0, 0) to (10, 0), the point (5, 4) gives t = 0.5 and distance
    /// 4, while (13, 4) gives 1.3, clamped to 1, and distance 5 from the end. A segment of no
    /// length takes t = 0, the distance to its start.
    /// </summary>
    private static float DistanceToSegment(System.Numerics.Vector3 p, System.Numerics.Vector3 a, System.Numerics.Vector3 b)
    {
        var (p2, a2, b2) = (new System.Numerics.Vector2(p.X, p.Z), new System.Numerics.Vector2(a.X, a.Z), new System.Numerics.Vector2(b.X, b.Z));
        var ab = b2 - a2;
        float t = ab.LengthSquared() > 0f ? Math.Clamp(System.Numerics.Vector2.Dot(p2 - a2, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return System.Numerics.Vector2.Distance(p2, a2 + ab * t);
    }

    /// <summary>
    /// The last column is the expected delay from the teleport to the panel; the "none" row returns
    /// before it is used.
    /// </summary>
    [Theory]
    [InlineData("SheruOff", false, "fail", 4.5)]
    [InlineData("thingsoff", true, "complete", 2.0)]
    [InlineData("thingsoff", false, "none", 0)]
    public void The_fail_volume_and_the_escape_end_the_level_and_the_escape_needs_the_gas_held(string tag, bool gas, string outcome, double seconds)
    {
        using var s = new StoryLevel(7);
        // The gas goes down a frame before the teleport, so the volume is entered with it already
        // held.
        if (gas) s.Gas.Press();
        s.Game.Frames(1);
        double t0 = s.Game.Engine.Clock.Time;
        s.Teleport(s.Tagged(tag).Single());
        s.Game.Frames(2);
        if (outcome == "none")
        {
            // Twice the 2.0 s that the completing row needs, so a late completion would be seen
            // here.
            s.Seconds(4);
            Assert.False(s.Gm.CompletePanel!.ActiveInHierarchy || s.Gm.FailPanel!.ActiveInHierarchy);
            Assert.False(s.Gm.OnlyBloodScreen!.ActiveSelf);
            return;
        }
        if (tag == "SheruOff") Assert.True(s.Route.Ins4!.ActiveInHierarchy);
        else Assert.True(s.Gm.OnlyBloodScreen!.ActiveSelf, "the blood overlay shows");
        var panel = outcome == "fail" ? s.Gm.FailPanel! : s.Gm.CompletePanel!;
        s.Until(() => panel.ActiveInHierarchy, 10);
        Assert.InRange(s.Game.Engine.Clock.Time - t0, seconds - 0.1, seconds + 0.1);
        if (tag == "SheruOff") Assert.False(s.Route.Ins4!.ActiveInHierarchy);
        else
        {
            Assert.False(s.Gm.OnlyBloodScreen!.ActiveSelf);
            Assert.False(Offroad.Game.Story.ThingsOnOff.Intance!.L7!.ActiveSelf, "the reserve is left behind");
        }
    }

    [Fact]
    public void The_escape_ends_the_chase_so_the_tiger_never_reaches_the_stopped_vehicle_nor_logs()
    {
        using var s = new StoryLevel(7);
        var tiger = s.Route.sheru1!;
        // Switching the tiger on by hand skips the 13.5 s meeting.
        tiger.SetActive(true); // the chase is on
        s.Seconds(1);
        s.Gas.Press();
        s.Game.Frames(1);
        s.Teleport(s.Tagged("thingsoff").Single());
        s.Until(() => s.Gm.CompletePanel!.ActiveInHierarchy, 5);
        // Lines logged up to the panel's appearance are allowed; the check below skips this many
        // and looks only at what the next 60 s add.
        int lines = s.Game.Engine.Log.Lines.Count;
        s.Seconds(60);
        float gap = System.Numerics.Vector3.Distance(tiger.Transform.Position, s.Buggy.Transform.Position);
        Assert.True(gap > DistanceCalculate.Reach * 3, $"the tiger stays behind: {gap:0.0} m away");
        var attack = tiger.GetComponent<DistanceCalculate>()!;
        Assert.False(attack.Attacked);
        Assert.False(s.Gm.BloodScreen!.ActiveSelf);
        Assert.DoesNotContain("Check Distance", s.Game.Engine.Log.Lines.Skip(lines));
        Assert.False(s.Gm.FailPanel!.ActiveInHierarchy);
    }

    [Fact]
    public void The_chasing_tiger_follows_the_target_of_the_chosen_vehicle()
    {
        // A car other than the first, so a tiger tied to a fixed vehicle would fail the identity
        // checks.
        using var s = new StoryLevel(7, car: 2);
        s.Route.sheru1!.SetActive(true);
        s.Game.Frames(2);
        var follow = s.Route.sheru1.GetComponent<Sheru1>()!;
        Assert.Same(s.Gm.Buggies[2], follow.tryy);
        Assert.Same(s.Gm.Buggies[2].Transform, follow.Player);
        var agent = follow.Sheru!;
        float before = System.Numerics.Vector3.Distance(agent.Transform.Position, s.Buggy.Transform.Position);
        s.Seconds(2);
        float after = System.Numerics.Vector3.Distance(agent.Transform.Position, s.Buggy.Transform.Position);
        // More than 8 m gained in 2 s, a mean closing speed above 4 m/s.
        Assert.True(after < before - 8f, $"the tiger closes in: {before:0.0} m, then {after:0.0} m");
    }
}
