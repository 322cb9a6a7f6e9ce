/*
 * Plays the Sandbox scene through a GameFixture, from the main menu or by the command-line switch,
 * and checks driving, mud, ramp, AI laps, script commands and recovery. Each test starts its own
 * game, mostly through the Sandbox helper, and finds the car by the name PlayerVehicle. Time moves
 * only when a test asks for frames, and a frame is 0.02 s, so 50 frames are one second in all the
 * counts below. Limits on speed, lean and distance are loose bounds on simulated physics, not
 * exact results.
 */
using System.Numerics;
using Offroad.Game.Content.Sandbox;
using Offroad.Game.Menu;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Sandbox;

public class SandboxTests
{
    /// <summary>
    /// The car number is a static of the menu, so it is set after the menu is reached and before
    /// the scene loads, which is when it must be in place. The two frames at the end let the new
    /// scene come up before a test looks for objects in it.
    /// </summary>
    private static GameFixture Sandbox(int aiCars, int car = 0)
    {
        var game = new GameFixture(extraArgs: new[] { "--dt", "0.02", "--ai-cars", aiCars.ToString(System.Globalization.CultureInfo.InvariantCulture) }).ToMainMenu();
        MainMenuController.carNumber = car;
        game.Engine.Scenes.LoadScene("Sandbox");
        game.Frames(2);
        return game;
    }

    private static VehicleController Player(GameFixture g) => g.Find<VehicleController>("PlayerVehicle");

    [Fact]
    public void The_nitro_keys_give_no_boost_outside_a_race()
    {
        // Each call plays a new game for 200 frames, 4 s, and the two calls differ only in the
        // LeftShift key.
        float Drive(bool nitro)
        {
            using var game = Sandbox(0);
            var input = game.Engine.Input;
            input.SetKey(Offroad.Platform.Input.Key.W, true);
            input.SetKey(Offroad.Platform.Input.Key.LeftShift, nitro);
            game.Frames(200);
            return Player(game).SpeedKmh;
        }
        float plain = Drive(false), nitro = Drive(true);
        // Without this, two cars that never moved would pass the comparison below.
        Assert.True(plain > 20f, $"the gas alone reaches {plain:0.0} km/h");
        Assert.Equal(plain, nitro, 2);
    }

    [Fact]
    public void The_command_line_sets_the_AI_cars_which_are_named_tagged_and_start_on_the_road()
    {
        using var game = Sandbox(3);
        Assert.Equal(4, game.Engine.Scenes.ActiveSceneIndex);
        Assert.Equal("Player", game.Object("PlayerVehicle").Tag);
        var ais = game.Engine.FindAllWithTag("AiCar");
        // Sorted by name, so the test does not depend on the order in which the tagged objects are
        // found.
        Assert.Equal(new[] { "AiCar1", "AiCar2", "AiCar3" }, ais.Select(o => o.Name).Order());
        game.Frames(50);
        foreach (var v in game.Engine.FindComponents<VehicleController>())
        {
            Assert.True(v.IsGrounded, $"{v.SceneObject.Name} stands on its wheels");
            // An up axis with Y above 0.95 is within about 18 degrees of vertical.
            Assert.True(v.Transform.Up.Y > 0.95f, $"{v.SceneObject.Name} stands upright");
        }
        // The model rides the chassis: its wheels are the controller's.
        var wheel = game.Object("PlayerVehicle/WheelFL");
        Assert.NotNull(wheel.GetComponent<Offroad.Platform.Rendering.MeshRenderer>());
    }

    [Fact]
    public void The_sandbox_switch_starts_in_the_sandbox_whose_mud_drags_only_while_a_car_is_in_it_and_whose_ramp_is_solid()
    {
        using var game = new GameFixture(extraArgs: new[] { "--dt", "0.02", "--ai-cars", "0", "--sandbox" });
        game.Frames(2);
        Assert.Equal(4, game.Engine.Scenes.ActiveSceneIndex);
        var body = Player(game).Body;
        // Read before the car touches the mud, as the base for both drag checks: with the zone's
        // extra added inside it, and unchanged after leaving.
        float dry = body.Drag;
        var mud = game.Object("Mud");
        var zone = mud.GetComponent<MudZone>()!;

        // One metre above the mud's centre; the ten frames give the car 0.2 s to be counted by the
        // zone.
        body.Teleport(mud.Transform.Position + Vector3.UnitY, body.Rotation);
        game.Frames(10);
        Assert.Equal(1, zone.Count);
        Assert.Equal(dry + zone.ExtraDrag, body.Drag, 3);

        // Let down just above the ramp's upper half, facing up it: from higher it lands too fast for the parked hold and rolls off.
        var ramp = game.Object("Ramp");
        var upSlope = Vector3.Transform(Vector3.UnitZ, ramp.Transform.Rotation);
        body.Teleport(ramp.Transform.Position + upSlope * 2f + new Vector3(0, 1.4f, 0), ramp.Transform.Rotation);
        game.Frames(10);
        Assert.Equal(0, zone.Count);
        Assert.Equal(dry, body.Drag, 3);
        // It comes to rest on the ramp's top, not inside it or under it: on the ground it would stand 0.7 m up.
        game.Frames(250);
        var at = Player(game).Transform.Position;
        // The terrain height is sampled under the car itself, so a slope beneath the ramp does not
        // distort the clearance. The 1.4 m limit is twice what a car standing on the ground would
        // show.
        float clearance = at.Y - game.Engine.FindComponent<TerrainCollider>()!.Field!.Sample(at.X, at.Z);
        Assert.True(clearance > 1.4f, $"rests on the ramp, {clearance:0.00} m above the ground");
        // Height alone could be met by a car propped on an edge; this asks that each wheel's
        // contact is the ramp object.
        Assert.All(Player(game).Wheels, w => Assert.True(w.Grounded && w.Hit.SceneObject == ramp, $"{w.Name} stands on the ramp"));
    }

    [Fact]
    public void An_AI_car_laps_the_road_loop_with_its_waypoint_index_going_round_in_order()
    {
        using var game = Sandbox(1);
        var ai = game.Find<AiDriver>("AiCar1");
        int n = ai.WaypointCount;
        Assert.True(n > 50, $"a loop of many waypoints, got {n}");
        // Holds the index only when it changes, so neighbouring entries differ and the list is the
        // order in which waypoints were taken.
        var seen = new List<int> { ai.CurrentWaypoint };
        // Stops at two laps or after 7500 frames, 150 s, whichever comes first; the assertion
        // after the loop tells the two apart.
        for (int i = 0; i < 50 * 150 && ai.Laps < 2; i++)
        {
            game.Frames(1);
            if (ai.CurrentWaypoint != seen[^1]) seen.Add(ai.CurrentWaypoint);
        }
        Assert.True(ai.Laps >= 2, $"two laps within 150 s; reached waypoint {ai.CurrentWaypoint} of {n} after {ai.Laps} laps");
        // The remainder joins the end of the loop to its start: with 60 waypoints, 59 must be
        // followed by 0. The index is sampled once a frame, so a step of two within one frame
        // would fail here as well.
        for (int i = 1; i < seen.Count; i++) Assert.Equal((seen[i - 1] + 1) % n, seen[i]);
        Assert.True(ai.Transform.Up.Y > 0.8f, "still on its wheels");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_gas_button_drives_the_player_only_while_the_controls_are_shown(int car)
    {
        using var game = Sandbox(0, car);
        var player = Player(game);
        var controls = game.Engine.FindComponent<DrivingControls>()!;
        game.Frames(50);
        // The baseline for the checks below: speed found later must come from the controls and not
        // from a car still rolling at the start.
        Assert.True(player.SpeedKmh < 2f, $"standing still at the start, found {player.SpeedKmh:0.0} km/h");

        controls.SceneObject.SetActive(false);
        controls.GasButton!.Press(); // a hidden button cannot be held
        // The key is tried along with the button, since hiding the controls has to stop the
        // keyboard too.
        game.Engine.Input.SetKey(Offroad.Platform.Input.Key.W, true);
        game.Frames(100);
        Assert.True(player.SpeedKmh < 2f, $"hidden controls drive nothing, found {player.SpeedKmh:0.0} km/h");
        // Let go before the controls come back, so that the speed reached afterwards is the gas
        // button's work alone.
        game.Engine.Input.SetKey(Offroad.Platform.Input.Key.W, false);

        controls.SceneObject.SetActive(true);
        controls.GasButton.Press();
        game.Frames(150);
        Assert.True(player.SpeedKmh > 25f, $"three seconds of gas, found {player.SpeedKmh:0.0} km/h");
        Assert.True(player.ForwardSpeedKmh > 0f);
        Assert.True(player.Wheels[0].SpinRate > 0f && player.Wheels[0].SpinAngle > 0f, "the wheels roll forwards");
        var sound = player.EngineSound!;
        Assert.True(sound.IsPlaying);
        Assert.True(sound.Pitch > 0.8f, $"the engine note rises with the revs, pitch {sound.Pitch}");
    }

    [Fact]
    public void Teleport_puts_the_vehicle_at_the_nearest_tagged_object_and_hold_refuses_a_hidden_button()
    {
        using var game = Sandbox(2);
        var player = Player(game);
        var near = game.Object("AiCar1");
        // The # makes the target a tag instead of an object name, so both AI cars are candidates;
        // the test expects AiCar1 to be the nearer at the start.
        var runner = game.RunScript("teleport PlayerVehicle \"#AiCar\"", "frames 1");
        Assert.True(runner.ExitCode == 0, runner.Failure);
        Assert.True(Vector3.Distance(player.Transform.Position, near.Transform.Position) < 1.5f, "it lands where the nearest AI car was");

        game.Object("DrivingControls").SetActive(false);
        var hidden = game.RunScript("hold GasButton");
        // A failed command shows as exit code 1 with its reason in Failure; RunScript returns it
        // and does not throw.
        Assert.Equal(1, hidden.ExitCode);
        Assert.Contains("not shown", hidden.Failure);
        Assert.Equal(1, game.RunScript("teleport PlayerVehicle \"#NoSuchTag\"").ExitCode);
    }

    [Fact]
    public void Holding_the_gas_for_three_minutes_never_takes_the_player_out_of_the_valley()
    {
        using var game = Sandbox(0);
        var player = Player(game);
        var field = game.Engine.FindComponent<Offroad.Platform.Physics.TerrainCollider>()!.Field!;
        game.Engine.FindComponent<DrivingControls>()!.GasButton!.Press();
        float half = field.Size / 2f, furthest = 0f, lowest = float.MaxValue;
        // 9000 frames, three minutes. The extremes are taken each frame, so a brief escape that
        // corrects itself still counts.
        for (int i = 0; i < 180 * 50; i++)
        {
            game.Frames(1);
            var p = player.Transform.Position;
            // The valley is a square about the origin, so the larger of the two axes counts, not
            // the straight distance: a car at X 30, Z -40 is 40 m out.
            furthest = MathF.Max(furthest, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)));
            // The position is clamped to the field before sampling, so a car past the edge is
            // compared with the ground at the border and the failure is still reported by the
            // distance check.
            lowest = MathF.Min(lowest, p.Y - field.Sample(Math.Clamp(p.X, -half, half), Math.Clamp(p.Z, -half, half)));
        }
        Assert.True(furthest < half, $"it reached {furthest:0} m from the middle of a valley {half:0} m across each way");
        Assert.True(lowest > -4f, $"it went {-lowest:0.0} m under the ground");
    }

    [Fact]
    public void A_vehicle_under_the_ground_comes_back_on_the_road_near_where_it_left()
    {
        using var game = Sandbox(1);
        var ai = game.Find<VehicleController>("AiCar1");
        game.Frames(100);
        // Taken just before the drop, because the place expected for the return is worked out from
        // where the car left, not from where it started.
        var before = ai.Transform.Position;
        ai.Body.Teleport(before - new Vector3(0, 40, 0), ai.Transform.Rotation);
        game.Frames(5);
        var p = ai.Transform.Position;
        var onRoad = game.Engine.FindComponent<WorldBounds>()!.SafePoseNear!(before).Position;
        // Compared in X and Z only, since the car may still be settling in height. One metre
        // allows for its movement in the five frames since the drop.
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(onRoad.X, onRoad.Z)) < 1f, $"put back at {p}, the road near where it left is at {onRoad}");
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(before.X, before.Z)) < 10f, $"put back at {p}, it left from {before}");
        Assert.True(ai.Transform.Up.Y > 0.95f, "upright");
        game.Frames(100);
        Assert.True(ai.IsGrounded, "on its wheels again");
    }

    [Theory]
    [InlineData(0, 6.5f)]
    [InlineData(0, 8f)]
    [InlineData(0, 9.5f)]
    [InlineData(1, 6.5f)]
    [InlineData(1, 9.5f)]
    [InlineData(2, 8f)]
    [InlineData(3, 8f)]
    public void Off_the_road_through_the_valley_the_vehicle_leans_but_stays_on_its_wheels(int car, float roadSeconds)
    {
        using var game = Sandbox(0, car);
        // The lean against the ground is measured, not the scenery: driven blind at full throttle, the route runs
        // into a tree at 95 km/h (car 0 after 9.5 s on the road), and a crash's tumble says nothing of the handling.
        game.Engine.FindComponent<Offroad.Game.Content.World.SolidScenery>()!.SceneObject.SetActive(false);
        var player = Player(game);
        // The plan below writes Input directly, so the player's own controls are switched off.
        player.UsePlayerControls = false;
        player.ResetTime = 1000f;
        game.Frames(25);
        // The sandbox's road, as its valley lays it out from seed 1.
        var terrain = new Offroad.Game.Content.World.Terrain(new Offroad.Game.Content.World.TerrainSettings { Seed = 1 });
        var road = new Offroad.Game.Content.World.RoadSpline(Offroad.Game.Content.World.ValleyWorld.LoopPoints(terrain), closed: true);
        // The worst values start at their harmless ends: no lean, fully upright, on the road.
        float worstLean = 0f, worstUp = 1f, farthest = 0f;
        // Up to speed on the road, swing off it at speed, and weave across the hillside at full throttle.
        var plan = new List<(float Seconds, VehicleInput Input)> { (roadSeconds, new(1f, 0f)), (1.2f, new(1f, 1f)), (4.5f, new(1f, 0f)) };
        // Twelve swerves at full throttle with the steering going from one lock to the other.
        // Their lengths repeat as 0.8, 0.9 and 1.0 s, 10.8 s in all, so the weave has no single
        // rhythm.
        for (int i = 0; i < 12; i++) plan.Add((0.8f + 0.1f * (i % 3), new VehicleInput(1f, i % 2 == 0 ? -1f : 1f)));
        foreach (var (seconds, input) in plan)
        {
            player.Input = input;
            for (int f = 0; f < seconds / 0.02f; f++)
            {
                game.Frames(1);
                // Lean against the ground under the wheels, not the hillside's own slope.
                var ground = Vector3.Zero;
                // The normals under the grounded wheels are summed, which gives the average
                // direction of the ground once normalised.
                foreach (var w in player.Wheels) if (w.Grounded) ground += w.ContactNormal;
                // With no wheel down the sum is zero and normalising it would give NaN, so lean is
                // measured only in contact with the ground.
                if (ground.LengthSquared() > 0.5f)
                {
                    // The dot product is the sine of the lean: 0 when the car sits flush with the
                    // ground, 0.5 at 30 degrees. The clamp keeps a rounding error past 1 from
                    // turning Asin into NaN.
                    float across = Vector3.Dot(player.Transform.Right, Vector3.Normalize(ground));
                    worstLean = MathF.Max(worstLean, MathF.Abs(MathF.Asin(Math.Clamp(across, -1f, 1f))) * 180f / MathF.PI);
                }
                // Taken in the air too, unlike the lean, so a roll during a jump is caught.
                worstUp = MathF.Min(worstUp, player.Transform.Up.Y);
            }
            // Sampled once at the end of each leg of the plan, so the true greatest distance may
            // be larger than the one kept.
            road.ClosestDistance(player.Transform.Position, out float off);
            farthest = MathF.Max(farthest, MathF.Abs(off));
        }
        var spot = player.Transform.Position;
        // Proves the drive really crossed the hillside; a car that kept to the road would pass the
        // lean checks without testing them.
        Assert.True(farthest > 20f, $"it left the road: {farthest:0} m off at most");
        // An up axis of 0.2 is a tilt of about 78 degrees from vertical, slopes included.
        Assert.True(worstUp > 0.2f, $"never over: lowest up {worstUp:0.00}, worst lean {worstLean:0} degrees, at {spot}");
        Assert.True(worstLean < 35f, $"worst lean off the ground {worstLean:0} degrees");
    }
}
