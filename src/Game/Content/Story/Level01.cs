namespace Offroad.Game.Content.Story;

/// <summary>Story level 1.</summary>
public static partial class Level01
{
    public static void Build(LevelBuild b)
    {
        BuildStart(b);
        BuildRoute(b);
    }

    /// <summary>The start pose, start shots and instruction.</summary>
    private static void BuildStart(LevelBuild b)
    {
    }

    /// <summary>The route: checkpoints, respawn volumes, obstacles, the finish.</summary>
    static partial void BuildRoute(LevelBuild b);
}
