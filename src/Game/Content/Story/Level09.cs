using System.Numerics;
using Offroad.Game.Story;
using static Offroad.Game.Story.CutStep;

namespace Offroad.Game.Content.Story;

/// <summary>Story level 9.</summary>
public static partial class Level09
{
    /// <summary>What the shared components do in level 9.</summary>
    public static readonly LevelRecord Record = new()
    {
        Number = 9,
        Vehicle = new VehicleStart(-38f, -200f, 0f),
        Countdown = true,
        Statement = "The long mountain trail, against the clock! Keep a steady pace and don't miss a checkpoint.",
        MidStatement = "Halfway there - keep it steady!",
        Notice = "Careful! Rough trail ahead.",
        Opening = Opening(new[] { (10, 2.5f), (11, 4.5f) }, panelSeconds: 8f),
        Ending = new[] { Off(CutThing.FinishParticles), Play(CutSound.Finish) },
        PlacesOff = new[] { "PartyEnvironment", "JeepwashArea", "GarageJeep", "Mud1", "Mud2", "L7" },
    };

    public static void Build(LevelBuild b)
    {
        BuildStart(b);
        BuildRoute(b);
    }

    /// <summary>The start shots and the cutscenes' camera moves.</summary>
    private static void BuildStart(LevelBuild b)
    {
        // The long mountain trail against the clock.
        var far = b.Ground(-40f, 60f);
        b.AtStart((at, yaw) => b.Shot(CutThing.StartShot, 10, LevelBuild.Local(at, yaw, -20f, 30f, 60f), LevelBuild.Local(at, yaw, -10f, 22f, 30f), at));
        b.Shot(CutThing.StartShot, 11, far + new Vector3(60f, 60f, -80f), far + new Vector3(-60f, 55f, -60f), far);
    }

    /// <summary>The route: checkpoints, respawn volumes, obstacles, the finish.</summary>
    static partial void BuildRoute(LevelBuild b);
}
