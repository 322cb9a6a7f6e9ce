/*
 * Drives the controls and options pages through the script runner, then checks that the choices
 * outlive a restart. A restart is a second fixture opened on the first one's data folder, so
 * KeepData has to be set before the first is disposed. The second run reads the choices back
 * through the settings objects, and the options test goes on to load a driving scene to see them
 * take effect.
 */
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
    /// Fails with the runner's own message, so a broken script step can be told from the test
    /// output.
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
            game.KeepData = true;
            dir = game.DataDir;
            // The tap starts listening and the next key pressed is taken. Gas changes only its
            // first slot and keeps Up and None. A already steers left, so Nitro keeps LeftShift
            // and the page says why.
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
            // One tap moves an option one step from its default. Note that opt.vsyncOff holds the
            // opposite of the property: 1 is read back as VSync false.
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
        Assert.Equal((1280, 720), display.WindowSize);

        // The options act when the driving scene is built: the far view goes to its camera, and
        // low quality leaves out the blob shadow and pulls the fog end below 200.
        again.Engine.Scenes.LoadScene("Sandbox");
        again.Frames(3);
        Assert.Equal(CameraView.Far, again.Find<FollowCamera>("VehicleCamera").View);
        Assert.True(again.Object("DrivingScreen/FrameRate").ActiveSelf);
        Assert.Null(again.Engine.FindComponent<BlobShadow>());
        var fog = RenderSettings.Of(again.Engine);
        Assert.True(fog.FogEnd < 200f, $"low quality draws less far, fog ends at {fog.FogEnd}");

        // The key hint is on the driving screen until F1 switches it off, which the store keeps.
        Assert.True(again.Object("DrivingScreen/KeyHint").ActiveSelf);
        // The hint starts visible, so one press of F1 must hide it and store 1 under the off key.
        Run(again, "key down F1", "frames 1", "key up F1", "frames 1", "expect active DrivingScreen/KeyHint false", "expect pref opt.keyHintsOff 1");
    }
}
