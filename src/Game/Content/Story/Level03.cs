using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.Story;

/// <summary>Story level 3.</summary>
public static partial class Level03
{
    public static void Build(LevelBuild b)
    {
        BuildStart(b);
        BuildRoute(b);
    }

    /// <summary>The start pose, start shots and instruction.</summary>
    private static void BuildStart(LevelBuild b)
    {
        // Fuel cans for the far side of the rocky pass.
        var start = b.Ground(-38f, -90f);
        b.PlayerStart = start;
        b.PlayerYaw = 0f;
        var pass = b.At(StoryPlaces.RockyPass);
        b.FuelCans = FuelCans(b, start);
        b.AtStart((at, yaw) =>
        {
            var cans = LevelBuild.Local(at, yaw, 2.6f, 0f, 1.5f);
            b.FuelCans.Transform.Position = new Vector3(cans.X, b.Valley.Terrain.Height(cans.X, cans.Z), cans.Z);
            b.FuelCans.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            LevelBuild.Shot(b.StartCutScene, 2, LevelBuild.Local(at, yaw, 7f, 3f, -4f), LevelBuild.Local(at, yaw, 4f, 9f, -12f), LevelBuild.Local(at, yaw, 1.5f, 0.6f, 1.5f), 5f, orbit: 40f);
        });
        LevelBuild.Shot(b.MidCutScene, 2, pass + new Vector3(20f, 10f, -25f), pass + new Vector3(10f, 18f, -20f), pass + new Vector3(0f, 3f, 0f), 7f);
        b.Statement = "Take these fuel cans over the rocky pass. Go easy, and watch for falling stones!";
        b.MidStatement = "Rocks are coming down the pass! Dodge the stones and keep climbing.";
        b.Notice = "Careful! Loose rocks ahead.";
    }

    /// <summary>A few red fuel cans beside the vehicle, for the start shot.</summary>
    private static SceneObject FuelCans(LevelBuild b, Vector3 at)
    {
        var root = b.Engine.CreateObject("fuel", b.Root, active: false);
        root.Transform.Position = at;
        var red = new Rgba(0.78f, 0.12f, 0.1f);
        for (int i = 0; i < 4; i++)
        {
            var can = b.Engine.CreateObject("Can", root);
            can.Transform.LocalPosition = new Vector3((i % 2) * 0.5f, 0.3f + (i / 2) * 0.62f, 0f);
            can.AddComponent<MeshRenderer>().Mesh = Primitives.Box(new Vector3(0.42f, 0.6f, 0.28f), red);
            var cap = b.Engine.CreateObject("Cap", can);
            cap.Transform.LocalPosition = new Vector3(0.1f, 0.35f, 0f);
            cap.AddComponent<MeshRenderer>().Mesh = Primitives.Cylinder(0.06f, 0.1f, 8, new Rgba(0.9f, 0.8f, 0.2f));
        }
        return root;
    }

    /// <summary>The route: checkpoints, respawn volumes, obstacles, the finish.</summary>
    static partial void BuildRoute(LevelBuild b);
}
