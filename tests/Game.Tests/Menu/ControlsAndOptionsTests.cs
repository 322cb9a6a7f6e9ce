/*
 * Drives the main menu's controls and options pages with scripted taps and keys, then checks what
 * reaches the preference store, the live settings and the driving screen. Script lines carry their
 * own expectations, and the xUnit asserts look at objects a script line does not cover. Two of the
 * tests end one game and start another on the same data folder, which shows that a choice was
 * saved and not merely held in memory. The rest seed or read single options: the key hint's fading
 * and its F1 switch, and the on-screen controls setting with its older stored form.
 */
using Offroad.Game.Flow;
using Offroad.Game.Menu;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Input;
using Offroad.Platform.Rendering;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Menu;

public class ControlsAndOptionsTests
{
    /// <summary>
    /// Runs the lines as one script and fails the test with the runner's own message on a non-zero
    /// exit code, so an "expect" line counts as an assertion.
    /// </summary>
    private static void Run(GameFixture game, params string[] lines)
    {
        var runner = game.RunScript(lines);
        Assert.True(runner.ExitCode == 0, runner.Failure);
    }

    [Fact]
    public void A_key_rebound_on_the_controls_page_survives_a_restart_and_a_key_in_use_is_refused()
    {
        string dir;
        using (var game = new GameFixture().ToMainMenu())
        {
            // Set before the block ends, because the second fixture below opens the same folder
            // after this one is disposed.
            game.KeepData = true;
            dir = game.DataDir;
            Run(game, "show SettingPanel", "tap OpenControls", "expect active ControlsPage true",
                "tap ControlsPage/Bind.Gas.0", "frames 1", "key down I", "frames 1", "key up I", "frames 1",
                "expect pref bind.Gas I,Up,None",
                "tap ControlsPage/Bind.Nitro.0", "frames 1", "key down A", "frames 1", "key up A", "frames 1",
                "expect pref bind.Nitro LeftShift,RightControl,X");
            Assert.Contains("A already does Steer left", game.Find<Offroad.Platform.Ui.Text>("ControlsMessage").Value);

            // The live tester lights the row of a held key.
            game.Engine.Input.SetKey(Key.D, true);
            game.Frames(2);
            Assert.Equal(1f, game.Find<Offroad.Platform.Ui.Image>("SteerRightLight").Color.A, 2);
            Assert.True(game.Find<Offroad.Platform.Ui.Image>("SteerLeftLight").Color.A < 0.5f);
        }

        // A new game on the kept folder has only the store to go by, so these bindings must have
        // been loaded from it.
        using (var again = new GameFixture(dir).ToMainMenu())
        {
            var b = VehicleSettings.Of(again.Engine).Bindings;
            Assert.Equal(Key.I, b[DriveAction.Gas].Primary);
            Assert.Equal(Key.LeftShift, b[DriveAction.Nitro].Primary);
            Assert.StartsWith("I/S drive", DrivingScreen.HintFor(b));
        }
    }

    [Fact]
    public void The_window_and_picture_options_are_kept_in_the_store_and_the_driving_screen_takes_them()
    {
        string dir;
        using (var game = new GameFixture().ToMainMenu())
        {
            game.KeepData = true;
            dir = game.DataDir;
            // One tap per option, so the numbers expected are one step on from a fresh store.
            // VSync is stored inverted: opt.vsyncOff 1 reads back below as VSync false.
            Run(game, "show SettingPanel", "tap OpenOptions", "tap NextQuality", "tap ToggleFrameRate", "tap ToggleVSync",
                "tap NextCameraView", "tap ToggleFullscreen", "tap NextResolution",
                "expect pref opt.quality 0", "expect pref opt.fps 1", "expect pref opt.vsyncOff 1", "expect pref opt.cameraView 2",
                "expect pref opt.fullscreen 1", "expect pref opt.resolution 1", "expect text OptionsPage/NextQuality/Label \"QUALITY: LOW\"");
        }

        using var again = new GameFixture(dir, extraArgs: new[] { "--dt", "0.02", "--ai-cars", "0" }).ToMainMenu();
        var display = DisplaySettings.Of(again.Engine);
        Assert.Equal(QualityPreset.Low, display.Quality);
        Assert.True(display.ShowFrameRate);
        Assert.False(display.VSync);
        Assert.True(display.Fullscreen);
        // The store holds an index, not a size: opt.resolution 1 becomes 1280 by 720.
        Assert.Equal((1280, 720), display.WindowSize);

        again.Engine.Scenes.LoadScene("Sandbox");
        again.Frames(3);
        // The stored opt.cameraView 2 arrives at the driving camera as Far, after the scene has
        // loaded and run a few frames.
        Assert.Equal(CameraView.Far, again.Find<FollowCamera>("VehicleCamera").View);
        Assert.True(again.Object("DrivingScreen/FrameRate").ActiveSelf);
        // Low draws no shadow map: the car gets its soft patch instead.
        Assert.False(display.ShadowMap);
        Assert.NotNull(again.Engine.FindComponent<BlobShadow>());
        var fog = RenderSettings.Of(again.Engine);
        Assert.True(fog.FogEnd < 200f, $"low quality draws less far, fog ends at {fog.FogEnd}");

        // The key hint is on the driving screen until F1 switches it off, which the store keeps.
        Assert.True(again.Object("DrivingScreen/KeyHint").ActiveSelf);
        Run(again, "key down F1", "frames 1", "key up F1", "frames 1", "expect active DrivingScreen/KeyHint false", "expect pref opt.keyHintsOff 1");
    }

    [Fact]
    public void The_key_hint_is_one_line_fades_after_20_seconds_of_driving_and_F1_brings_it_back_or_switches_it_off()
    {
        using var game = new GameFixture(extraArgs: new[] { "--dt", "0.02", "--ai-cars", "0" }).ToMainMenu();
        game.Engine.Scenes.LoadScene("Sandbox");
        game.Frames(3);
        var screen = game.Engine.FindComponent<DrivingScreen>()!;
        Assert.False(screen.HintText!.Wrap, "a key never parts from its action");
        void F1() => Run(game, "key down F1", "frames 1", "key up F1", "frames 1");

        // Checked one second before the limit and again 1.5 seconds after it, which leaves the
        // fade time to finish: with 20 seconds, at about 19 and 21.5.
        game.Host.RunSeconds(DrivingScreen.HintSeconds - 1);
        Assert.True(screen.HintVisible);
        game.Host.RunSeconds(2.5);
        Assert.False(screen.HintVisible, "faded after 20 s");
        Assert.True(PlayerOptions.KeyHintsShown(game.Engine), "faded, not switched off");

        // F1 goes by what is in view, not by the stored flag. The flag is still "shown" here, yet
        // the press must bring the hint back instead of switching it off.
        F1(); // a faded hint comes back
        Assert.True(screen.HintVisible);
        Assert.Equal(0, game.Engine.Prefs.GetInt(OptionKeys.KeyHintsOff));
        F1(); // a hint in view goes
        Assert.False(screen.HintVisible);
        Assert.Equal(1, game.Engine.Prefs.GetInt(OptionKeys.KeyHintsOff));
        // Longer than the fade limit, so the hint must get a fresh spell in view when F1 turns it
        // on, however long it was off.
        game.Host.RunSeconds(30);
        F1(); // and comes back on
        Assert.True(screen.HintVisible);
        Assert.Equal(0, game.Engine.Prefs.GetInt(OptionKeys.KeyHintsOff));

        // Nitro is a race's alone: the sandbox's hint does not offer it.
        var b = VehicleSettings.Of(game.Engine).Bindings;
        // The same bindings give a text with or without nitro, depending only on the flag passed
        // to HintFor.
        Assert.DoesNotContain("nitro", screen.HintText.Value);
        Assert.Contains("nitro", DrivingScreen.HintFor(b, nitro: true));
        Assert.DoesNotContain("nitro", DrivingScreen.HintFor(b, nitro: false));
    }

    [Theory]
    // stored before: opt.touchHide, opt.touchControls (-1 absent); read as
    [InlineData(-1, -1, OnScreenControls.Auto)]
    [InlineData(1, -1, OnScreenControls.Never)]
    [InlineData(0, -1, OnScreenControls.Auto)]
    [InlineData(1, 1, OnScreenControls.Always)]
    [InlineData(-1, 2, OnScreenControls.Never)]
    [InlineData(-1, 7, OnScreenControls.Auto)]
    public void The_on_screen_controls_setting_reads_the_old_touch_toggle_once_as_never(int touchHide, int touchControls, OnScreenControls read)
    {
        using var game = new GameFixture(seedPrefs: p =>
        {
            // A negative number leaves the key out of the store altogether, which is a different
            // case from storing 0.
            if (touchHide >= 0) p.SetInt(OptionKeys.TouchHide, touchHide);
            if (touchControls >= 0) p.SetInt(OptionKeys.TouchControls, touchControls);
        }).ToMainMenu();
        PlayerOptions.Apply(game.Engine);
        // The newer key wins when both are present: 1 and 1 read as Always although the old toggle
        // alone would give Never. A newer value outside the three, such as 7, falls back to Auto.
        Assert.Equal(read, VehicleSettings.Of(game.Engine).OnScreenControls);
        Assert.False(game.Engine.Prefs.HasKey(OptionKeys.TouchHide), "the old key is read once");
        // When only the old toggle was set, its meaning is carried over to the new key as 2, so
        // Never outlasts the removal of the old key.
        if (touchHide == 1 && touchControls < 0) Assert.Equal(2, game.Engine.Prefs.GetInt(OptionKeys.TouchControls));
    }

    [Fact]
    public void The_options_page_steps_the_on_screen_controls_through_auto_always_and_never()
    {
        using var game = new GameFixture().ToMainMenu();
        // The stored index runs 1, 2 and back to 0, so the third tap proves the wrap-around. The
        // first label is read with nothing stored.
        Run(game, "show SettingPanel", "tap OpenOptions",
            "expect text OptionsPage/NextTouchControls/Label \"ON-SCREEN CONTROLS: AUTO\"",
            "tap NextTouchControls", "expect pref opt.touchControls 1", "expect text OptionsPage/NextTouchControls/Label \"ON-SCREEN CONTROLS: ALWAYS\"",
            "tap NextTouchControls", "expect pref opt.touchControls 2", "expect text OptionsPage/NextTouchControls/Label \"ON-SCREEN CONTROLS: NEVER\"",
            "tap NextTouchControls", "expect pref opt.touchControls 0");
        Assert.Equal(OnScreenControls.Auto, VehicleSettings.Of(game.Engine).OnScreenControls);
    }
}
