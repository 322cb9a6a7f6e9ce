/*
 * Sets up the fuel can run over the rocky pass. Record holds the level's data and cutscene step
 * lists, while Build creates the things those lists name. BuildStart places the cans and both
 * camera shots, then BuildRoute lays the driving line from the same LevelBuild. Shot numbers tie
 * the halves together: a number in Opening or Mid must match the one given to b.Shot.
 */
using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Game.Story;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;
using static Offroad.Game.Story.CutStep;

namespace Offroad.Game.Content.Story;

/// <summary>Story level 3.</summary>
public static partial class Level03
{
    /// <summary>What the shared components do in level 3.</summary>
    public static readonly LevelRecord Record = new()
    {
        Number = 3,
        Vehicle = new VehicleStart(-38f, -90f, 0f),
        Statement = "Take these fuel cans over the rocky pass. Go easy, and watch for falling stones!",
        MidStatement = "Rocks are coming down the pass! Dodge the stones and keep climbing.",
        Notice = "Careful! Loose rocks ahead.",
        Opening = Opening(new[] { (2, 5f) }, panelSeconds: 6f, prop: CutThing.FuelCans),
        Mid = MidCut(2, 7f, new[] { Pause(CutSound.CutsceneMusic), Play(CutSound.Stones) }, Pause(CutSound.Stones)),
        // The fanfare is let sound for a moment over the complete panel.
        Ending = new[] { Unmute(CutSound.Finish), Complete, Wait(0.7f), Mute(CutSound.Finish) },
        PlacesOff = new[] { "PartyEnvironment", "JeepwashArea", "GarageJeep", "AnimalAndTrees", "AnimalsOnly", "L7" },
        CheckpointObjects = new[] { 2 },
    };

    public static void Build(LevelBuild b)
    {
        BuildStart(b);
        // BuildRoute is a void partial method, so without its implementing half the compiler would
        // drop this call silently.
        BuildRoute(b);
    }

    /// <summary>The start shots and the cutscenes' camera moves.</summary>
    private static void BuildStart(LevelBuild b)
    {
        // Fuel cans for the far side of the rocky pass.
        var start = b.PlayerStart;
        var pass = b.At(StoryPlaces.RockyPass);
        var cans = FuelCans(b, start);
        b.Hand(CutThing.FuelCans, cans);
        // Cans and camera are set from the pose passed in, which replaces the position FuelCans
        // was first given.
        b.AtStart((at, yaw) =>
        {
            var spot = LevelBuild.Local(at, yaw, 2.6f, 0f, 1.5f);
            // Only X and Z of the offset are kept. Height is read from the terrain at that spot,
            // so the cans stand on the ground even where it slopes away from the vehicle.
            cans.Transform.Position = new Vector3(spot.X, b.Valley.Terrain.Height(spot.X, spot.Z), spot.Z);
            cans.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            b.Shot(CutThing.StartShot, 2, LevelBuild.Local(at, yaw, 7f, 3f, -4f), LevelBuild.Local(at, yaw, 4f, 9f, -12f), LevelBuild.Local(at, yaw, 1.5f, 0.6f, 1.5f), orbit: 40f);
        });
        b.Shot(CutThing.MidShot, 2, pass + new Vector3(20f, 10f, -25f), pass + new Vector3(10f, 18f, -20f), pass + new Vector3(0f, 3f, 0f));
    }

    /// <summary>A few red fuel cans beside the vehicle, for the start shot.</summary>
    private static SceneObject FuelCans(LevelBuild b, Vector3 at)
    {
        // Starts inactive. Cans and caps hang below this root, so moving or turning it carries the
        // whole stack.
        var root = b.Engine.CreateObject("fuel", b.Root, active: false);
        root.Transform.Position = at;
        var red = new Rgba(0.78f, 0.12f, 0.1f);
        for (int i = 0; i < 4; i++)
        {
            var can = b.Engine.CreateObject("Can", root);
            // Two columns by two rows: i % 2 picks the column and i / 2, an integer division, the
            // row. For i = 3 that gives x = 0.5 and y = 0.92.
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
