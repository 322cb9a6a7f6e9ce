using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;
using Offroad.Platform.Rendering;
using Offroad.Platform.Rendering.Meshes;

namespace Offroad.Game.Content.Sandbox;

/// <summary>The sandbox's test grounds beside the road: a mud patch that drags and a ramp to jump from.</summary>
public static class SandboxGrounds
{
    /// <summary>Metres along the road from its start, and to its right, of the mud's middle and of the ramp's foot (the ramp on the left, clear of the village's houses).</summary>
    public const float MudAlong = 70f, MudSide = 16f, MudRadius = 7f;
    public const float RampAlong = 110f, RampSide = -16f;
    public static readonly Vector3 RampSize = new(5f, 1.6f, 9f);

    public static void Build(Engine engine, ValleyWorld valley, SceneObject parent)
    {
        AddMud(engine, valley, parent);
        AddRamp(engine, valley, parent);
    }

    private static Vector3 Beside(ValleyWorld valley, float along, float side, out float yaw)
    {
        var road = valley.Road;
        var p = road.PositionAt(along) + road.RightAt(along) * side;
        yaw = road.YawAt(along);
        return valley.Terrain.OnGround(p.X, p.Z);
    }

    private static void AddMud(Engine engine, ValleyWorld valley, SceneObject parent)
    {
        var at = Beside(valley, MudAlong, MudSide, out _);
        var obj = engine.CreateObject("Mud", parent);
        obj.Tag = "MUD";
        obj.Transform.Position = at;
        var mesh = new MeshData("MudPatch");
        var brown = Rgba.FromBytes(70, 48, 30);
        // A low dome that follows the ground roughly and stays just above it.
        Shapes.AddSphere(mesh, new Vector3(0, -0.02f, 0), new Vector3(MudRadius, 0.12f, MudRadius), 2, brown);
        obj.AddComponent<MudSurface>().Take(mesh, obj.Transform.LocalToWorld);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(Rgba.White) { Gloss = 0.8f };
        r.CastsShadow = false;
        var volume = obj.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(MudRadius * 1.6f, 3f, MudRadius * 1.6f);
        volume.Center = new Vector3(0, 1f, 0);
        obj.AddComponent<MudZone>();
    }

    private static void AddRamp(Engine engine, ValleyWorld valley, SceneObject parent)
    {
        var foot = Beside(valley, RampAlong, RampSide, out float yaw);
        var obj = engine.CreateObject("Ramp", parent);
        // A box tilted up along the road, half sunk so its low end meets the ground.
        float pitch = MathF.Atan2(RampSize.Y, RampSize.Z);
        obj.Transform.Position = foot + new Vector3(0, RampSize.Y * 0.25f, 0);
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch);
        var size = new Vector3(RampSize.X, 0.5f, MathF.Sqrt(RampSize.Y * RampSize.Y + RampSize.Z * RampSize.Z));
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = Shapes.Box(size, Rgba.FromBytes(150, 112, 70), name: "Ramp");
        r.Material = new Material(Rgba.White);
        obj.AddComponent<BoxCollider>().Size = size;
    }
}
