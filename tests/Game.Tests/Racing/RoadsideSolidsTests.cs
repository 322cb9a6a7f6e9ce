/*
 * Drives the player's car at full gas into a barn of the SolidScenery and checks that it is still
 * outside the front wall after four seconds.
 */
using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Platform.Input;
using Offroad.Platform.Physics;

namespace Offroad.Game.Tests.Racing;

public class RoadsideSolidsTests
{
    [Fact]
    public void A_car_driven_at_a_farm_barn_stops_against_it_instead_of_passing_through()
    {
        using var g = new RaceGame(1);
        g.ToGo();
        var solids = g.Game.Engine.FindComponent<SolidScenery>()!;
        Assert.True(solids.Count > 100, $"trunks, rocks, barns and bales stand in the world ({solids.Count})");
        // The barn is recognised by its box collider being exactly 9 wide; First throws if there
        // is none.
        var barn = solids.SceneObject.Children.First(c => c.GetComponent<BoxCollider>() is { Size.X: 9f });
        // Twelve metres in front of the barn's long side, facing it, then full gas.
        var face = barn.Transform.Forward;
        var start = barn.Transform.Position + face * 12f;
        var body = g.Player.SceneObject.GetComponent<Body>()!;
        body.Teleport(start with { Y = start.Y + 0.5f }, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-face.X, -face.Z)));
        body.Velocity = Vector3.Zero;
        g.Game.Engine.Input.SetKey(Key.W, true);
        g.Seconds(4);
        var rel = g.Player.SceneObject.Transform.Position - barn.Transform.Position;
        // The dot product is the distance out from the barn's centre along its facing. It starts
        // near 12 and would fall through zero if the car passed through.
        Assert.True(Vector3.Dot(rel, face) > 3f, $"the car stands outside the barn's front wall (at {Vector3.Dot(rel, face):F1} m)");
    }
}
