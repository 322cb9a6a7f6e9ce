using System.Numerics;

namespace Offroad.Game.Content.Story;

/// <summary>Story level 6.</summary>
public static partial class Level06
{
    public static void Build(LevelBuild b)
    {
        BuildStart(b);
        BuildRoute(b);
    }

    /// <summary>The start pose, start shots and instruction.</summary>
    private static void BuildStart(LevelBuild b)
    {
        // Both swamps, then the car wash at the valley's south end.
        var start = b.Ground(38f, -20f);
        b.PlayerStart = start;
        b.PlayerYaw = 180f;
        var mud1 = b.At(StoryPlaces.Mud1);
        var mud2 = b.At(StoryPlaces.Mud2);
        var wash = b.At(StoryPlaces.JeepwashArea);
        LevelBuild.Shot(b.StartCutScene, 4, mud1 + new Vector3(30f, 35f, 35f), mud2 + new Vector3(45f, 28f, 5f), (mud1 + mud2) / 2f, 4.5f);
        LevelBuild.Shot(b.MidCutScene, 5, b.Ground(30f, -120f) + new Vector3(0f, 4f, 0f), b.Ground(46f, -128f) + new Vector3(0f, 5f, 0f), b.Ground(40f, -135f) + new Vector3(0f, 1f, 0f), 8f);
        for (int i = 0; i < b.playersScene.Count; i++)
            LevelBuild.Shot(b.playersScene, i, wash + new Vector3(-9f, 3.5f, -7f), wash + new Vector3(9f, 4.5f, -7f), wash + new Vector3(0f, 1f, 0f), 6f, orbit: 20f);
        b.Statement = "Cross both swamps - press 4x4 when the mud gets deep - then treat your ride to the car wash.";
        b.MidStatement = "A couple is out for a walk by the road. Slow down and pass them gently!";
        b.Notice = "Careful! Deep mud ahead.";
    }

    /// <summary>The route: checkpoints, respawn volumes, obstacles, the finish.</summary>
    static partial void BuildRoute(LevelBuild b);
}
