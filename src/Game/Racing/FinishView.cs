using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;

namespace Offroad.Game.Racing;

/// <summary>
/// Where the finish camera may stand: the vehicle's own finish point when the view from it to the car is clear,
/// else the same point swung round the car (and raised), so the camera never starts inside a gate post, a tree or
/// another car.
/// </summary>
public static class FinishView
{
    /// <summary>Turns round the car tried in order, degrees, and the rises tried at each, metres.</summary>
    private static readonly float[] Turns = { 0f, 35f, -35f, 70f, -70f, 110f, -110f, 150f, -150f, 180f };
    private static readonly float[] Rises = { 0f, 1.5f, 3f };

    /// <summary>Metres of clear room kept round the camera.</summary>
    public const float Room = 0.8f;

    /// <summary>Moves POINT (a child of CAR) to the first clear stand and points it at the car; true if one was clear.</summary>
    public static bool Clear(SceneObject car, Transform point)
    {
        var world = PhysicsWorld.Of(car.Engine);
        var body = car.GetComponent<Body>();
        var eye = car.Transform.TransformPoint(new Vector3(0, 0.6f, 0));
        var local = point.LocalPosition;
        foreach (float rise in Rises)
        foreach (float turn in Turns)
        {
            var offset = Vector3.Transform(local, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f)) + new Vector3(0, rise, 0);
            var at = car.Transform.TransformPoint(offset);
            if (!IsClear(world, body, eye, at)) continue;
            point.LocalPosition = offset;
            point.LookAt(eye);
            return true;
        }
        return false;
    }

    /// <summary>Nothing solid between the car and AT, nor within <see cref="Room"/> past it or round it.</summary>
    public static bool IsClear(PhysicsWorld world, Body? car, Vector3 eye, Vector3 at)
    {
        var d = at - eye;
        float len = d.Length();
        if (len < 1e-3f) return false;
        if (world.Raycast(eye, d, len + Room, out _, ignore: car)) return false;
        // A ray from the car enters a solid before the point when the point is inside it; these catch a post
        // beside the camera the car's ray passes by.
        foreach (var side in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitY })
            if (world.Raycast(at - side * Room, side, Room * 2f, out _, ignore: car)) return false;
        return true;
    }
}
