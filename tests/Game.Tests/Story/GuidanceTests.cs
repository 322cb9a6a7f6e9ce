using System.Numerics;
using Offroad.Game.Guidance;
using Offroad.Game.Story;
using Offroad.Platform.Core;
using Offroad.Platform.Input;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;
using Xunit.Abstractions;

namespace Offroad.Game.Tests.Story;

public class GuidanceTests(ITestOutputHelper output)
{
    private static RouteGuide Guide(StoryLevel s) => s.Game.Engine.FindComponent<RouteGuide>()!;
    private static GoalBeacon Beacon(StoryLevel s) => s.Game.Engine.FindComponent<GoalBeacon>()!;
    private static string TextOf(StoryLevel s, string name) => s.Controls.FindDescendant(name)!.GetComponent<Text>()!.Value;

    /// <summary>The vehicle standing on the route S metres along, facing along it.</summary>
    private static void StandAt(StoryLevel s, RouteLine line, float along)
    {
        var p = line.PointAt(along);
        var d = line.PointAt(along + 2f) - line.PointAt(along - 2f);
        s.Teleport(p + new Vector3(0, 1.2f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z)));
    }

    private static float AlongOf(RouteLine line, SceneObject o) => line.AlongOfPlaces(new[] { o.Transform.Position })[0];

    [Fact]
    public void The_arrow_leads_to_the_next_checkpoint_not_yet_passed_then_to_the_finish_once_it_counts()
    {
        using var s = new StoryLevel(1);
        var guide = Guide(s);
        var cps = s.Route.Checkpoints;
        Assert.Equal(2, cps.Count);
        s.Game.Frames(2);
        Assert.True(guide.HasGoal);
        Assert.Equal(1, guide.GoalNumber);
        Assert.Equal("CHECKPOINT 1/2", TextOf(s, "GuideGoal"));
        Assert.EndsWith(" m", TextOf(s, "GuideDistance"));
        Assert.True(Flat(guide.GoalPosition - cps[0].Transform.Position) < 3f, "the goal is the first checkpoint");
        Assert.InRange(MathF.Abs(guide.Angle), 0f, 0.6f); // the start faces along the route
        var beacon = Beacon(s);
        Assert.True(beacon.Shown, "a beacon stands on the next checkpoint");
        Assert.Equal(GoalBeacon.CheckpointColour.R, beacon.Colour.R);
        // Far off, it is drawn near the camera (inside the fog), in line with the checkpoint.
        var eye = Offroad.Platform.Rendering.Camera.Current(s.Game.Engine)!.Transform.Position;
        Assert.True(Vector3.Distance(eye, guide.GoalPosition) > 100f);
        Assert.True(Vector3.Distance(eye, beacon.Transform.Position) <= GoalBeacon.DrawnWithin + 0.01f, "drawn near the camera, inside the fog");
        var toGoal = Vector3.Normalize(guide.GoalPosition - eye);
        Assert.True(Vector3.Dot(Vector3.Normalize(beacon.Transform.Position - eye), toGoal) > 0.9999f, "in line with the goal");

        // The second checkpoint driven through first: the arrow still leads to the first, and the finish does not count.
        s.Teleport(cps[1]);
        s.Game.Frames(5);
        Assert.False(cps[1].ActiveSelf);
        Assert.Equal(1, guide.GoalNumber);
        var arch = s.Route.Finish!.GetComponent<FinishAfterCheckpoints>()!.Look;
        Assert.True(arch == null || !arch.ActiveSelf, "no finish arch before the finish counts");

        s.Teleport(cps[0]);
        s.Game.Frames(5);
        Assert.True(guide.GoalIsFinish);
        Assert.True(guide.HasGoal);
        Assert.Equal("FINISH", TextOf(s, "GuideGoal"));
        Assert.True(Flat(guide.GoalPosition - s.Route.Finish.Transform.Position) < 3f);
        Assert.Equal(GoalBeacon.FinishColour.G, beacon.Colour.G);
    }

    [Fact]
    public void Level_one_shows_no_finish_until_its_checkpoints_are_passed()
    {
        // Level 1's garage finish stands by the start: no arrow or beacon leads there first.
        using var s = new StoryLevel(1);
        var guide = Guide(s);
        s.Teleport(s.Route.Finish!.Transform.Position + new Vector3(0, 1f, -8f), Quaternion.Identity);
        s.Game.Frames(30);
        Assert.False(guide.GoalIsFinish);
        Assert.False(s.Gm.CompletePanel!.ActiveInHierarchy);
    }

    [Fact]
    public void Where_a_tour_comes_back_by_a_checkpoint_not_yet_reached_the_arrow_leads_to_it_not_round_the_tour_backwards()
    {
        // Level 10 goes round the valley: its last stretch passes by its second checkpoint.
        using var s = new StoryLevel(10);
        var guide = Guide(s);
        var line = new RouteLine(s.Route.Path);
        var cps = s.Route.Checkpoints;
        s.Teleport(cps[0]);
        s.Game.Frames(4);
        var cp = cps[1].Transform.Position;
        float at = AlongOf(line, cps[1]), nearest = 0f, best = float.MaxValue;
        for (float a = at + 400f; a < line.Length; a += 2f)
        {
            float d = Flat(line.PointAt(a) - cp);
            if (d < best) (best, nearest) = (d, a);
        }
        Assert.InRange(best, 20f, 120f);
        StandAt(s, line, nearest);
        s.Game.Frames(60);
        output.WriteLine($"{best:0} m from checkpoint 2 on the tour's last stretch ({line.Length - nearest:0} m before its end): missed {guide.Missed}, {guide.GoalDistance:0} m to go");
        Assert.Equal(2, guide.GoalNumber);
        Assert.False(guide.Missed, "not past a checkpoint it has not come to yet");
        Assert.True(guide.GoalDistance < 2f * best + 60f, $"{guide.GoalDistance:0} m to a checkpoint {best:0} m away");
    }

    [Theory]
    [InlineData(5)]
    [InlineData(10)]
    public void Beside_the_finish_with_a_checkpoint_cut_the_arrow_says_so_and_leads_back_without_flipping(int level)
    {
        using var s = new StoryLevel(level);
        var guide = Guide(s);
        var line = new RouteLine(s.Route.Path);
        var cps = s.Route.Checkpoints;
        // Every checkpoint but the last driven through; the last one cut.
        for (int i = 0; i < cps.Count - 1; i++) { s.Teleport(cps[i]); s.Game.Frames(4); }
        float cut = AlongOf(line, cps[^1]);
        float from = cut + 40f, to = line.Length;
        StandAt(s, line, from);
        s.Game.Frames(3);
        var angles = new List<float>();
        int swings = 0;
        bool announced = false, behind = false;
        // Along the end of the route at 54 km/h, on past the finish and round in a circle beside it.
        for (float a = from; a < to + 120f; a += 0.3f)
        {
            if (a <= to) StandAt(s, line, a);
            else
            {
                // A circle of 15 m that starts where the route ends.
                float t = (a - to) / 15f;
                var centre = line.PointAt(to) + new Vector3(0, 1.2f, -15f);
                s.Teleport(centre + new Vector3(MathF.Sin(t), 0, MathF.Cos(t)) * 15f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, t + MathF.PI / 2f));
            }
            s.Game.Frames(1);
            angles.Add(guide.Angle);
            if (guide.Missed) announced = true;
            // Along the route the way back is behind: the arrow turns there once and stays (the old one swung
            // between ahead and behind every two seconds here).
            bool nowBehind = MathF.Abs(guide.Angle) > MathF.PI / 2f;
            if (a <= to && nowBehind != behind) { swings++; behind = nowBehind; }
        }
        float worst = angles.Zip(angles.Skip(1), (x, y) => MathF.Abs(RouteGuide.Wrap(y - x))).Max();
        output.WriteLine($"level {level}: {angles.Count} frames, largest change {worst * 180 / MathF.PI:0.0} deg a frame, {swings} swings ahead/behind along the route, missed {guide.Missed}, {guide.GoalDistance:0} m back");
        Assert.True(swings <= 1, $"{swings} swings between ahead and behind");
        Assert.True(worst <= RouteGuide.MaxTurnRate * StoryLevel.Step + 1e-4f, $"{worst} rad in one frame");
        Assert.True(announced, "the cut checkpoint is announced");
        Assert.Equal(cps.Count, guide.GoalNumber);
        Assert.False(s.Route.Finish!.GetComponent<FinishAfterCheckpoints>()!.Armed);

        // Standing at the end of the route facing on: turned back, with the notice, the beacon in red and a distance.
        StandAt(s, line, to - 5f);
        s.Game.Frames(60);
        Assert.True(guide.Missed);
        Assert.True(s.Controls.FindDescendant("CheckpointMissed")!.ActiveInHierarchy);
        Assert.Equal(GuideReadout.MissedText, s.Controls.FindDescendant("CheckpointMissed")!.FindChild("Text")!.GetComponent<Text>()!.Value);
        Assert.Equal($"CHECKPOINT {cps.Count}/{cps.Count}", TextOf(s, "GuideGoal"));
        Assert.InRange(guide.GoalDistance, to - 5f - cut - 10f, to - 5f - cut + 20f);
        Assert.True(MathF.Abs(guide.Angle) > 2.4f, $"the arrow points back, {guide.Angle}");
        Assert.Equal(GoalBeacon.MissedColour.G, Beacon(s).Colour.G);
        // Driven back through it: the notice goes and the finish counts.
        s.Teleport(cps[^1]);
        s.Game.Frames(60);
        Assert.False(guide.Missed);
        Assert.False(s.Controls.FindDescendant("CheckpointMissed")!.ActiveInHierarchy);
        Assert.True(guide.GoalIsFinish);
    }

    [Fact]
    public void Off_the_route_near_the_checkpoint_the_arrow_leads_to_it_rather_than_back_to_where_the_route_was_left()
    {
        using var s = new StoryLevel(1);
        var guide = Guide(s);
        var line = new RouteLine(s.Route.Path);
        var cp = s.Route.Checkpoints[0];
        float at = AlongOf(line, cp);
        // 60 m to the side of the stretch just before the checkpoint, held in the air so only the place matters.
        var p = line.PointAt(at - 20f);
        var d = line.PointAt(at - 18f) - line.PointAt(at - 22f);
        var side = Vector3.Normalize(new Vector3(d.Z, 0, -d.X));
        var spot = Enumerable.Range(-1, 3).Where(k => k != 0).Select(k => p + side * (60f * k))
            .OrderByDescending(q => { line.Nearest(q, 0f, at, out float dist); return dist; }).First();
        s.Teleport(spot + new Vector3(0, 25f, 0), Quaternion.Identity);
        s.Body.IsKinematic = true;
        s.Game.Frames(3);
        float straight = Flat(guide.GoalPosition - spot);
        Assert.True(guide.RouteDistance > RouteGuide.OffRoute, $"{guide.RouteDistance} m off");
        Assert.True(guide.GoalDistance <= RouteGuide.OffRoadCost * straight + 1f, $"{guide.GoalDistance} m to go, {straight} m straight");
        line.Nearest(guide.Target, 0f, at, out float targetOff);
        Assert.True(targetOff < 1f, "it aims at a place on the route");
    }

    [Fact]
    public void A_respawn_puts_the_vehicle_back_at_rest_and_upright()
    {
        using var s = new StoryLevel(1);
        var respawn = s.Buggy.GetComponent<RespawnController>()!;
        var v = s.Buggy.GetComponent<VehicleController>()!;
        // Rolling at 31 km/h, as a player going for R would be.
        s.Body.Velocity = s.Buggy.Transform.Forward * (31f / 3.6f);
        s.Game.Frames(2);
        Assert.True(v.SpeedKmh > 25f, $"{v.SpeedKmh} km/h");
        // Tipped on its side and spinning, as after a roll.
        s.Body.AngularVelocity = new Vector3(0.5f, 2f, 3f);
        respawn.P!.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.1f, 0.3f);
        s.Gm.RespawnBtn();
        Assert.Equal(Vector3.Zero, s.Body.Velocity);
        Assert.Equal(Vector3.Zero, s.Body.AngularVelocity);
        Assert.All(v.Wheels, w => Assert.Equal(0f, w.SpinRate));
        Assert.True(Vector3.Dot(s.Buggy.Transform.Up, Vector3.UnitY) > 0.9999f, "upright");
        Assert.InRange(Vector3.Distance(s.Buggy.Transform.Position, respawn.P.Transform.Position), 0f, 0.01f);
        s.Seconds(1);
        Assert.True(v.SpeedKmh < 5f, $"{v.SpeedKmh} km/h a second later");
    }

    [Fact]
    public void After_three_seconds_stuck_with_the_gas_held_the_screen_offers_the_respawn()
    {
        using var s = new StoryLevel(1);
        var offer = s.Game.Engine.FindComponent<RespawnOffer>()!;
        var notice = s.Controls.FindDescendant("RespawnOffer")!;
        Assert.Equal(RespawnOffer.OfferText, notice.FindChild("Text")!.GetComponent<Text>()!.Value);
        // Through the first respawn volume, which makes R work.
        s.Teleport(s.Route.RespawnPoints[0]);
        s.Seconds(1); // settled on its wheels
        Assert.True(s.Buggy.GetComponent<RespawnController>()!.REspawnButton!.ActiveInHierarchy);
        var v = s.Buggy.GetComponent<VehicleController>()!;
        // Held against something it cannot climb: the gas is down and the vehicle does not move.
        v.Controllable = false;
        s.Game.Engine.Input.SetKey(Key.W, true);
        s.Seconds(2.5);
        Assert.False(offer.Offered, "not yet at 2.5 s");
        s.Seconds(0.7);
        Assert.True(offer.Offered, $"stuck for {offer.StuckSeconds} s at {v.SpeedKmh} km/h");
        Assert.True(notice.ActiveInHierarchy);
        s.Game.Engine.Input.SetKey(Key.W, false);
        v.Controllable = true;
        s.Game.Engine.Input.SetKey(Key.R, true);
        s.Game.Frames(1);
        s.Game.Engine.Input.SetKey(Key.R, false);
        s.Game.Frames(2);
        Assert.False(offer.Offered, "R took the offer");

        // Off the route, far across the valley: offered too.
        var line = new RouteLine(s.Route.Path);
        float cp1 = AlongOf(line, s.Route.Checkpoints[0]);
        var p = line.PointAt(60f);
        var away = Enumerable.Range(0, 16).Select(k => p + new Vector3(MathF.Sin(k * MathF.Tau / 16), 0, MathF.Cos(k * MathF.Tau / 16)) * 90f)
            .OrderByDescending(q => { line.Nearest(q, 0f, cp1, out float d); return d; }).First();
        // Held in the air there, so nothing but the distance matters.
        s.Teleport(away + new Vector3(0, 20f, 0), Quaternion.Identity);
        s.Body.IsKinematic = true;
        s.Game.Frames(3);
        Assert.True(Guide(s).RouteDistance > RespawnOffer.OffRouteMetres, $"{Guide(s).RouteDistance} m off");
        s.Seconds(3.2);
        Assert.True(offer.Offered, $"off the route for {offer.OffRouteSeconds} s");
    }

    [Fact]
    public void The_checkpoint_marker_stays_on_and_its_tick_flashes_and_fades_at_each_checkpoint()
    {
        using var s = new StoryLevel(1);
        var marker = CarsController.CheckpointMarker(s.Lc.VehicleCamera)!;
        Assert.False(marker.ActiveSelf);
        s.Teleport(s.Route.Checkpoints[0]);
        s.Game.Frames(3);
        var tick = marker.GetComponent<ConfirmFlash>()!;
        Assert.True(marker.ActiveInHierarchy);
        Assert.True(tick.Drawn, $"drawn: strength {tick.Strength}, renderer {marker.GetComponent<Offroad.Platform.Rendering.MeshRenderer>()?.Enabled}");
        s.Seconds(ConfirmFlash.Seconds + 0.2);
        Assert.True(marker.ActiveInHierarchy, "the marker stays on");
        Assert.False(tick.Drawn, "the tick has faded");
        s.Teleport(s.Route.Checkpoints[1]);
        s.Game.Frames(3);
        Assert.True(tick.Drawn, "it flashes again at the next checkpoint");
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
