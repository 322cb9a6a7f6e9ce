/*
 * Drives the vehicle's contacts with a story level's triggers and obstacles, and checks what
 * follows: coins, panels, tags, drag, cutscenes and sounds. Each test starts its own StoryLevel,
 * places the vehicle on or just before an object with Teleport, then lets frames or seconds run,
 * since contacts are only noticed as the game advances. Timed effects are checked just before and
 * just after their limit. CarsController.counter is static, and the mud tests read it as the
 * number of mud zones the vehicle is in.
 */
using System.Numerics;
using Offroad.Game.Content.Story;
using Offroad.Game.Story;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;

namespace Offroad.Game.Tests.Story;

public class CarsControllerTests
{
    [Fact]
    public void The_finish_counts_only_once_every_checkpoint_of_the_route_is_behind_the_vehicle()
    {
        using var s = new StoryLevel(1, 0);
        Assert.NotEmpty(s.Route.Checkpoints);
        s.Teleport(s.Route.Finish!); // level 1's garage stands a short drive from the start
        s.Game.Frames(10);
        Assert.Equal(0, s.Coins);
        Assert.True(s.Route.Finish!.ActiveSelf, "a finish reached past the route is not used up");

        foreach (var cp in s.Route.Checkpoints) cp.SetActive(false);
        // The vehicle has to leave the finish and come back, so that its second arrival is a new
        // entry made with the checkpoints gone.
        s.Teleport(s.Route.Path[0] + new System.Numerics.Vector3(0, 1.2f, 0), s.Buggy.Transform.Rotation);
        s.Game.Frames(10);
        s.Teleport(s.Route.Finish!);
        s.Game.Frames(2);
        Assert.Equal(1000, s.Coins);
    }

    /// <summary>
    /// The seconds run from before the checkpoints are switched off until the complete panel opens,
    /// so they include the few frames spent on the move. Levels 3 and 7 show the bare 0.3 s of the
    /// finish; levels 1 and 6 add an end scene of 5 and 6 s.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 5.3)]
    [InlineData(3, 0, 0.3)]
    [InlineData(6, 2, 6.3)]
    [InlineData(7, 0, 0.3)]
    public void The_finish_pays_1000_at_once_runs_the_levels_end_and_opens_the_complete_panel(int level, int car, double seconds)
    {
        using var s = new StoryLevel(level, car);
        double t0 = s.Game.Engine.Clock.Time;
        foreach (var cp in s.Route.Checkpoints) cp.SetActive(false); // driven through, as the route has them
        s.Game.Frames(1);
        s.Teleport(s.Route.Finish!);
        s.Game.Frames(2);
        Assert.Equal(1000, s.Coins);
        Assert.False(s.Route.Finish!.ActiveSelf, "the finish is used once");
        if (level == 1) Assert.True(s.Until(() => s.Cut.EndCutScene[0].ActiveInHierarchy, 1) < 0.4, "end shot 0 follows the finish's 0.3 s");
        if (level == 6)
        {
            s.Until(() => s.Cut.playersScene[car].ActiveInHierarchy, 1);
            // The end scene is chosen by vehicle, so the scenes of the other vehicles must stay
            // off.
            Assert.All(s.Cut.playersScene.Where((_, i) => i != car), o => Assert.False(o.ActiveInHierarchy));
            Assert.True(s.Route.CarwashBrushes!.ActiveInHierarchy, "the brushes turn");
            // A wash without a StartBrushes component, or without brushes set on it, is accepted;
            // only brushes that exist have to spin.
            var brushes = s.Route.CarwashBrushes.GetComponent<StartBrushes>()?.Brushes;
            Assert.True(brushes == null || brushes.Spinning, "the wash's own brushes turn once the vehicle is in");
            var bay = s.Game.Object("JeepwashArea/WashBay");
            Assert.True(System.Numerics.Vector3.Distance(bay.Transform.Position, s.Buggy.Transform.Position) < 6f,
                $"the vehicle stands in the wash bay: {s.Buggy.Transform.Position} against {bay.Transform.Position}");
        }
        s.Until(() => s.Gm.CompletePanel!.ActiveInHierarchy, 10);
        double took = s.Game.Engine.Clock.Time - t0;
        Assert.InRange(took, seconds - 0.1, seconds + 0.1);
        // The finish coins and the level reward add up: level 3 pays 1000 + 150 + 900 = 2050, of
        // which the reward text below shows 1050.
        Assert.Equal(1000 + 150 + 300 * level, s.Coins);
        // The reward lines keep their values; the finish's coins stand on a line of their own.
        Assert.Equal((300 * level + 150).ToString(System.Globalization.CultureInfo.InvariantCulture), s.Gm.TotalRewradTextComplete!.Value);
        Assert.Equal("1000", s.Gm.FinishBonusText!.Value);
        Assert.True(s.Gm.FinishBonusText.SceneObject.ActiveInHierarchy, "the finish line shows on the complete panel");
        if (level == 3)
        {
            Assert.True(s.Gm.finish!.Enabled, "the finish sound is enabled for the result");
            // The wait starts once the panel is open, so this measures how long the sound stays
            // enabled after the result.
            double off = s.Until(() => !s.Gm.finish!.Enabled, 2);
            Assert.InRange(off, 0.6, 0.8);
        }
        // The end scenes are over by the time the result shows, and must not stay on behind the
        // panel.
        if (level == 1) Assert.False(s.Cut.EndCutScene[0].ActiveInHierarchy);
        if (level == 6) Assert.False(s.Cut.playersScene[car].ActiveInHierarchy);
    }

    /// <summary>
    /// The numbers are indices into CPobjects. Level 8 has none, which covers a checkpoint that
    /// only lights the marker.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0, 7 })]
    [InlineData(2, new[] { 1, 8 })]
    [InlineData(3, new[] { 2 })]
    [InlineData(4, new[] { 3, 4, 7, 14 })]
    [InlineData(5, new[] { 5, 10, 11 })]
    [InlineData(6, new[] { 6, 12, 13 })]
    [InlineData(8, new int[0])]
    public void A_checkpoint_goes_lights_the_marker_and_shows_its_levels_objects_for_three_seconds(int level, int[] shown)
    {
        using var s = new StoryLevel(level);
        var cp = s.Route.Checkpoints[0];
        var marker = CarsController.CheckpointMarker(s.Lc.VehicleCamera)!;
        Assert.False(marker.ActiveSelf);
        int chimes = s.Gm.checkPmusic!.PlayCount;
        s.Teleport(cp);
        s.Game.Frames(2);
        Assert.False(cp.ActiveSelf, "the checkpoint is used");
        Assert.True(marker.ActiveSelf, "the marker under the camera is lit");
        var notices = s.Cars.CPobjects;
        // Both directions are checked: for level 4, notices 3, 4, 7 and 14 are on and the rest are
        // off.
        for (int i = 0; i < notices.Count; i++) Assert.Equal(shown.Contains(i), notices[i]!.ActiveSelf);
        // The chime goes with the notices, so a level without them stays silent.
        Assert.Equal(shown.Length > 0 ? chimes + 1 : chimes, s.Gm.checkPmusic!.PlayCount);
        Assert.Equal(shown.Length > 0 ? "Untagged" : "Untagged", cp.Tag);
        // 2.9 s and then 0.2 s more fall either side of the three seconds the notices stay up.
        s.Seconds(2.9);
        Assert.All(shown, i => Assert.True(notices[i]!.ActiveSelf));
        s.Seconds(0.2);
        Assert.All(notices, o => Assert.False(o!.ActiveSelf));
        // The tag comes back when the notices go; without notices it stays Untagged. Either way
        // the checkpoint itself remains inactive, so the returned tag does not bring it back.
        Assert.Equal(shown.Length > 0 ? "CP" : "Untagged", cp.Tag);
        Assert.False(cp.ActiveSelf, "a checkpoint stays used");
    }

    [Fact]
    public void An_obstacle_flashes_red_white_blue_on_itself_then_fails_and_a_second_hit_does_nothing()
    {
        using var s = new StoryLevel(1);
        var crate = s.Route.Obstacles.First(o => o.Name.StartsWith("Obstacle", StringComparison.Ordinal));
        var paint = crate.GetComponent<MeshRenderer>()!.Material;
        var before = paint.Color;
        Hit(s, crate);
        // Red marks the moment of contact, and the times below count from it: still red at 0.9 s,
        // white at 1.1 s, blue with the fail panel at 2.1 s.
        s.Until(() => paint.Color == new Rgba(1, 0, 0, 1), 3);
        Assert.Equal("Untagged", crate.Tag);
        s.Seconds(0.9);
        Assert.Equal(new Rgba(1, 0, 0, 1), paint.Color);
        s.Seconds(0.2);
        Assert.Equal(new Rgba(1, 1, 1, 1), paint.Color);
        Assert.False(s.Gm.FailPanel!.ActiveInHierarchy);
        s.Seconds(1.0);
        Assert.Equal(new Rgba(0, 0, 1, 1), paint.Color);
        Assert.True(s.Gm.FailPanel!.ActiveInHierarchy);
        Assert.Equal("You hit an obstacle.", s.Gm.FailReasonText!.Value);
        Assert.True(s.Body.IsKinematic);
        Assert.NotEqual(before, paint.Color);

        int coins = s.Coins;
        // The failure left the body kinematic, and a kinematic body would not roll into the crate
        // on its velocity.
        s.Body.IsKinematic = false;
        Hit(s, crate);
        s.Seconds(1.5);
        // The crate is reached within about half a second, so a second run of the flash would show
        // red or white by now instead of the blue left by the first.
        Assert.Equal(new Rgba(0, 0, 1, 1), paint.Color);
        Assert.Equal(coins, s.Coins);
    }

    /// <summary>
    /// Starts the vehicle 3.5 m behind the crate, facing along the crate's forward axis at 7 m/s,
    /// so contact comes in half a second at most. It only sets the run up; the caller has to
    /// advance the game for the hit to happen.
    /// </summary>
    private static void Hit(StoryLevel s, Offroad.Platform.Core.SceneObject crate)
    {
        var fwd = crate.Transform.Forward;
        s.Teleport(crate.Transform.Position - fwd * 3.5f + new Vector3(0, 0.4f, 0), crate.Transform.Rotation);
        s.Body.Velocity = fwd * 7f;
    }

    [Fact]
    public void A_stay_in_mud_logs_one_line_as_the_vehicle_enters_and_another_only_on_a_new_entry()
    {
        using var s = new StoryLevel(6);
        // Whole lines are compared, so workingTrigger4X is not counted as a workingTrigger line.
        int Lines(string line) => s.Game.Engine.Log.Lines.Count(l => l == line);
        var away = s.Route.Path[0] + new Vector3(0, 1.2f, 0);
        foreach (var (zone, line) in new[] { (s.Route.MudZones[0], "workingTrigger"), (s.Route.MudZones[1], "workingTrigger4X") })
        {
            s.Teleport(zone);
            // Two seconds inside span many physics steps, so a line logged per step would show up
            // as more than one.
            s.Seconds(2);
            // This holds for the second zone as well, so leaving the first must have brought the
            // counter back to 0.
            Assert.Equal(1, CarsController.counter);
            Assert.Equal(1, Lines(line));
            s.Teleport(away, s.Buggy.Transform.Rotation);
            // A few frames outside let the exit register; without them the next teleport would be
            // no new entry.
            s.Game.Frames(3);
            s.Teleport(zone);
            s.Seconds(1);
            Assert.Equal(2, Lines(line));
            s.Teleport(away, s.Buggy.Transform.Rotation);
            s.Game.Frames(3);
        }
    }

    [Fact]
    public void Mud_drags_the_4x4_button_frees_the_wheels_and_the_gas_clears_the_screen()
    {
        using var s = new StoryLevel(6);
        var mud = s.Route.MudZones[0];
        var fourByFour = s.Route.MudZones[1];
        var sticky = s.Tagged("MUD2").Single();
        // The overlay is the parent of the mud pictures. It shows and hides with the mud zone,
        // while the gas switches the pictures under it.
        var overlay = s.Cars.mudonscreen[1]!.Parent!;
        Assert.Equal("MUD", mud.Tag);
        Assert.Equal("4x", fourByFour.Tag);

        // Outside mud the gas changes nothing.
        s.Gas.Press();
        s.Game.Frames(2);
        Assert.True(s.Cars.mudonscreen[0]!.ActiveSelf);
        s.Gas.Release();

        s.Teleport(sticky);
        s.Game.Frames(2);
        Assert.Equal(5.1f, s.Body.Drag);
        Assert.False(sticky.ActiveSelf, "the sticky patch goes for a second");
        s.Teleport(s.Route.Path[0] + new Vector3(0, 1.2f, 0), s.Buggy.Transform.Rotation);
        // Just over the second for which the patch is gone. The vehicle was moved off first, so
        // the returning patch does not catch it again.
        s.Seconds(1.05);
        Assert.True(sticky.ActiveSelf);

        // The sticky patch comes first so that the vehicle enters the mud with its drag already at
        // 5.1, which the 4x4 key then has to clear.
        s.Teleport(sticky);
        s.Game.Frames(2);
        s.Teleport(mud);
        s.Game.Frames(3);
        Assert.Equal(1, CarsController.counter);
        Assert.True(s.Cars.X4button!.ActiveInHierarchy, "the 4x4 button shows in mud");
        Assert.True(overlay.ActiveSelf);
        Assert.True(s.Cars.MudParticles[0]!.ActiveSelf);
        Assert.Equal(5.1f, s.Body.Drag);
        // The 4x4 key (F) does what the button does.
        s.Game.Engine.Input.SetKey(Offroad.Platform.Input.Key.F, true);
        s.Game.Frames(1);
        s.Game.Engine.Input.SetKey(Offroad.Platform.Input.Key.F, false);
        // The vehicle is still in the mud, so the low drag has to last here, unlike in the 4x zone
        // below.
        s.Seconds(0.5);
        Assert.Equal(0.01f, s.Body.Drag);

        s.Gas.Press();
        s.Game.Frames(2);
        Assert.False(s.Cars.Mud!.IsEmitting);
        Assert.False(s.Cars.mudonscreen[0]!.ActiveSelf);
        Assert.False(s.Cars.mudonscreen[1]!.ActiveSelf);
        s.Gas.Release();
        s.Game.Frames(2);
        Assert.True(s.Cars.Mud!.IsEmitting && s.Cars.Mud3!.IsEmitting);
        Assert.True(s.Cars.mudonscreen[0]!.ActiveSelf && s.Cars.mudonscreen[1]!.ActiveSelf);

        s.Teleport(fourByFour);
        s.Game.Frames(3);
        Assert.Equal(2.1f, s.Body.Drag);
        // The click acts at once, without a frame in between, but the 4x zone puts its 2.1 back on
        // the next frame for as long as the vehicle stays in it.
        s.Cars.X4button.GetComponent<Button>()!.TryClick(out _);
        Assert.Equal(0.01f, s.Body.Drag);
        s.Game.Frames(1);
        Assert.Equal(2.1f, s.Body.Drag);

        // Leaving has to undo the zone's effects: the counter returns to 0, the drag to 0.01, and
        // the button, overlay and spray go off.
        s.Teleport(s.Route.Path[0] + new Vector3(0, 1.2f, 0), s.Buggy.Transform.Rotation);
        s.Game.Frames(3);
        Assert.Equal(0, CarsController.counter);
        Assert.Equal(0.01f, s.Body.Drag);
        Assert.False(s.Cars.X4button.ActiveInHierarchy);
        Assert.False(overlay.ActiveSelf);
        Assert.False(s.Cars.Mud!.IsEmitting);
        Assert.True(s.Game.Engine.Log.Contains("workingTrigger4X") && s.Game.Engine.Log.Contains("workingExit4X") && s.Game.Engine.Log.Contains("workingExit"));
    }

    [Fact]
    public void The_tyre_pick_up_puts_four_spare_tyres_on_the_vehicle()
    {
        using var s = new StoryLevel(4);
        Assert.All(s.Cars.tyres, t => Assert.False(t!.ActiveSelf));
        s.Teleport(s.Tagged("Tyers").Single());
        s.Game.Frames(2);
        // ActiveInHierarchy also requires the tyres' parents to be active, so tyres switched on
        // under a hidden parent would not count.
        Assert.Equal(4, s.Cars.tyres.Count(t => t!.ActiveInHierarchy));
    }

    [Theory]
    [InlineData(1, "MidCam", 7.0)]
    [InlineData(2, "MidCam2", 8.0)]
    public void A_mid_cutscene_freezes_the_vehicle_and_takes_the_camera_for_its_length(int level, string tag, double seconds)
    {
        using var s = new StoryLevel(level);
        var volume = s.Tagged(tag).Single();
        // Taken before the move, so the few frames up to the trigger count toward the length and
        // fall within the 0.1 s tolerance.
        double t0 = s.Game.Engine.Clock.Time;
        s.Teleport(volume);
        s.Game.Frames(2);
        Assert.False(volume.ActiveSelf);
        Assert.True(s.Body.IsKinematic);
        Assert.False(s.Lc.VehicleCamera!.ActiveSelf);
        // Levels count from 1 and the cutscene list from 0.
        Assert.True(s.Cut.MidCutScene[level - 1].ActiveSelf, "the level's mid cutscene shows");
        s.Until(() => s.Lc.VehicleCamera!.ActiveSelf, seconds + 1);
        Assert.InRange(s.Game.Engine.Clock.Time - t0, seconds - 0.1, seconds + 0.1);
        Assert.False(s.Body.IsKinematic);
    }

    /// <summary>
    /// The two tags differ only in the case of one letter, and the comparison is case-sensitive:
    /// Obstagle wrecks the vehicle, ObstaGle is the tiger.
    /// </summary>
    [Theory]
    [InlineData(2, "Obstagle", "Your vehicle was wrecked.")]
    [InlineData(8, "ObstaGle", "The tiger caught you.")]
    public void A_sinkhole_or_a_tiger_ends_the_run_at_once_and_the_fail_panel_says_which(int level, string tag, string reason)
    {
        using var s = new StoryLevel(level);
        // The route's obstacle list is searched first, then the level's colliders, so an object
        // missing from the list is still found.
        var obstacle = s.Route.Obstacles.Concat(s.Lc.levels[level - 1].GetComponentsInChildren<Offroad.Platform.Physics.Collider>(true).Select(c => c.SceneObject))
            .First(o => o.Tag == tag);
        int roars = s.Gm.tiger!.PlayCount;
        var fwd = obstacle.Transform.Forward;
        s.Teleport(obstacle.Transform.Position - fwd * 3.5f + new Vector3(0, 0.5f, 0), obstacle.Transform.Rotation);
        s.Body.Velocity = fwd * 6f;
        s.Until(() => s.Gm.FailPanel!.ActiveInHierarchy, 3);
        Assert.True(s.Body.IsKinematic);
        // The roar belongs to the tiger alone; a sinkhole must leave its play count unchanged.
        Assert.Equal(level == 8 ? roars + 1 : roars, s.Gm.tiger!.PlayCount);
        if (tag == "ObstaGle") Assert.Equal("Untagged", obstacle.Tag);
        Assert.Equal(reason, s.Gm.FailReasonText!.Value);
        // The result is latched, and so is its reason.
        s.Gm.FailBecause(FailReason.TimeRanOut);
        Assert.Equal(reason, s.Gm.FailReasonText.Value);
    }

    [Fact]
    public void The_notice_shows_for_3_5_seconds_and_level_5_clears_the_party_ground_behind_you()
    {
        using var s = new StoryLevel(5);
        var party = ThingsOnOff.Intance!.PartyEnvironment!;
        Assert.True(party.ActiveSelf);
        s.Teleport(s.Tagged("thingsoff").Single());
        s.Game.Frames(2);
        Assert.False(party.ActiveSelf);

        s.Teleport(s.Tagged("Missile").Single());
        s.Game.Frames(2);
        Assert.True(s.Cut.ParentInst3!.ActiveSelf);
        // 3.4 s and then 0.2 s more fall either side of the 3.5 s the notice stays up.
        s.Seconds(3.4);
        Assert.True(s.Cut.ParentInst3!.ActiveSelf);
        s.Seconds(0.2);
        Assert.False(s.Cut.ParentInst3!.ActiveSelf);
    }
}
