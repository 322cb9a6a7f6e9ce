using System.Numerics;
using Offroad.Game.Guidance;
using Offroad.Platform.Input;

namespace Offroad.Game.Tests.Racing;

public class RouteArrowTests
{
    [Fact]
    public void The_race_arrow_follows_the_line_from_the_grid_and_turns_with_the_car()
    {
        using var g = new RaceGame(4);
        g.ToGo();
        var guide = g.Game.Engine.FindComponent<RouteGuide>()!;
        g.Game.Frames(3);
        Assert.InRange(guide.Angle, -0.5f, 0.5f); // the grid faces along the line
        // Driving on along the line moves progress on; turning the car to the right puts the line on its left.
        var input = g.Game.Engine.Input;
        input.SetKey(Key.W, true);
        g.Seconds(3);
        input.SetKey(Key.W, false);
        Assert.True(guide.Progress > 0);
        var body = g.Player.SceneObject.Transform;
        g.Player.SceneObject.GetComponent<Offroad.Platform.Physics.Body>()!.Teleport(body.Position,
            body.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        // The arrow swings round at its bounded rate, never in one frame.
        g.Game.Frames(2);
        Assert.True(guide.Angle > guide.RawAngle + 0.3f, $"angle {guide.Angle}, way {guide.RawAngle}");
        g.Game.Frames(30);
        Assert.True(guide.Angle < -0.8f, $"angle {guide.Angle}");
    }
}
