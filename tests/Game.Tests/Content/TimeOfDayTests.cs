/*
 * Checks that each story level and race has an hour of the day and that the loaded scene is lit to
 * match. The first test reads only the tables; the others load a scene and inspect its
 * RenderSettings, headlight beam or shadow patches. Story scenes are chosen through the menu's
 * static level number and mode, which must be set before the scene loads. Beam and patches appear
 * only once the driving screen shows, so those tests wait for it.
 */
using Offroad.Game.Content.Story;
using Offroad.Game.Content.World;
using Offroad.Game.Flow;
using Offroad.Game.Menu;
using Offroad.Game.Story;
using Offroad.Game.Tests.Racing;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Content;

public class TimeOfDayTests
{
    [Fact]
    public void Every_story_level_and_race_has_its_hour_with_the_last_level_at_dusk_and_the_circuit_at_night()
    {
        var storyHours = StoryLevels.Records.Select(r => r.Hour).ToArray();
        // The counts must match the game's limits, so adding a level or race without an hour fails
        // here.
        Assert.Equal(GameLimits.StoryLevelCount, storyHours.Length);
        Assert.Equal(GameLimits.RaceCount, TimeOfDay.RaceHours.Length);
        Assert.Equal(DayHour.Dusk, StoryLevels.Of(10)!.Hour);
        Assert.Equal(DayHour.Night, TimeOfDay.Race(7));
        // Every hour is played somewhere.
        foreach (var hour in Enum.GetValues<DayHour>())
            Assert.Contains(hour, storyHours.Concat(TimeOfDay.RaceHours));
    }

    [Theory]
    [InlineData(1, DayHour.Day)]
    [InlineData(4, DayHour.Night)]
    [InlineData(10, DayHour.Dusk)]
    public void A_story_level_is_lit_for_its_hour_and_its_own_dusk_ambient_stays(int level, DayHour hour)
    {
        using var game = new GameFixture(extraArgs: new[] { "--dt", "0.02" }).ToMainMenu();
        // The level number is static and outlives a fixture, so each test sets it anew before
        // loading the story scene.
        MainMenuController.levelNo = level;
        MainMenuController.Instance!.Mode = 0;
        game.Engine.Scenes.LoadScene(GameScenes.Story);
        game.Frames(2);
        var rs = RenderSettings.Of(game.Engine);
        Assert.Equal(hour, rs.Hour);
        Assert.Equal(DayLight.Of(hour).SunDirection, rs.SunDirection);
        // Only level 10 of the three brings its own ambient colour; night level 4 keeps plain
        // white like the day level.
        if (level == 10) Assert.Equal(new Rgba(0.72f, 0.58f, 0.52f), rs.AmbientColor);
        else Assert.Equal(Rgba.White, rs.AmbientColor);
    }

    [Fact]
    public void The_night_circuit_keeps_its_own_sky_and_ambient_and_lights_the_players_headlights()
    {
        using var race = new RaceGame(7);
        var rs = RenderSettings.Of(race.Game.Engine);
        Assert.Equal(DayHour.Night, rs.Hour);
        // These colours belong to the circuit itself and must survive the night hour being
        // applied.
        Assert.Equal(new Rgba(0.04f, 0.05f, 0.12f), rs.SkyTop);
        Assert.Equal(new Rgba(0.32f, 0.34f, 0.5f), rs.AmbientColor);
        // The driving screen hands out the beam when it first shows, after the countdown's cameras.
        Assert.True(race.Until(() => race.Player.SceneObject.GetComponent<LightBeam>() != null, 30f), "no beam on the player's car");
        // Gives the new beam a few frames to reach the render settings before they are read.
        race.Seconds(0.2f);
        Assert.True(rs.HeadlightsOn);
        Assert.True(rs.Darkness > 0.3f);
        // The beam starts at the car and points ahead of it.
        Assert.True(System.Numerics.Vector3.Distance(rs.HeadlightPosition, race.Player.Transform.Position) < 3f);
        // A dot product over 0.9 allows about 25 degrees between the beam and the car's heading,
        // room for a beam tipped towards the road.
        Assert.True(System.Numerics.Vector3.Dot(rs.HeadlightDirection, race.Player.Transform.Forward) > 0.9f);
    }

    [Theory]
    [InlineData(QualityPreset.Low, true)]
    [InlineData(QualityPreset.High, false)]
    public void Low_puts_a_soft_patch_under_each_vehicle_and_tiger_and_the_shadow_map_qualities_none(QualityPreset quality, bool patches)
    {
        // The quality goes into the preferences before the game starts, so it is in place when the
        // driving screen reads it.
        using var game = new GameFixture(seedPrefs: p => p.SetInt(OptionKeys.Quality, (int)quality), extraArgs: new[] { "--dt", "0.02" }).ToMainMenu();
        MainMenuController.levelNo = 7;
        MainMenuController.Instance!.Mode = 0;
        game.Engine.Scenes.LoadScene(GameScenes.Story);
        game.Frames(3);
        // The driving screen takes the quality when it first shows, once the opening cutscene hands over.
        for (int i = 0; i < 1500 && game.Engine.FindComponent<DrivingScreen>() == null; i++) game.Frames(1);
        // The wait above gives up after 1500 frames, 30 s at this step, and this tells a timeout
        // from a wrong shadow.
        Assert.NotNull(game.Engine.FindComponent<DrivingScreen>());
        game.Frames(2);
        var vehicles = game.Engine.FindComponents<VehicleController>(includeInactive: true);
        var tigers = game.Engine.FindComponents<TigerAnimator>(includeInactive: true);
        // Without these two checks the loops below would pass on an empty scene.
        Assert.NotEmpty(vehicles);
        Assert.NotEmpty(tigers);
        // A missing patch and a disabled one both count as none, so High passes with either.
        foreach (var v in vehicles) Assert.Equal(patches, v.SceneObject.GetComponent<BlobShadow>() is { Enabled: true });
        foreach (var t in tigers) Assert.Equal(patches, t.SceneObject.GetComponent<BlobShadow>() is { Enabled: true });
    }
}
