using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Game.Story;
using Offroad.Platform.Rendering;
using static Offroad.Game.Story.CutStep;

namespace Offroad.Game.Content.Story;

/// <summary>Story level 7.</summary>
public static partial class Level07
{
    /// <summary>What the shared components do in level 7.</summary>
    public static readonly LevelRecord Record = new()
    {
        Number = 7,
        Vehicle = new VehicleStart(38f, 0f, 0f),
        Hour = DayHour.Evening,
        Statement = "Tiger country! If one chases you, keep your foot on the gas!",
        MidStatement = "A tiger! Don't panic. When it starts the chase, hold the gas and don't let go!",
        Notice = "Careful! A tiger is close.",
        Opening = Opening(new[] { (5, 2f), (6, 3f) }, panelSeconds: 3f),
        PlacesOff = new[] { "PartyEnvironment", "GarageJeep", "PrinceAssets", "PetrollPump", "Mud1", "Mud2" },
        Creature = LevelCreature.TigerChase,
    };

    public static void Build(LevelBuild b)
    {
        BuildStart(b);
        BuildRoute(b);
    }

    /// <summary>The start shots and the cutscenes' camera moves.</summary>
    private static void BuildStart(LevelBuild b)
    {
        // Up the east road to the tiger reserve.
        var reserve = b.At(StoryPlaces.L7);
        b.Shot(CutThing.StartShot, 5, reserve + new Vector3(-35f, 25f, -30f), reserve + new Vector3(-20f, 18f, -35f), reserve);
        // Round the vehicle at a steady distance, from its front quarter to behind it.
        b.AtStart((at, yaw) => b.Shot(CutThing.StartShot, 6, LevelBuild.Local(at, yaw, 8f, 4f, 9f), LevelBuild.Local(at, yaw, 8f, 4f, 9f), at + Vector3.UnitY, orbit: 100f));
    }

    /// <summary>The route: checkpoints, respawn volumes, obstacles, the finish.</summary>
    static partial void BuildRoute(LevelBuild b);
}
