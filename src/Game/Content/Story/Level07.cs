using System.Numerics;
using Offroad.Game.Content.World;

namespace Offroad.Game.Content.Story;

/// <summary>Story level 7.</summary>
public static partial class Level07
{
    public static void Build(LevelBuild b)
    {
        BuildStart(b);
        BuildRoute(b);
    }

    /// <summary>The start pose, start shots and instruction.</summary>
    private static void BuildStart(LevelBuild b)
    {
        // Up the east road to the tiger reserve.
        var start = b.Ground(38f, 0f);
        b.PlayerStart = start;
        b.PlayerYaw = 0f;
        var reserve = b.At(StoryPlaces.L7);
        LevelBuild.Shot(b.StartCutScene, 5, reserve + new Vector3(-35f, 25f, -30f), reserve + new Vector3(-20f, 18f, -35f), reserve, 2f);
        // Round the vehicle at a steady distance, from its front quarter to behind it.
        b.AtStart((at, yaw) => LevelBuild.Shot(b.StartCutScene, 6, LevelBuild.Local(at, yaw, 8f, 4f, 9f), LevelBuild.Local(at, yaw, 8f, 4f, 9f), at + Vector3.UnitY, 3f, orbit: 100f));
        b.Statement = "Tiger country! If one chases you, keep your foot on the gas!";
        b.MidStatement = "A tiger! Don't panic. When it starts the chase, hold the gas and don't let go!";
        b.Notice = "Careful! A tiger is close.";
    }

    /// <summary>The route: checkpoints, respawn volumes, obstacles, the finish.</summary>
    static partial void BuildRoute(LevelBuild b);
}
