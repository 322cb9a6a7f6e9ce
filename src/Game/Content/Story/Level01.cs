using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Game.Story;
using static Offroad.Game.Story.CutStep;

namespace Offroad.Game.Content.Story;

/// <summary>Story level 1.</summary>
public static partial class Level01
{
    /// <summary>What the shared components do in level 1.</summary>
    public static readonly LevelRecord Record = new()
    {
        Number = 1,
        Vehicle = new VehicleStart(-38f, -168f, 0f),
        Statement = "Welcome, driver! Hold the gas, steer, and follow the checkpoints to the garage.",
        MidStatement = "See the road ahead? The garage is just past those bends. You're doing great, keep going!",
        Notice = "Careful! Something is on the road ahead.",
        Opening = Opening(new[] { (0, 6f), (1, 17f) }, panelSeconds: 4f, then: Off(CutThing.FreeSkipHint)),
        Mid = MidCut(0, 8f, new[] { Play(CutSound.CutsceneMusic) }, Pause(CutSound.CutsceneMusic)),
        Ending = new[] { On(CutThing.EndShot, 0), Wait(5f), Off(CutThing.EndShot, 0), Complete },
        PlacesOff = new[] { "PartyEnvironment", "JeepwashArea", "PetrollPump", "AnimalAndTrees", "AnimalsOnly", "L7" },
        CheckpointObjects = new[] { 0, 7 },
        FreeSkip = true,
    };

    public static void Build(LevelBuild b)
    {
        BuildStart(b);
        BuildRoute(b);
    }

    /// <summary>The start shots and the cutscenes' camera moves.</summary>
    private static void BuildStart(LevelBuild b)
    {
        // The village, the first checkpoints and the garage at the end of the road.
        var start = b.PlayerStart;
        var village = b.At(StoryPlaces.Village);
        var garage = b.At(StoryPlaces.GarageJeep);
        // Down from above the village roofs to just behind the vehicle.
        b.AtStart((at, yaw) => b.Shot(CutThing.StartShot, 0, village + new Vector3(-45f, 32f, -35f), LevelBuild.Local(at, yaw, -3f, 4f, -11f), at + Vector3.UnitY));
        // The long tour: up the road to the garage and round it.
        b.Shot(CutThing.StartShot, 1, start + new Vector3(25f, 22f, -10f), garage + new Vector3(35f, 16f, 25f), garage, orbit: 140f);
        b.Shot(CutThing.MidShot, 0, b.Ground(-30f, -150f) + new Vector3(0f, 6f, 0f), b.Ground(-40f, -130f) + new Vector3(0f, 9f, 0f), garage);
        b.Shot(CutThing.EndShot, 0, garage + new Vector3(-18f, 6f, -14f), garage + new Vector3(14f, 8f, -16f), garage);
    }

    /// <summary>The route: checkpoints, respawn volumes, obstacles, the finish.</summary>
    static partial void BuildRoute(LevelBuild b);
}
