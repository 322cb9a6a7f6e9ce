using System.Numerics;
using Offroad.Game.Content.World;

namespace Offroad.Game.Content.Story;

/// <summary>Story level 8.</summary>
public static partial class Level08
{
    public static void Build(LevelBuild b)
    {
        BuildStart(b);
        BuildRoute(b);
    }

    /// <summary>The start pose, start shots and instruction.</summary>
    private static void BuildStart(LevelBuild b)
    {
        // Past the tigers' gathering without touching one.
        var start = b.Ground(-38f, 110f);
        b.PlayerStart = start;
        b.PlayerYaw = 0f;
        var tigers = b.At(StoryPlaces.SheruKiParty);
        LevelBuild.Shot(b.StartCutScene, 7, tigers + new Vector3(-30f, 20f, -30f), tigers + new Vector3(-15f, 10f, -25f), tigers + Vector3.UnitY, 4f);
        LevelBuild.Shot(b.StartCutScene, 8, tigers + new Vector3(8f, 2.5f, -8f), tigers + new Vector3(-8f, 3f, -8f), tigers + new Vector3(0f, 0.8f, 0f), 3f, orbit: 50f);
        b.AtStart((at, yaw) => LevelBuild.Shot(b.StartCutScene, 9, LevelBuild.Local(at, yaw, 0f, 12f, -12f), LevelBuild.Local(at, yaw, 0f, 4f, -9f), at + Vector3.UnitY, 4f));
        LevelBuild.Shot(b.EndCutScene, 6, tigers + new Vector3(20f, 8f, 20f), tigers + new Vector3(25f, 12f, 5f), tigers, 4.5f);
        b.Statement = "The tigers are gathering by the trail. Sneak past them nice and easy - touch one and it's all over!";
        b.MidStatement = "Keep going, you're nearly past them!";
        b.Notice = "Careful! Tigers ahead.";
    }

    /// <summary>The route: checkpoints, respawn volumes, obstacles, the finish.</summary>
    static partial void BuildRoute(LevelBuild b);
}
