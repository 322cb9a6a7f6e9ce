/*
 * Sets up the drive past the tigers' gathering to the village. Record switches the gathering's
 * place on and lists the opening and ending steps, and Build adds the shots and then the route.
 * Three opening shots lead from the tigers back to the vehicle. The ending returns to the tigers,
 * although the finish is far from them.
 */
using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Game.Story;
using Offroad.Platform.Rendering;
using static Offroad.Game.Story.CutStep;

namespace Offroad.Game.Content.Story;

/// <summary>Story level 8.</summary>
public static partial class Level08
{
    /// <summary>What the shared components do in level 8.</summary>
    public static readonly LevelRecord Record = new()
    {
        Number = 8,
        Vehicle = new VehicleStart(-38f, 110f, 0f),
        Hour = DayHour.Evening,
        Statement = "The tigers are gathering by the trail. Sneak past them nice and easy - touch one and it's all over!",
        MidStatement = "Keep going, you're nearly past them!",
        Notice = "Careful! Tigers ahead.",
        Opening = Opening(new[] { (7, 4f), (8, 3f), (9, 4f) }, panelSeconds: 8f),
        Ending = new[] { Off(CutThing.FinishParticles), Play(CutSound.Tiger), On(CutThing.EndShot, 6), On(CutThing.Ins8), Wait(4.5f), Off(CutThing.Ins8) },
        PlacesOff = new[] { "PartyEnvironment", "JeepwashArea", "GarageJeep", "PetrollPump", "WaterFall", "Mud1", "Mud2", "L7" },
        PlacesOn = new[] { "SheruKiParty" },
        Creature = LevelCreature.TigerGathering,
    };

    public static void Build(LevelBuild b)
    {
        BuildStart(b);
        BuildRoute(b);
    }

    /// <summary>The start shots and the cutscenes' camera moves.</summary>
    private static void BuildStart(LevelBuild b)
    {
        // Past the tigers' gathering without touching one.
        var tigers = b.At(StoryPlaces.SheruKiParty);
        // Opening shows shots 7, 8 and 9 by these numbers, so renumber both places together.
        b.Shot(CutThing.StartShot, 7, tigers + new Vector3(-30f, 20f, -30f), tigers + new Vector3(-15f, 10f, -25f), tigers + Vector3.UnitY);
        // A low pass only 2.5 to 3 units up, crossing from X +8 to -8.
        b.Shot(CutThing.StartShot, 8, tigers + new Vector3(8f, 2.5f, -8f), tigers + new Vector3(-8f, 3f, -8f), tigers + new Vector3(0f, 0.8f, 0f), orbit: 50f);
        // Placed from the start pose, unlike the others. The camera sinks from 12 to 4 units up
        // and closes from 12 to 9 behind the vehicle.
        b.AtStart((at, yaw) => b.Shot(CutThing.StartShot, 9, LevelBuild.Local(at, yaw, 0f, 12f, -12f), LevelBuild.Local(at, yaw, 0f, 4f, -9f), at + Vector3.UnitY));
        b.Shot(CutThing.EndShot, 6, tigers + new Vector3(20f, 8f, 20f), tigers + new Vector3(25f, 12f, 5f), tigers);
    }

    /// <summary>The route: checkpoints, respawn volumes, obstacles, the finish.</summary>
    static partial void BuildRoute(LevelBuild b);
}
