using System.Numerics;
using Offroad.Game.Replays;
using Offroad.Game.Tests.Racing;
using Offroad.Platform.Input;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Replays;

/// <summary>REPLAY on the result panel plays the run back with its cars, at its speeds, and Escape goes back to the panel.</summary>
public class ReplayViewerTests
{
    [Fact]
    public void The_replay_puts_the_cars_where_the_run_had_them_and_escape_returns_to_the_result()
    {
        using var g = new RaceGame(1);
        var engine = g.Game.Engine;
        AutopilotSwitch.Of(engine).Enabled = true;
        var rec = RaceRunTests.Drive(g, out var at20);
        Offroad.Platform.Ads.AdsPlatform.Of(engine).Showing?.Close();
        g.Game.Frames(2);
        Assert.True(g.Game.Object("completePanel/ReplayButton").ActiveSelf);
        var finishPose = g.Player.Transform.Position;

        g.Game.RunScript("click completePanel/ReplayButton");
        var viewer = engine.FindComponent<ReplayViewer>()!;
        Assert.NotNull(viewer);
        Assert.False(g.Manager.completePanel!.ActiveSelf, "the result panel makes way");
        Assert.Equal(0f, engine.Clock.TimeScale);

        viewer.SetSpeed(2); // x4: 20 s of the run in 5 s
        g.Seconds(5f);
        Assert.InRange(viewer.Seconds, 19.9f, 20.1f);
        Assert.True(Vector3.Distance(g.Player.Transform.Position, at20) < 1f, $"the car at 20 s of the replay is at {g.Player.Transform.Position}, the run had it at {at20}");
        viewer.Back();
        Assert.InRange(viewer.Seconds, 9.9f, 10.1f);
        viewer.TogglePause();
        g.Seconds(1f);
        Assert.InRange(viewer.Seconds, 9.9f, 10.1f);

        g.Game.RunScript("key down Escape", "frames 1", "key up Escape", "frames 1");
        Assert.False(viewer.SceneObject.ActiveSelf);
        Assert.True(g.Manager.completePanel!.ActiveSelf, "back to the result panel");
        Assert.Equal(1f, engine.Clock.TimeScale);
        // Where the run left it (a resting car may settle by a float's last digit in the frame after).
        Assert.True(Vector3.Distance(finishPose, g.Player.Transform.Position) < 1e-3f, $"the car is back at {finishPose}, not {g.Player.Transform.Position}");
    }
}
