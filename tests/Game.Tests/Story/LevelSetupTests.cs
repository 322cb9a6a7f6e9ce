/*
 * Checks how the story scene sets itself up: which environment places are on in each level, which
 * level content shows, where the vehicle stands before and after it is handed over, and how free
 * mode differs. The Switches table feeds two tests, one asking ThingsOnOff.Switch for its answer
 * and one comparing the objects of a loaded scene with the same rows. The scene tests get a
 * running game from StoryGame.Start, which sets level, vehicle and mode, loads the story scene and
 * runs two frames before anything is read. They dispose it through using.
 */
using System.Numerics;
using Offroad.Game.Flow;
using Offroad.Game.Story;
using Offroad.Platform.Core;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Story;

public class LevelSetupTests
{
    // For each place, the levels that switch it off ("+8" switches it on in level 8).
    private static readonly (string Place, int[] Off, int[] On)[] Switches =
    {
        ("PartyEnvironment", new[] { 1, 2, 3, 6, 7, 8, 9, 10 }, new int[0]),
        ("JeepwashArea", new[] { 1, 2, 3, 4, 5, 8, 9, 10 }, new int[0]),
        ("GarageJeep", new[] { 2, 3, 5, 6, 7, 8, 9 }, new int[0]),
        ("BachaLog", new[] { 10 }, new int[0]),
        ("PrinceAssets", new[] { 5, 6, 7 }, new int[0]),
        ("PetrollPump", new[] { 1, 4, 6, 7, 8, 10 }, new int[0]),
        ("WaterFall", new[] { 8, 10 }, new int[0]),
        ("DummyCars", new[] { 10 }, new int[0]),
        ("AnimalAndTrees", new[] { 1, 2, 3, 4, 10 }, new int[0]),
        ("AnimalsOnly", new[] { 1, 2, 3, 4, 10 }, new int[0]),
        ("Mud1", new[] { 7, 8, 9, 10 }, new int[0]),
        ("Mud2", new[] { 7, 8, 9, 10 }, new int[0]),
        ("L7", new[] { 1, 2, 3, 4, 5, 6, 8, 9, 10 }, new int[0]),
        ("dancefloorpeople", new[] { 10 }, new int[0]),
        ("Musicwalaaa", new[] { 10 }, new int[0]),
        ("fire", new[] { 10 }, new int[0]),
        ("SheruKiParty", new int[0], new[] { 8 }),
    };

    [Fact]
    public void The_environment_switch_table_by_level()
    {
        // Level 0 and the level after the last stand in no row, so there the answer must be null
        // for every place.
        for (int level = 0; level <= GameLimits.StoryLevelCount + 1; level++)
            foreach (var (place, off, on) in Switches)
            {
                // Null means the level leaves the place alone. In level 8, WaterFall gives false,
                // SheruKiParty true and BachaLog null; null equals only null, so a false in its
                // stead fails.
                bool? want = off.Contains(level) ? false : on.Contains(level) ? true : null;
                Assert.True(want == ThingsOnOff.Switch(place, Offroad.Game.Content.Story.StoryLevels.Of(level)), $"{place} in level {level}");
            }
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    public void The_environment_is_switched_on_the_first_frame(int level)
    {
        using var game = StoryGame.Start(level);
        foreach (var (place, off, on) in Switches)
        {
            var o = game.Object("Env/" + place);
            // A place the level doesn't switch must keep the state it starts in: off if StartOff
            // names it, otherwise on. In level 7 that covers L7 and SheruKiParty, among others.
            bool editor = !Offroad.Game.Content.Story.StoryEnvironment.StartOff.Contains(place);
            bool want = off.Contains(level) ? false : on.Contains(level) ? true : editor;
            Assert.True(want == o.ActiveSelf, place);
        }
        Assert.Same(game.Engine.FindComponent<ThingsOnOff>(), ThingsOnOff.Intance);
    }

    [Fact]
    public void Level_1_shows_its_content_and_keeps_the_scene_pose()
    {
        using var game = StoryGame.Start(1);
        var lc = game.Lc();
        // Compares the whole list, so it fails on a second active level and also when the number
        // of levels differs from StoryLevelCount.
        Assert.Equal(Enumerable.Range(0, GameLimits.StoryLevelCount).Select(i => i == 0), lc.levels.Select(l => l.ActiveSelf));
        var buggy = game.Gm().ActiveBuggy!;
        Assert.True(Vector3.Distance(buggy.Transform.Position, lc.PlayerPos[0].Position) < 1.5f);
    }

    [Fact]
    public void Level_6_shows_its_content_and_stands_the_vehicle_on_its_start()
    {
        using var game = StoryGame.Start(6, car: 3);
        var lc = game.Lc();
        // The list counts from 0, so level 6 is index 5. FindIndex stops at the first active
        // entry; the next check rules out another one after it.
        Assert.Equal(5, lc.levels.FindIndex(l => l.ActiveSelf));
        Assert.Single(lc.levels, l => l.ActiveSelf);
        var buggy = game.Gm().ActiveBuggy!;
        Assert.Equal("Buggies[3]", buggy.Name);
        var target = lc.PlayerPos[5];
        Assert.True(Vector3.Distance(buggy.Transform.Position, target.Position) < 1.5f, $"at {buggy.Transform.Position}, start {target.Position}");
        game.Seconds(2);
        Assert.True(Vector3.Distance(buggy.Transform.Position, target.Position) < 1.5f, "it settles there instead of rolling off");
    }

    [Fact]
    public void The_vehicle_stands_still_on_a_slope_until_it_is_handed_over()
    {
        using var game = StoryGame.Start(10);
        var buggy = game.Gm().ActiveBuggy!;
        var start = game.Lc().PlayerPos[9].Position;
        // The position is read 15.5 s in, and a second later the controls must show and the body
        // must no longer be kinematic. A start sequence running past about 16.5 s would fail here.
        game.Seconds(15.5);
        Assert.True(Vector3.Distance(buggy.Transform.Position, start) < 1f, $"it rolled to {buggy.Transform.Position} from {start}");
        game.Seconds(1);
        Assert.True(game.Active("DrivingControls"));
        Assert.False(buggy.GetComponent<Offroad.Platform.Physics.Body>()!.IsKinematic, "handed over, it is free to drive");
    }

    [Fact]
    public void The_start_button_starts_the_engine_and_shows_the_controls()
    {
        using var game = StoryGame.Start(4);
        var lc = game.Lc();
        // Sets both objects by hand instead of playing the start sequence, so the checks after the
        // click see a change the click made.
        lc.DrivingControls!.SetActive(false);
        lc.startButton!.SetActive(true);
        game.Find<Offroad.Platform.Ui.Button>("startButton").TryClick(out _);
        Assert.False(lc.startButton.ActiveSelf);
        Assert.True(lc.StartEngineClip!.IsPlaying);
        Assert.True(game.Gm().ActiveBuggy!.GetComponent<VehicleController>()!.EngineRunning);
        Assert.True(lc.DrivingControls.ActiveSelf);
    }

    [Fact]
    public void Free_mode_drives_at_once_with_no_level_content()
    {
        using var game = StoryGame.Start(0, free: true);
        Assert.False(game.Active("Levelsparent"));
        Assert.False(game.Active("CutCceneParent"));
        Assert.True(game.Active("DrivingControls"));
        Assert.False(game.Engine.FindComponent<ThingsOnOff>(includeInactive: true)!.Enabled);
        // The two flags must differ: a child of Env is active exactly when StartOff doesn't name
        // it, so no level's switches have been applied.
        Assert.All(game.Object("Env").Children, p => Assert.True(p.ActiveSelf != Offroad.Game.Content.Story.StoryEnvironment.StartOff.Contains(p.Name), p.Name));
        Assert.Equal("0", game.Gm().LevelNum!.Value);
        Assert.Null(CutSceneHandler.Instance);

        // The first touch of the gas turns the stopped engine over.
        var v = game.Gm().ActiveBuggy!.GetComponent<VehicleController>()!;
        Assert.False(v.EngineRunning);
        game.Engine.Input.SetKey(Offroad.Platform.Input.Key.W, true);
        // At 0.05 s a frame this holds the key for about 30 frames. Releasing it runs no frame, so
        // the speed checked below is still the one reached under gas.
        game.Seconds(1.5);
        game.Engine.Input.SetKey(Offroad.Platform.Input.Key.W, false);
        Assert.True(v.EngineRunning);
        Assert.True(v.SpeedKmh > 3f, $"it drives off ({v.SpeedKmh:0.0} km/h)");
    }

    [Fact]
    public void Free_mode_after_level_1_offers_no_free_skip()
    {
        // Level 1 is set together with free mode, so the mode, not the level number, must decide
        // what shows.
        using var game = StoryGame.Start(1, free: true);
        Assert.False(game.Active("skipoff"));
        Assert.True(game.Active("DrivingControls"));
    }
}
