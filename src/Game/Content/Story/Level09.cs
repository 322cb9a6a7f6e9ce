using System.Numerics;

namespace Offroad.Game.Content.Story;

/// <summary>Story level 9.</summary>
public static partial class Level09
{
    public static void Build(LevelBuild b)
    {
        BuildStart(b);
        BuildRoute(b);
    }

    /// <summary>The start pose, start shots and instruction.</summary>
    private static void BuildStart(LevelBuild b)
    {
        // The long mountain trail against the clock.
        var start = b.Ground(-38f, -200f);
        b.PlayerStart = start;
        b.PlayerYaw = 0f;
        var far = b.Ground(-40f, 60f);
        b.AtStart((at, yaw) => LevelBuild.Shot(b.StartCutScene, 10, LevelBuild.Local(at, yaw, -20f, 30f, 60f), LevelBuild.Local(at, yaw, -10f, 22f, 30f), at, 2.5f));
        LevelBuild.Shot(b.StartCutScene, 11, far + new Vector3(60f, 60f, -80f), far + new Vector3(-60f, 55f, -60f), far, 4.5f);
        b.Statement = "The long mountain trail, against the clock! Keep a steady pace and don't miss a checkpoint.";
        b.MidStatement = "Halfway there - keep it steady!";
        b.Notice = "Careful! Rough trail ahead.";
    }

    /// <summary>The route: checkpoints, respawn volumes, obstacles, the finish.</summary>
    static partial void BuildRoute(LevelBuild b);
}
