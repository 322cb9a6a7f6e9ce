/*
 * Checks the way back to the track: when the screen offers it, what starts it and where it leaves
 * the car. The tests run race 4 and, where progress matters, let the autopilot drive first so that
 * RacePlace holds a line index for the player. BackToTrack only starts a fade; TrackReturn is Busy
 * for its length, puts the car back partway through and adds one to Returns. The tests therefore
 * wait on Busy and Returns and don't look for the result straight after the call.
 */
using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Game.Racing;
using Offroad.Platform.Input;
using Offroad.Platform.Physics;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Racing;

public class BackToTrackTests
{
    /// <summary>Race 4 driven by the autopilot for a while, then handed back, so the car has progress along the line.</summary>
    private static RaceGame Under_way(float seconds = 12f)
    {
        var g = new RaceGame(4);
        AutopilotSwitch.Of(g.Game.Engine).Enabled = true;
        g.ToGo();
        g.Seconds(seconds);
        // From here nobody drives, so the car moves only as a test places it or presses its keys.
        AutopilotSwitch.Of(g.Game.Engine).Enabled = false;
        return g;
    }

    /// <summary>
    /// Moves the car but keeps its heading, then sets its velocity, so that a test picks the exact
    /// motion the trouble starts with.
    /// </summary>
    private static void Place(RaceGame g, Vector3 at, Vector3 velocity)
    {
        var body = g.Player.Body;
        body.Teleport(at, g.Player.Transform.Rotation);
        body.Velocity = velocity;
    }

    public enum Trouble { OffTheTrackAtSpeed, InTheAir, StuckOnATree }

    [Theory]
    [InlineData(Trouble.OffTheTrackAtSpeed)]
    [InlineData(Trouble.InTheAir)]
    [InlineData(Trouble.StuckOnATree)]
    public void Back_to_track_stands_the_car_on_the_line_where_it_left_facing_along_it_at_rest(Trouble trouble)
    {
        using var g = Under_way();
        var gm = g.Manager;
        var place = g.Game.Engine.FindComponent<RacePlace>()!;
        var back = gm.GetComponent<TrackReturn>()!;
        var line = place.line;
        // Read before the car is moved away: this is the point it must be brought back to.
        int left = place.LineIndexOf(gm.ActivePlayer!);
        var p = g.Player.Transform.Position;
        // A level unit vector to the side of the track: the cross product with up has no height. A
        // line running along +Z gives +X. The remainder joins the last point to the first, so the
        // final index works too.
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, line[(left + 1) % line.Count] - line[left]));
        switch (trouble)
        {
            case Trouble.OffTheTrackAtSpeed:
                Place(g, p + across * 40f + Vector3.UnitY, across * 30f);
                g.Seconds(0.5f);
                break;
            case Trouble.InTheAir:
                // No time runs after this placement, so the return is asked for while the car is
                // still 14 m up and moving.
                Place(g, p + across * 28f + Vector3.UnitY * 14f, new Vector3(0, 8f, 0) + across * 20f);
                break;
            case Trouble.StuckOnATree:
                // A trunk just ahead off the road, the gas held into it until the screen offers the way back.
                var tree = p + across * 28f; // past the shoulder, where progress stops counting
                // The ray starts 50 m above the spot and is 100 m long, so it finds ground up to
                // 50 m higher or lower than the car's height.
                Assert.True(PhysicsWorld.Of(g.Game.Engine).Raycast(tree + Vector3.UnitY * 50f, -Vector3.UnitY, 100f, out var ground));
                tree = ground.Point;
                var solids = g.Game.Engine.FindComponent<SolidScenery>()!;
                solids.Add(Solids.Post(g.Game.Engine, solids.SceneObject, tree - Vector3.UnitY, 0.45f, 6f));
                var toward = Vector3.Normalize(new Vector3(across.X, 0, across.Z));
                // Starts the car 3.5 m short of the trunk and facing it. Forward is +Z, so the
                // turn about the up axis is Atan2(X, Z): for a trunk towards +X that is Atan2(1,
                // 0), 90 degrees.
                g.Player.Body.Teleport(tree - toward * 3.5f + Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(toward.X, toward.Z)));
                g.Player.Body.Velocity = Vector3.Zero;
                g.Game.Engine.Input.SetKey(Key.W, true);
                Assert.True(g.Until(() => back.Offered, 8f), "the screen offers the way back after 3 s stuck");
                // Still near the trunk, so the offer came from being held there and not from
                // having driven off elsewhere.
                Assert.InRange(Vector3.Distance(g.Player.Transform.Position, tree), 0f, 5f);
                // The gas must be let go, or the car would pull away after its return and fail the
                // checks for rest.
                g.Game.Engine.Input.SetKey(Key.W, false);
                break;
        }
        // Being off the line must not have moved the player's progress, or the return would aim at
        // another point.
        Assert.Equal(left, place.LineIndexOf(gm.ActivePlayer!));

        gm.BackToTrack();
        Assert.True(back.Busy, "the fade starts");
        Assert.True(g.Until(() => back.Returns == 1, 1f), "the car is put back at the darkest of the fade");
        Assert.InRange(g.Player.Body.Velocity.Length(), 0f, 0.01f);
        Assert.True(g.Until(() => !back.Busy, 2f), "and ends within a moment");
        var at = g.Player.Transform.Position;
        Assert.InRange(Flat(at - line[left]).Length(), 0f, 1.5f);
        var along = Vector3.Normalize(Flat(line[(left + 1) % line.Count] - line[left]));
        // A dot product of 0.97 allows about 14 degrees between the car's heading and the line.
        Assert.True(Vector3.Dot(Vector3.Normalize(Flat(g.Player.Transform.Forward)), along) > 0.97f, "facing along the line");
        Assert.InRange(Flat(g.Player.Body.Velocity).Length(), 0f, 0.5f);
        Assert.Equal(1, back.Returns);
        Assert.False(back.Offered);
    }

    [Fact]
    public void The_offer_leaves_the_screen_while_the_race_is_paused_and_comes_back_after()
    {
        using var g = Under_way();
        var gm = g.Manager;
        var back = gm.GetComponent<TrackReturn>()!;
        var place = g.Game.Engine.FindComponent<RacePlace>()!;
        var line = place.line;
        int left = place.LineIndexOf(gm.ActivePlayer!);
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, line[(left + 1) % line.Count] - line[left]));
        // Placed at a stand, 40 m to the side, so the offer here comes without speed or a
        // collision.
        Place(g, g.Player.Transform.Position + across * 40f + Vector3.UnitY, Vector3.Zero);
        Assert.True(g.Until(() => back.Offered, 8f), "off the track, the screen offers the way back");
        gm.pauseButton();
        g.Game.Frames(1);
        Assert.False(back.Offered);
        gm.ResumeDriving();
        g.Game.Frames(1);
        Assert.True(back.Offered);
    }

    [Fact]
    public void The_binding_and_the_button_both_go_back_and_do_nothing_before_the_go()
    {
        using var g = new RaceGame(4);
        var gm = g.Manager;
        var back = gm.GetComponent<TrackReturn>()!;
        // Called before ToGo on purpose: the request must be dropped, and the count of 2 at the
        // end shows that it was not kept for later.
        gm.BackToTrack();
        Assert.False(back.Busy, "not while waiting on the grid");
        g.ToGo();
        g.Seconds(1f);
        var bindings = VehicleSettings.Of(g.Game.Engine).Bindings;
        Assert.Equal(Key.T, bindings[DriveAction.BackToTrack].Primary);
        Assert.Equal(PadButton.LeftShoulder, bindings[DriveAction.BackToTrack].Pad);
        // The key is held over one frame so that the frame sees it down, then released so that it
        // can't start a second return.
        g.Game.Engine.Input.SetKey(Key.T, true);
        g.Game.Frames(1);
        g.Game.Engine.Input.SetKey(Key.T, false);
        Assert.True(back.Busy, "T starts it");
        Assert.True(g.Until(() => !back.Busy, 2f));
        Assert.True(g.Game.Object("BackToTrackButton").GetComponent<Offroad.Platform.Ui.Button>()!.TryClick(out var why), why);
        Assert.True(back.Busy, "so does the button beside RESET");
        Assert.True(g.Until(() => !back.Busy, 2f));
        Assert.Equal(2, back.Returns);
    }

    [Fact]
    public void The_default_back_to_track_key_and_button_clash_with_no_other_action()
    {
        var b = KeyBindings.Defaults();
        var mine = b[DriveAction.BackToTrack];
        // Looking the key and the pad button up again must lead back to this action; a shared
        // binding could give another one.
        Assert.Equal(DriveAction.BackToTrack, b.ActionOf(mine.Primary));
        Assert.Equal(DriveAction.BackToTrack, b.ActionOf(mine.Pad!.Value));
        Assert.DoesNotContain(mine.Primary, new[] { Key.N, Key.F1, Key.Escape, Key.Enter });
        Assert.Contains("T back to track", Offroad.Game.Menu.DrivingScreen.HintFor(b, race: true));
    }

    /// <summary>
    /// Drops the height, so distances and headings are compared on the level and slopes or the
    /// car's ride height don't count.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
