/*
 * Checks the autopilot from two sides: how it drives and how it is switched. The driving test adds
 * an Autopilot to the player's car, hands it the scene's DrivingControls and a path sampled from
 * the road, then steps frames and reads the pedals and the pilot's progress. The switching test
 * reads AutopilotSwitch from the engine after a start argument and after script lines. The car
 * number is static, so it is set before the scene loads.
 */
using Offroad.Game.Menu;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Sandbox;

public class AutopilotTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void It_drives_the_road_loop_through_the_pedals_and_steering_of_the_controls(int car)
    {
        using var game = new GameFixture(extraArgs: new[] { "--dt", "0.02", "--ai-cars", "0" }).ToMainMenu();
        MainMenuController.carNumber = car;
        game.Engine.Scenes.LoadScene("Sandbox");
        game.Frames(2);
        var player = game.Find<VehicleController>("PlayerVehicle");
        var controls = game.Engine.FindComponent<DrivingControls>()!;
        var pilot = player.SceneObject.AddComponent<Autopilot>();
        pilot.Controls = controls;
        // The sandbox's valley is built with seed 1: the same road loop.
        var terrain = new Offroad.Game.Content.World.Terrain(new Offroad.Game.Content.World.TerrainSettings { Seed = 1 });
        var road = new Offroad.Game.Content.World.RoadSpline(Offroad.Game.Content.World.ValleyWorld.LoopPoints(terrain), closed: true);
        pilot.SetPath(road.Sample(8f), loop: true);

        bool sawGas = false, sawBrake = false;
        float start = pilot.Progress, best = 0f;
        // At 0.02 s a frame this is one simulated minute. The pedals are read after every frame
        // because a press may last only a few, and the best progress is kept so that a later drop
        // cannot hide it.
        for (int i = 0; i < 50 * 60; i++)
        {
            game.Frames(1);
            sawGas |= controls.GasButton!.IsHeld;
            sawBrake |= controls.BrakeButton!.IsHeld;
            best = MathF.Max(best, pilot.Progress - start);
        }
        Assert.True(sawGas && sawBrake, $"both pedals were used: gas {sawGas}, brake {sawBrake}");
        Assert.True(best > 600f, $"a minute on the road covers more than 600 m, got {best:0} m with {pilot.Recoveries} recoveries");
        Assert.True(player.Transform.Up.Y > 0.8f, "still on its wheels");

        // The pilot is still attached here, so this also shows that it cannot keep a pedal held on
        // hidden controls.
        controls.SceneObject.SetActive(false);
        game.Frames(2);
        Assert.False(controls.GasButton!.IsHeld, "hidden controls let go of the pedals");
    }

    [Fact]
    public void The_command_line_and_the_script_line_switch_it()
    {
        using var on = new GameFixture(extraArgs: new[] { "--autopilot" });
        Assert.True(AutopilotSwitch.Of(on.Engine).Enabled);
        Assert.Equal(0, on.RunScript("autopilot off").ExitCode);
        Assert.False(AutopilotSwitch.Of(on.Engine).Enabled);
        Assert.Equal(0, on.RunScript("autopilot on").ExitCode);
        Assert.True(AutopilotSwitch.Of(on.Engine).Enabled);
        // An unknown word must fail the script, with a message that names an accepted form.
        var bad = on.RunScript("autopilot sometimes");
        Assert.Equal(1, bad.ExitCode);
        Assert.Contains("autopilot on", bad.Failure);

        using var off = new GameFixture();
        Assert.False(AutopilotSwitch.Of(off.Engine).Enabled);
    }
}
