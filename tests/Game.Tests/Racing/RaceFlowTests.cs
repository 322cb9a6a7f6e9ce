/*
 * Checks what surrounds the driving: countdown, cutscenes, pause, control scheme, respawn, the
 * next race and the loading advert. Most tests enter through `RaceGame`, which loads the racing
 * scene directly; the advert tests use `ChooseRace`, which goes through the menu's own selection
 * and so meets the loading advert. Tests change input or call the manager, run frames of 0.02 s,
 * then read panels, clock and vehicles, since a change shows only once frames have run.
 */
using Offroad.Game.Flow;
using Offroad.Game.Racing;
using Offroad.Platform.Core;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Racing;

public class RaceFlowTests
{
    /// <summary>Game seconds from the countdown's start at which each caption comes on.</summary>
    public static TheoryData<string, float> Captions => new()
    {
        { "three", 0.5f }, { "two", 1.7f }, { "One", 2.9f }, { "Go", 4.1f },
    };

    [Fact]
    public void The_countdown_switches_captions_and_cameras_on_time_and_then_releases_the_player_and_the_opponents()
    {
        using var g = new RaceGame(4);
        var gm = g.Manager;
        Assert.True(gm.cutSceneOver, "no cutscene from race 4 on");
        Assert.True(gm.goPanel!.ActiveSelf);
        // `RaceGame` has run two frames since the load, so the first of them ended one frame
        // length before the present clock.
        double start = g.Time - g.Game.Host.FrameSeconds; // the countdown began on the scene's first frame
        var seen = new Dictionary<string, double>();
        var cams = new Dictionary<string, double>();
        double released = -1;
        while (g.Time - start < 7)
        {
            g.Game.Frames(1);
            // Only the first sighting is stored, so the time kept is when the object came on,
            // however long it stays on.
            foreach (var (name, obj) in new[] { ("three", gm.three), ("two", gm.two), ("One", gm.One), ("Go", gm.Go) })
                if (obj!.ActiveSelf && !seen.ContainsKey(name)) seen[name] = g.Time - start;
            foreach (var (name, obj) in new[] { ("cam1", gm.cam1), ("cam2", gm.cam2), ("cam3", gm.cam3) })
                if (obj!.ActiveSelf && !cams.ContainsKey(name)) cams[name] = g.Time - start;
            // -1 stands for not released yet; if the controls never come on, it also fails the 6.1
            // s check below.
            if (released < 0 && gm.drivingControls!.ActiveSelf) released = g.Time - start;
        }
        // The tolerance of 0.05 s is two and a half frames. A caption that never came on has no
        // entry, and the lookup throws.
        foreach (var (name, at) in Captions.Select(r => ((string)r[0], (float)r[1])))
            Assert.True(Math.Abs(seen[name] - at) < 0.05, $"{name} came on at {seen[name]:0.00} s, expected {at} s");
        // The last argument is a number of decimals: both sides are rounded to 0.1 s before they
        // are compared. The cameras change at the times of the first three captions.
        Assert.Equal(0.5, cams["cam1"], 1);
        Assert.Equal(1.7, cams["cam2"], 1);
        Assert.Equal(2.9, cams["cam3"], 1);
        Assert.True(Math.Abs(released - 6.1) < 0.05, $"released at {released:0.00} s");
        Assert.False(gm.goPanel.ActiveSelf);
        Assert.False(gm.CutSceneobject!.ActiveSelf);
        Assert.Equal(DashboardDisplayMode.Full, gm.dashboardDisplay!.DisplayMode);
        Assert.All(gm.Enemies(), e => Assert.True(e.GetComponent<VehicleController>()!.Controllable));
        // Four opponents and the player make the 5 in the place text below.
        Assert.Equal(4, gm.Enemies().Count());
        g.Game.Frames(1);
        // At the back of the grid, level with the car beside.
        Assert.Matches("^POS [45]/5$", g.Game.Object("RacePlace").GetComponent<Offroad.Platform.Ui.Text>()!.Value);
    }

    [Fact]
    public void A_pause_during_the_countdown_holds_it_until_resume()
    {
        using var g = new RaceGame(5);
        var gm = g.Manager;
        g.Seconds(1f); // "three" is up
        gm.pauseButton();
        Assert.Equal(0f, g.Game.Engine.Clock.TimeScale);
        Assert.True(gm.PausePanel!.ActiveSelf);
        // These ten seconds are frames run with the time scale at 0; they would be more than
        // enough to finish a countdown that ignored the pause.
        g.Seconds(10f);
        Assert.True(gm.three!.ActiveSelf, "still on three after ten paused seconds");
        Assert.False(gm.drivingControls!.ActiveSelf);
        Assert.All(gm.Enemies(), e => Assert.False(e.GetComponent<VehicleController>()!.Controllable));
        gm.Resume();
        Assert.False(gm.PausePanel.ActiveSelf);
        // About 1 s of the 6.1 s was used before the pause, leaving 5.1 s. After 4.9 s the
        // controls must still be off, and 0.4 s more, 5.3 s in all, takes the countdown past its
        // end.
        g.Seconds(4.9f);
        Assert.False(gm.drivingControls.ActiveSelf, "the countdown goes on from where it stood");
        g.Seconds(0.4f);
        Assert.True(gm.drivingControls.ActiveSelf, "the countdown ran its remaining 5.1 s after resume");
    }

    [Fact]
    public void Escape_pauses_the_race_and_resumes_it_and_shift_is_the_nitro_while_driving()
    {
        using var g = new RaceGame(4);
        var gm = g.Manager;
        var input = g.Game.Engine.Input;
        var nos = gm.ActivePlayer!.GetComponent<PlayerScript>()!.NosItems;
        input.SetKey(Offroad.Platform.Input.Key.LeftShift, true);
        g.Game.Frames(2);
        Assert.False(nos.IsNosRun, "no nitro before the release");
        // Let go before the countdown ends, so that the boost after `ToGo` comes from a new press
        // and not from a key held since before the release.
        input.SetKey(Offroad.Platform.Input.Key.LeftShift, false);
        g.ToGo();
        input.SetKey(Offroad.Platform.Input.Key.LeftShift, true);
        g.Game.Frames(2);
        Assert.True(nos.IsNosRun);
        input.SetKey(Offroad.Platform.Input.Key.LeftShift, false);
        g.Game.Frames(2);
        Assert.False(nos.IsNosRun, "letting go of the key is letting go of the control");

        input.SetKey(Offroad.Platform.Input.Key.Escape, true);
        g.Game.Frames(1);
        // The key goes up for a frame so that the next Escape is a new press.
        input.SetKey(Offroad.Platform.Input.Key.Escape, false);
        g.Game.Frames(1);
        Assert.True(gm.PausePanel!.ActiveSelf);
        Assert.Equal(0f, g.Game.Engine.Clock.TimeScale);
        // Besides proving that an advert was showing, this takes it away. With it still up, the
        // next Escape would close the advert instead of resuming the race.
        Assert.True(g.Game.RunScript("advert close").ExitCode == 0, "the pause's interstitial is up");
        input.SetKey(Offroad.Platform.Input.Key.Escape, true);
        g.Game.Frames(1);
        Assert.False(gm.PausePanel.ActiveSelf);
        Assert.Equal(1f, g.Game.Engine.Clock.TimeScale);
        input.SetKey(Offroad.Platform.Input.Key.Escape, false);
        // The pause key of the key hint (P) pauses and resumes too.
        foreach (bool paused in new[] { true, false })
        {
            input.SetKey(Offroad.Platform.Input.Key.P, true);
            g.Game.Frames(1);
            input.SetKey(Offroad.Platform.Input.Key.P, false);
            g.Game.Frames(1);
            Assert.Equal(paused, gm.PausePanel.ActiveSelf);
            // The pause hides the speedometer; resuming the race gives it back.
            Assert.Equal(paused ? DashboardDisplayMode.Off : DashboardDisplayMode.Full, gm.dashboardDisplay!.DisplayMode);
        }
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(10, false)]
    public void Races_one_to_three_open_with_their_cutscene_and_the_others_count_down_at_once(int race, bool cutscene)
    {
        using var g = new RaceGame(race);
        var gm = g.Manager;
        Assert.Equal(race, gm.LevelNo);
        Assert.Equal(!cutscene, gm.cutSceneOver);
        Assert.Equal(!cutscene, gm.goPanel!.ActiveSelf);
        // The cutscenes are children in race order, so race 3 plays child 2.
        Assert.Equal(cutscene, gm.StartCutScene!.ActiveSelf && gm.StartCutScene.GetChild(race - 1)!.ActiveSelf);
        Assert.Equal(cutscene, gm.skipCutSceneButton!.ActiveSelf);
        Assert.Equal(cutscene ? gm.CutsceneClip : gm.GPMusicCllip, gm.GPmusic!.Clip);
        // Only this race's level is on, and the player's chosen vehicle with it once the race is set up.
        for (int i = 0; i < gm.Levels.Length; i++) Assert.Equal(i == race - 1, gm.Levels[i].ActiveSelf);
        Assert.Equal(!cutscene, gm.ActivePlayer!.ActiveSelf);
        Assert.Equal("Player", gm.ActivePlayer.Tag);
    }

    [Fact]
    public void Respawn_stands_a_slow_vehicle_upright_and_change_control_cycles_the_scheme()
    {
        // The preference is seeded before the game starts, so the race comes up with scheme 2
        // already chosen.
        using var g = new RaceGame(4, prefs: p => p.SetInt(PrefKeys.ControlType, 2));
        var gm = g.Manager;
        var settings = VehicleSettings.Of(g.Game.Engine);
        Assert.Equal(MobileControlScheme.Gyro, settings.ControlScheme);
        // The cycle runs 2, 0, 1: from gyro it wraps to touch screen, then goes on to the steering
        // wheel.
        gm.ChangeControl();
        Assert.Equal(0, g.Game.Engine.Prefs.GetInt(PrefKeys.ControlType));
        Assert.Equal(0, gm.controlNumb);
        Assert.Equal(MobileControlScheme.TouchScreen, settings.ControlScheme);
        gm.ChangeControl();
        Assert.Equal(MobileControlScheme.SteeringWheel, settings.ControlScheme);
        // A stored value outside the cycle is left alone: after the call the preference is still 5
        // and the scheme is still the steering wheel.
        g.Game.Engine.Prefs.SetInt(PrefKeys.ControlType, 5);
        gm.ChangeControl();
        Assert.Equal(5, g.Game.Engine.Prefs.GetInt(PrefKeys.ControlType));
        Assert.Equal(MobileControlScheme.SteeringWheel, settings.ControlScheme);

        g.ToGo();
        var body = g.Player.Body;
        var pos = body.Position;
        // A roll of 0.6 pi is 108 degrees, which puts up.Y at about -0.31, past lying on its side.
        body.Teleport(pos + new System.Numerics.Vector3(0, 1f, 0), System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, MathF.PI * 0.6f));
        // Waits for the car to come to rest as well as to lie over, because the respawn is being
        // tested on a slow vehicle. Up.Y below 0.5 means a tilt of more than 60 degrees.
        Assert.True(g.Until(() => g.Player.SpeedKmh < 2f && g.Player.Transform.Up.Y < 0.5f, 3f), "lying on its side");
        gm.Respawn();
        g.Game.Frames(1);
        Assert.True(g.Player.Transform.Up.Y > 0.99f, $"upright after the respawn button, up.y {g.Player.Transform.Up.Y}");
    }

    /// <summary>
    /// `scene` is a flag, not a build index: 0 expects the racing scene and 1 the main menu. A
    /// `next` of -1 skips the level check, as there is no race to compare at home.
    /// </summary>
    [Theory]
    [InlineData(9, 10, 0)]
    [InlineData(10, -1, 1)]
    public void Next_goes_to_the_next_race_or_home_after_the_last(int race, int next, int scene)
    {
        using var g = new RaceGame(race);
        g.Manager.Next();
        g.Game.Frames(2);
        Assert.Equal(scene == 0 ? GameScenes.Racing : GameScenes.MainMenu, g.Game.Engine.Scenes.ActiveSceneIndex);
        if (next > 0) Assert.Equal(next, GameManager.Instance!.LevelNo);
    }

    /// <summary>Race RACE chosen in the racing menu, run until the racing scene is up behind the loading advert.</summary>
    private static Support.GameFixture ChooseRace(int race, params string[] args)
    {
        // The caller owns the returned game and must dispose it. Extra `args` are appended to the
        // fixed 0.02 s step.
        var game = new Support.GameFixture(extraArgs: new[] { "--dt", "0.02" }.Concat(args).ToArray()).ToMainMenu();
        game.Frames(100); // the interstitial has loaded
        game.Engine.FindComponent<Offroad.Game.Menu.MainmenuRacing>()!.MenuSelection("levels" + race);
        // Waits for the manager too, because the callers read `GameManager.Instance` straight
        // after this returns.
        Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.ActiveSceneIndex == 3 && GameManager.Instance != null, 10), "the race loads");
        game.Frames(2);
        return game;
    }

    private static bool AdvertUp(Support.GameFixture game) => Offroad.Platform.Ads.AdsPlatform.Of(game.Engine).Showing != null;

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(10)]
    public void A_race_begins_only_when_the_loading_advert_closes(int race)
    {
        using var game = ChooseRace(race);
        var gm = GameManager.Instance!;
        Assert.True(AdvertUp(game), "the loading advert is still up when the race has loaded");
        // Far longer than the 6.1 s countdown, so one running unseen behind the advert would have
        // released the controls by now.
        game.Host.RunSeconds(15);
        Assert.True(AdvertUp(game));
        Assert.False(gm.cutSceneOver || gm.goPanel!.ActiveSelf || gm.drivingControls!.ActiveSelf, "nothing starts under the advert");
        Assert.All(gm.Enemies(), e => Assert.False(e.GetComponent<VehicleController>()!.Controllable));
        if (race <= 3) Assert.False(gm.StartCutScene!.GetChild(race - 1)!.ActiveSelf, "the start cutscene waits too");

        Assert.True(game.RunScript("advert close").ExitCode == 0);
        game.Frames(2);
        // Race 2 stops at its cutscene, since its countdown comes only after that. Races 4 and 10
        // have none and go on to the countdown.
        if (race <= 3)
        {
            Assert.True(gm.StartCutScene!.GetChild(race - 1)!.ActiveSelf, "the start cutscene plays once the advert is gone");
            Assert.Same(gm.CutsceneClip, gm.GPmusic!.Clip);
            return;
        }
        Assert.True(gm.cutSceneOver);
        Assert.True(gm.goPanel!.ActiveSelf, "the countdown begins once the advert is gone");
        // 7 s leaves a margin over the 6.1 s from the countdown's start to the release.
        Assert.True(game.Host.RunUntil(() => gm.drivingControls!.ActiveSelf, 7));
    }

    /// <summary>
    /// With interstitials made to fail, no advert is there to close, so the start must not depend
    /// on a closing.
    /// </summary>
    [Fact]
    public void A_loading_advert_that_fails_to_show_holds_nothing_up()
    {
        using var game = ChooseRace(4, "--ads-fail", "interstitial");
        Assert.False(AdvertUp(game));
        Assert.True(GameManager.Instance!.goPanel!.ActiveSelf, "the countdown began on the first frame");
    }
}
