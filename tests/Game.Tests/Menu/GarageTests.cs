/*
 * Exercises the menu's garage, settings panel, weather choices and rewarded advert against a
 * headless game. Tests seed the preference store before the game starts, call the menu's own
 * methods or feed raw input, let frames or seconds pass, and then compare scene objects with the
 * store. The order matters: the intro cutscene is skipped before Play opens the garage, and camera
 * moves, stat bars and background advert loading need game time before they can be checked. Small
 * helpers in each class bring the game to its starting state and hand the fixture to the test,
 * which disposes it.
 */
using System.Numerics;
using Offroad.Game.Menu;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Ads;
using Offroad.Platform.Input;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Menu;

public class GarageTests
{
    /// <summary>
    /// Opens the garage on vehicle 0. The caller's preferences are written after firstInstall, so
    /// they can override it, and the extra arguments go to the game's command line. The cutscene is
    /// looked up with inactive objects included, so it is found whether or not it is running.
    /// </summary>
    private static GameFixture Garage(Action<Offroad.Platform.Storage.Preferences>? prefs = null, params string[] args)
    {
        var game = new GameFixture(seedPrefs: p => { p.SetInt("firstInstall", 1); prefs?.Invoke(p); }, extraArgs: args).ToMainMenu();
        game.Engine.FindComponent<MainMenuCutScene>(includeInactive: true)!.Skip();
        game.Menu.Play();
        return game;
    }

    [Fact]
    public void The_garage_cameras_idle_spin_goes_all_the_way_round_the_vehicle_without_entering_the_garage_building()
    {
        using var game = Garage();
        var building = game.Object("GarageJeep").GetComponent<MeshRenderer>()!;
        var (lo, hi) = building.Mesh!.Bounds;
        // The box is measured in world space by moving its two corners. They remain a lowest and a
        // highest corner only while the building's transform keeps the axes' direction and order.
        var world = building.Transform.LocalToWorld;
        (lo, hi) = (Vector3.Transform(lo, world), Vector3.Transform(hi, world));
        var camera = game.Menu.mainCamera!;
        // Read once, before the loop: the turn is measured round this fixed point, not round
        // wherever the rig is in later frames.
        var centre = game.Menu.myCam!.Transform.Position;
        float turned = 0f, nearest = float.MaxValue;
        var last = Vector3.Normalize(Flat(camera.Position - centre));
        // The near clip's half a metre kept too, or the wall is cut open on the screen.
        for (int frame = 0; frame < 60 * 70 && turned < 360f; frame++)
        {
            // The loop is capped at 4200 frames, so a camera that stops turning fails the check on
            // the angle instead of hanging the test.
            game.Frames(1);
            var p = camera.Position;
            // For each axis, how far the camera lies beyond the box, negative when between its two
            // faces. The largest of the three decides: (-1, -2, 0.7) is 0.7 m clear, while three
            // negatives mean inside.
            var outside = Vector3.Max(lo - p, p - hi);
            nearest = MathF.Min(nearest, MathF.Max(outside.X, MathF.Max(outside.Y, outside.Z)));
            var now = Vector3.Normalize(Flat(p - centre));
            // Adds the angle between this frame's direction and the last. Rounding can push the
            // dot product of two unit vectors just past 1, where Acos gives NaN, so it is clamped
            // first.
            turned += MathF.Acos(Math.Clamp(Vector3.Dot(last, now), -1f, 1f)) * 180f / MathF.PI;
            last = now;
        }
        Assert.True(turned >= 360f, $"the camera went {turned:0} degrees round");
        Assert.True(nearest > 0.5f, $"the camera came to {nearest:0.00} m of the building's box (inside when below 0)");
    }

    /// <summary>
    /// Drops the height, so that only the turn about the vertical axis is measured and the camera's
    /// pitch adds nothing.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Fact]
    public void Buying_vehicle_3_with_3499_coins_shows_the_not_enough_message_and_changes_nothing()
    {
        // One coin short of the price of 3500, the closest amount that must still be refused.
        using var game = Garage(p => p.SetInt("paisa", 3499));
        var m = game.Menu;
        for (int i = 0; i < 3; i++) m.CarNumberIncrease();
        m.BuyMethod();
        Assert.Equal(3499, game.Engine.Prefs.GetInt("paisa"));
        Assert.False(game.Engine.Prefs.HasKey("Car3"));
        Assert.True(m.notEnoughMsg!.ActiveSelf);
        Assert.Equal("3500", m.CoinsCarss!.Value);
        // The message takes itself down after about two seconds, so the check comes just past
        // that.
        game.Host.RunSeconds(2.05);
        Assert.False(m.notEnoughMsg.ActiveSelf);
    }

    [Fact]
    public void A_bought_vehicle_shows_purchased_again_after_stepping_away_and_back()
    {
        using var game = Garage(p => p.SetInt("paisa", 1500));
        var m = game.Menu;
        m.CarNumberIncrease();
        m.BuyMethod();
        Assert.Equal(1, game.Engine.Prefs.GetInt("Car1"));
        m.CarNumberIncrease();
        // Vehicle 2 is not owned, so its Buy button comes up here. Stepping back must undo that,
        // which is why the button is checked again at the end.
        Assert.True(m.Buybutton!.ActiveSelf);
        m.CarNumberDecrease();
        Assert.Equal("purchased", m.CoinsCarss!.Value);
        Assert.True(m.CoinsCarss.SceneObject.Parent!.ActiveSelf);
        Assert.True(m.selectbutton!.ActiveSelf);
        Assert.False(m.Buybutton.ActiveSelf);
    }

    /// <summary>
    /// Both rows end at vehicle 2 and expect it to be for sale: a 1 under its own key does not
    /// count, and neither does a 2 under vehicle 1's key.
    /// </summary>
    [Theory]
    [InlineData(1, 2, "Car2")] // a vehicle key holding another value counts as not owned
    [InlineData(2, 2, "Car1")]
    public void Only_the_exact_owned_value_counts(int stored, int vehicle, string key)
    {
        using var game = Garage(p => p.SetInt(key, stored));
        for (int i = 0; i < vehicle; i++) game.Menu.CarNumberIncrease();
        Assert.True(game.Menu.Buybutton!.ActiveSelf);
    }

    [Fact]
    public void Arrows_at_the_ends_play_particles_keep_the_vehicle_and_raise_its_model_again()
    {
        using var game = Garage();
        var m = game.Menu;
        for (int i = 0; i < 3; i++) m.CarNumberIncrease();
        float y = m.player4!.Transform.Position.Y;
        int clicks = m.SFx!.PlayCount;
        // Stopped and cleared first, so particles seen playing below can only come from the press
        // at the end of the row.
        m.garageParticles!.Stop(clear: true);
        m.CarNumberIncrease();
        // The index is static, so it belongs to the controller and not to one game. The presses in
        // these tests are counted from vehicle 0.
        Assert.Equal(3, MainMenuController.carNumber);
        Assert.True(m.garageParticles.IsPlaying);
        // A press that cannot move on still lifts the shown model by 0.2, without the click sound:
        // PlayCount keeps its earlier value.
        Assert.Equal(y + 0.2f, m.player4.Transform.Position.Y, 4);
        Assert.Equal(clicks, m.SFx.PlayCount);
        Assert.True(m.player4.ActiveSelf);
        Assert.False(m.player1!.ActiveSelf);
        while (MainMenuController.carNumber > 0) m.CarNumberDecrease();
        // Read after stepping back to vehicle 0 and before the blocked press, so the 0.2 is the
        // lift of that one press.
        float y1 = m.player1.Transform.Position.Y;
        m.CarNumberDecrease();
        Assert.Equal(0, MainMenuController.carNumber);
        Assert.Equal(y1 + 0.2f, m.player1.Transform.Position.Y, 4);
        Assert.Equal("Free", m.CoinsCarss!.Value);
    }

    [Fact]
    public void Stat_bars_fill_to_full_then_to_the_latest_vehicles_values()
    {
        using var game = Garage();
        var m = game.Menu;
        // Gives the first vehicle's bars time to settle. A stat is held out of 100, so a value of
        // 60 would fill 0.6 of the bar.
        game.Host.RunSeconds(1);
        Assert.Equal(m.speedValue[0] / 100f, m.SpeedBar!.FillAmount, 2);
        m.CarNumberIncrease();
        m.CarNumberIncrease(); // a fast double press
        // Soon after the double press the bars are near full, compared to one decimal only. Once
        // they settle they must show vehicle 2: the first press may not leave vehicle 1's values
        // behind.
        game.Host.RunSeconds(0.21);
        Assert.Equal(1f, m.SpeedBar.FillAmount, 1);
        game.Host.RunSeconds(0.6);
        Assert.Equal(m.speedValue[2] / 100f, m.SpeedBar.FillAmount, 2);
        Assert.Equal(m.DriftValue[2] / 100f, m.DriftBar!.FillAmount, 2);
    }

    [Fact]
    public void Reward_callbacks_add_exactly_1000_and_leave_total_coins_as_it_was()
    {
        using var game = Garage(p => p.SetInt("paisa", 200));
        var m = game.Menu;
        var extra = game.Engine.CreateObject("CoinText").AddComponent<Text>();
        m.coinTexts.Add(extra);
        m.K1();
        // Each of the two callbacks pays 1000, so 200 becomes 2200. Text objects in coinTexts
        // follow the new sum, while totalCoins keeps its earlier " 200", leading space included.
        m.giveCoinsOnVideo();
        Assert.Equal(2200, game.Engine.Prefs.GetInt("paisa"));
        Assert.Equal("2200", extra.Value);
        Assert.Equal(" 200", m.totalCoins!.Value);
    }

    [Theory]
    [InlineData(nameof(MainMenuController.GrageReward))]
    [InlineData(nameof(MainMenuController.watchVideoForCoins))]
    public void No_advert_ready_shows_the_pop_up_at_once_and_pays_nothing(string operation)
    {
        using var game = Garage(p => p.SetInt("paisa", 200), "--ads-fill", "0");
        // Called by name because the rows differ only in the method, and both take no arguments.
        // No frame runs before the check, so the pop-up has to appear within the call itself.
        typeof(MainMenuController).GetMethod(operation)!.Invoke(game.Menu, null);
        Assert.True(game.Menu.AddPop!.ActiveSelf);
        Assert.Equal(200, game.Engine.Prefs.GetInt("paisa"));
    }

    [Fact]
    public void A_watched_reward_advert_pays_the_garage_1000_coins()
    {
        // interstitials kept out of the way: the intro's skip would otherwise put one up first
        using var game = Garage(p => p.SetInt("paisa", 200), "--ads-fail", "interstitial");
        game.Host.RunSeconds(3); // adverts load in the background
        // The coins are paid for watching, not for the tap: 200 plus 1000 is read only after the
        // advert has been watched and two frames have run.
        var run = game.RunScript("tap GrageReward", "frames 2", "advert watch", "frames 2", "expect pref paisa 1200");
        Assert.True(run.ExitCode == 0, run.Failure);
        Assert.False(game.Menu.AddPop!.ActiveSelf);
    }

    [Fact]
    public void Camera_moves_to_the_garage_enable_the_orbit_and_the_way_back_disables_it()
    {
        using var game = Garage();
        var m = game.Menu;
        var orbit = m.mainCamera!.Owner.GetComponent<CameraRotate>()!;
        // The orbit stays off while the camera travels to the garage and comes on when it has
        // arrived, here within 0.8 seconds.
        Assert.False(orbit.Enabled);
        game.Host.RunSeconds(0.8);
        Assert.True(orbit.Enabled);
        Assert.True(Vector3.Distance(m.TargetVehicle!.Position, m.mainCamera.Position) < 1.5f); // orbiting near the target
        m.setCameraForMainMenu();
        // No frame has passed since the call, so the orbit must be switched off at once, before
        // the camera starts its way back.
        Assert.False(orbit.Enabled);
        game.Host.RunSeconds(1.05);
        Assert.True(Vector3.Distance(m.TargetMainMenu!.Position, m.mainCamera.Position) < 0.01f);
    }

    [Fact]
    public void Orbit_eases_to_the_idle_spin_without_a_finger_and_follows_a_drag()
    {
        using var game = Garage(args: new[] { "--ads-fail", "interstitial" }); // no advert over the drag
        var orbit = game.Menu.mainCamera!.Owner.GetComponent<CameraRotate>()!;
        orbit.Enabled = true;
        // Time enough for the turn to ease to its idle value of 0.1 with no button down.
        game.Host.RunSeconds(5);
        Assert.Equal(0.1f, orbit.x, 2);
        var input = game.Engine.Input;
        // The button goes down and a frame runs before the pointer moves, so the drag starts from
        // a known position.
        input.SetMouse(new Vector2(600, 400), true);
        game.Frames(1);
        for (int i = 0; i < 120; i++)
        {
            input.SetMouse(new Vector2(600 + (i + 1) * 5, 400), true);
            game.Frames(1);
        }
        Assert.Equal(10f, orbit.x, 0); // 5 x the movement limited to 2 pixels
        // The same point the loop ended on (600 + 120 x 5 = 1200), so the pointer is held down
        // without moving. The turn must then be exactly equal from one frame to the next, with no
        // easing back to idle.
        input.SetMouse(new Vector2(1200, 400), true);
        game.Frames(1);
        float held = orbit.x;
        game.Frames(1);
        Assert.Equal(held, orbit.x); // a resting finger keeps the turn
    }

    /// <summary>
    /// Only the sideways part counts: for (5, 5), 5 pixels are limited to 2 and multiplied by 5,
    /// giving 10. With nothing sideways the target is 0, not the idle 0.1, because the finger is
    /// still down.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f)]   // straight down: the turn eases to a stop
    [InlineData(0f, -5f, 0f)]  // straight up
    [InlineData(5f, 5f, 10f)]  // slanting: the sideways part steers
    [InlineData(-5f, 0f, -10f)]
    public void A_moving_finger_steers_the_orbit_by_its_sideways_movement_in_any_direction(float dx, float dy, float turn)
    {
        using var game = Garage(args: new[] { "--ads-fail", "interstitial" });
        var orbit = game.Menu.mainCamera!.Owner.GetComponent<CameraRotate>()!;
        orbit.Enabled = true;
        // A start away from 0 makes the vertical rows mean something: the turn has to come down
        // from 6 during the 120 frames.
        orbit.x = 6f; // turning from an earlier drag
        var input = game.Engine.Input;
        var at = new Vector2(640, 300);
        input.SetMouse(at, true);
        game.Frames(1);
        for (int i = 0; i < 120; i++)
        {
            at += new Vector2(dx, dy);
            input.SetMouse(at, true);
            game.Frames(1);
        }
        Assert.Equal(turn, orbit.x, 1);
    }

    [Fact]
    public void Camera_follower_closes_6_percent_a_frame_toward_the_vehicles_pose()
    {
        using var game = Garage();
        var m = game.Menu;
        var rig = m.myCam!.Transform;
        rig.Position = new Vector3(0, 10, 0);
        game.Frames(1);
        // One frame covers 6 percent of the gap: from a height of 10 towards a pose at 0 the rig
        // would come to 9.4.
        Assert.Equal(10f + (m.Poses[0].Transform.Position.Y - 10f) * 0.06f, rig.Position.Y, 3);
    }

    [Fact]
    public void Arrows_texture_scrolls_with_game_time()
    {
        using var game = Garage();
        var r = game.Find<MeshRenderer>("MovingArrows");
        game.Frames(1);
        // The offset follows from the clock's total time, not from steps added up: at 2 seconds it
        // is -0.3.
        Assert.Equal(-0.15f * (float)game.Engine.Clock.Time, r.Material.TextureOffset.X, 4);
    }
}

public class SettingsTests
{
    /// <summary>
    /// Opens the settings panel through the menu, as a player's choice would. The caller takes over
    /// the fixture and has to dispose it, hence the "using var _" in each test.
    /// </summary>
    private static (GameFixture, GamePlaySettings) Open(Action<Offroad.Platform.Storage.Preferences>? prefs = null)
    {
        var game = new GameFixture(seedPrefs: prefs).ToMainMenu();
        game.Menu.MenuSelection("setting");
        return (game, game.Engine.FindComponent<GamePlaySettings>()!);
    }

    /// <summary>
    /// A choice is marked by its first child being active, so that child's place in the hierarchy
    /// must not change.
    /// </summary>
    private static bool Marked(Offroad.Platform.Core.SceneObject o) => o.GetChild(0)!.ActiveSelf;

    [Theory]
    [InlineData(0, MobileControlScheme.TouchScreen)]
    [InlineData(1, MobileControlScheme.SteeringWheel)]
    [InlineData(2, MobileControlScheme.Gyro)]
    public void Choosing_a_scheme_stores_its_index_and_applies_the_package_value(int index, MobileControlScheme scheme)
    {
        var (game, s) = Open();
        using var _ = game;
        s.SetControls(index);
        Assert.Equal(index, game.Engine.Prefs.GetInt("controlType"));
        Assert.Equal(scheme, VehicleSettings.Of(game.Engine).ControlScheme);
        // Choosing one scheme must also clear the marks of the other two.
        Assert.Equal(new[] { index == 0, index == 1, index == 2 }, s.ControlStatusObj.Select(Marked));
        s.CancelSettings();
        Assert.Equal(index, game.Engine.Prefs.GetInt("controlType")); // cancel keeps the new scheme
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void A_stored_scheme_outside_the_three_applies_the_default_and_stays_stored(int stored)
    {
        var (game, s) = Open(p => p.SetInt("controlType", stored));
        using var _ = game;
        var settings = VehicleSettings.Of(game.Engine);
        // Gyro is applied first, so the touch screen found afterwards can only have come from
        // CheckValues falling back, not from a scheme left in place.
        settings.SetControlScheme(2); // whatever was applied before
        s.CheckValues();
        Assert.Equal(MobileControlScheme.TouchScreen, settings.ControlScheme);
        Assert.Equal(0, s.ControlStatus);
        Assert.Equal(new[] { true, false, false }, s.ControlStatusObj.Select(Marked));
        // The fallback changes what is applied and marked but does not write over the stored
        // number.
        Assert.Equal(stored, game.Engine.Prefs.GetInt("controlType"));
    }

    [Fact]
    public void Music_off_then_reopening_the_panel_shows_off_and_keeps_it_stopped()
    {
        var (game, s) = Open();
        using var _ = game;
        s.SetMusicOff();
        // The preference is inverted: 1 stands for music off.
        Assert.Equal(1, game.Engine.Prefs.GetInt("Music"));
        Assert.False(game.Menu.music!.IsPlaying);
        game.Menu.SettingBack();
        // Opening the panel again has to show the stored choice without starting the music as a
        // side effect.
        game.Menu.MenuSelection("setting");
        Assert.True(Marked(s.MusicOff!.SceneObject));
        Assert.False(Marked(s.MuiscOn!.SceneObject));
        Assert.False(game.Menu.music.IsPlaying);
        s.SetMusicOn();
        Assert.True(game.Menu.music.IsPlaying);
    }
}

public class WeatherTests
{
    /// <summary>
    /// With null nothing is written, so modeID is missing from the store instead of being 0.
    /// </summary>
    private static (GameFixture, WeatherManager) Weather(int? modeId = null)
    {
        var game = new GameFixture(seedPrefs: p => { if (modeId is int m) p.SetInt("modeID", m); }).ToMainMenu();
        return (game, game.Engine.FindComponent<WeatherManager>(includeInactive: true)!);
    }

    [Theory]
    [InlineData(null, 1f)]  // absent: no change from the scene's light
    [InlineData(1, 1f)]
    [InlineData(2, 0.5f)]
    public void Daylight_follows_the_stored_choice(int? modeId, float ambient)
    {
        var (game, w) = Weather(modeId);
        using var _ = game;
        var settings = RenderSettings.Of(game.Engine);
        // White gives a known base: a choice that changes nothing leaves 1, and the darker one
        // shows as 0.5.
        settings.AmbientColor = new Rgba(1, 1, 1);
        w.Day(); // no advert: the failure callback applies it all the same
        Assert.Equal(ambient, settings.AmbientColor.R);
    }

    [Fact]
    public void Rain_then_night_keeps_the_rain_and_goes_black()
    {
        var (game, w) = Weather();
        using var _ = game;
        w.Rain();
        Assert.True(w.rain!.ActiveSelf);
        Assert.Equal(0.5f, RenderSettings.Of(game.Engine).AmbientColor.G);
        w.Night();
        Assert.True(w.rain.ActiveSelf);
        Assert.Equal(new Rgba(0, 0, 0, 1), RenderSettings.Of(game.Engine).AmbientColor);
        w.Snow();
        Assert.True(w.snow!.ActiveSelf);
    }

    // The menu's view reaches a few metres above the turntable: snow must be falling there as soon as it is chosen,
    // not only once the first flakes have come down from the clouds.
    [Fact]
    public void Chosen_snow_is_falling_in_view_within_a_second()
    {
        var (game, w) = Weather();
        using var _ = game;
        w.Snow();
        game.Host.RunSeconds(1);
        var flakes = w.snow!.GetComponent<ParticleEmitter>()!.Particles.ToArray();
        float ground = w.snow.Parent!.Transform.Position.Y;
        // Counts flakes above the ground and below 5 m. The ground is the height of the snow
        // object's parent, because the emitter itself may sit elsewhere.
        int inView = flakes.Count(p => p.Position.Y - ground is > 0f and < 5f);
        Assert.True(inView > 50, $"flakes within 5 m of the ground after a second: {inView} of {flakes.Length}");
    }

    [Fact]
    public void Rain_wets_and_clouds_over_and_snow_caps_the_ground_and_both_stay_through_a_day_or_night_choice()
    {
        var (game, w) = Weather(modeId: 1);
        using var _ = game;
        var rs = RenderSettings.Of(game.Engine);
        Assert.Equal((0f, 0f), (rs.Wetness, rs.SnowCover));
        // Taken before any rain, as the base for the overcast check further down.
        float sun = rs.SunColor.G;
        w.Rain();
        Assert.Equal(1f, rs.Wetness);
        w.Night();
        w.Day();
        Assert.Equal(Rgba.White, rs.AmbientColor);
        Assert.Equal((1f, 0f), (rs.Wetness, rs.SnowCover));
        w.Rain(); // chosen again, the cloud does not thicken
        // Overcast: a weak sun for soft shadows, and more of the light from the sky.
        Assert.Equal(sun * WeatherManager.OvercastSun, rs.SunColor.G, 4);
        Assert.True(rs.SkyLight >= WeatherManager.OvercastSkyLight);
        w.Snow();
        w.Night();
        // Snow adds its cover without drying the ground, so both stand at 1 after the night
        // choice.
        Assert.Equal((1f, 1f), (rs.Wetness, rs.SnowCover));
        Assert.Equal(1f, rs.Darkness); // the floodlight's beam comes on
    }
}

/// <summary>While the garage's rewarded advert is up, keys, pad and mouse reach the advert only.</summary>
public class InputUnderAdvertTests
{
    /// <summary>
    /// Reaches the advert the way a keyboard player would, which leaves the focus on GrageReward.
    /// That makes the later Enter and pad presses a real test, since they would press the same
    /// button again if they got through.
    /// </summary>
    private static GameFixture GarageWithAdvertUp()
    {
        // interstitials kept out of the way: the intro's skip would otherwise put one up first
        var game = new GameFixture(seedPrefs: p => { p.SetInt("firstInstall", 1); p.SetInt("paisa", 200); }, extraArgs: new[] { "--ads-fail", "interstitial" }).ToMainMenu();
        game.Engine.FindComponent<MainMenuCutScene>(includeInactive: true)!.Skip();
        game.Menu.Play();
        game.Host.RunSeconds(3); // adverts load in the background
        var ui = UiSystem.Of(game.Engine);
        // Tabs until the reward button has the focus, at most 30 times, so a button that cannot be
        // reached fails the next check instead of looping for ever.
        for (int i = 0; i < 30 && ui.Focused?.SceneObject.Name != "GrageReward"; i++) Press(game, Key.Tab);
        Assert.Equal("GrageReward", ui.Focused?.SceneObject.Name);
        Press(game, Key.Enter);
        Assert.Equal(AdFormat.Rewarded, AdsPlatform.Of(game.Engine).Showing?.Format);
        return game;
    }

    /// <summary>
    /// One frame down and one frame up, so that two presses in a row are seen as two and no key
    /// stays held.
    /// </summary>
    private static void Press(GameFixture game, Key key)
    {
        game.Engine.Input.SetKey(key, true);
        game.Frames(1);
        game.Engine.Input.SetKey(key, false);
        game.Frames(1);
    }

    private static void Pad(GameFixture game, PadButton button)
    {
        game.Engine.Input.SetPadButton(button, true);
        game.Frames(1);
        game.Engine.Input.SetPadButton(button, false);
        game.Frames(1);
    }

    private static void Click(GameFixture game, string name)
    {
        var rect = game.Object(name).GetComponent<UiRect>()!.ScreenRect;
        // The widget's rectangle is in canvas units and the mouse in window units, so its centre
        // is converted before the click.
        var at = Canvas.CanvasToWindow(rect.Center, game.Engine.Input.WindowSize);
        game.Engine.Input.SetMouse(at, true);
        game.Frames(1);
        game.Engine.Input.SetMouse(at, false);
        game.Frames(1);
    }

    [Theory]
    [InlineData("enter", false)]
    [InlineData("pad a", false)]
    [InlineData("tab enter", false)]
    [InlineData("click GrageReward", false)]
    [InlineData("click VehcileBack", false)]
    [InlineData("escape", true)]
    [InlineData("pad b", true)]
    public void Nothing_reaches_the_garage_under_its_advert(string input, bool closesTheAdvert)
    {
        using var game = GarageWithAdvertUp();
        var sdk = AdsPlatform.Of(game.Engine);
        // Kept to compare by identity afterwards: the same advert must still be up, not a second
        // one in its place.
        var advert = sdk.Showing!;
        switch (input)
        {
            case "enter": Press(game, Key.Enter); break;
            case "pad a": Pad(game, PadButton.A); break;
            case "tab enter": Press(game, Key.Tab); Press(game, Key.Enter); break;
            case "escape": Press(game, Key.Escape); break;
            case "pad b": Pad(game, PadButton.B); break;
            // Whatever has no case of its own is taken as a click, with the prefix cut off: "click
            // VehcileBack" clicks VehcileBack. A new kind of input needs a case above.
            default: Click(game, input["click ".Length..]); break;
        }

        Assert.Single(game.Ads.Requests, r => r == "Rewarded");
        // Holds for the closing inputs too: Escape and pad B take down the advert, but the same
        // press may not also lead from the garage back to the main menu.
        Assert.True(game.Menu.VehicleSelection!.ActiveSelf);
        Assert.False(game.Menu.MainMenuPanel!.ActiveSelf);
        Assert.False(game.Menu.AddPop!.ActiveSelf);
        // No row watches the advert, so closing it early pays nothing and the seeded 200 stays.
        Assert.Equal(200, game.Engine.Prefs.GetInt("paisa"));
        // Fails only when the advert is gone although the input was not meant to close it.
        Assert.False(advert.IsDestroyed && !closesTheAdvert);
        if (closesTheAdvert) Assert.Null(sdk.Showing);
        else Assert.Same(advert, sdk.Showing);
    }
}
