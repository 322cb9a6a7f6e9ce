using System.Numerics;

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
        // The tiger reserve.
        var start = b.Ground(38f, 150f);
        b.PlayerStart = start;
        b.PlayerYaw = 0f;
        var reserve = b.At(StoryPlaces.L7);
        LevelBuild.Shot(b.StartCutScene, 5, reserve + new Vector3(-35f, 25f, -30f), reserve + new Vector3(-20f, 18f, -35f), reserve, 2f);
        LevelBuild.Shot(b.StartCutScene, 6, start + new Vector3(12f, 5f, 16f), start + new Vector3(-8f, 5f, -14f), start + Vector3.UnitY, 3f, orbit: 40f);
        b.Statement = "Tiger country! If one chases you, keep your foot on the gas!";
        b.MidStatement = "A tiger! Don't panic. When it starts the chase, hold the gas and don't let go!";
        b.Notice = "Careful! A tiger is close.";
    }

    /// <summary>The route: checkpoints, respawn volumes, obstacles, the finish.</summary>
    static partial void BuildRoute(LevelBuild b);
}
