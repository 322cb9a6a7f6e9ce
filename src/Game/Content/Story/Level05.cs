using System.Numerics;
using Offroad.Game.Content.World;

namespace Offroad.Game.Content.Story;

/// <summary>Story level 5.</summary>
public static partial class Level05
{
    public static void Build(LevelBuild b)
    {
        BuildStart(b);
        BuildRoute(b);
    }

    /// <summary>The start pose, start shots and instruction.</summary>
    private static void BuildStart(LevelBuild b)
    {
        // The gas station that goes up in flames, and the way out into the forest.
        var start = b.Ground(38f, 80f);
        b.PlayerStart = start;
        b.PlayerYaw = 0f;
        var station = b.Valley.PumpPosition;
        var forest = b.At(StoryPlaces.AnimalAndTrees);
        LevelBuild.Shot(b.MidCutScene, 4, station + new Vector3(-30f, 10f, -25f), station + new Vector3(-22f, 16f, -32f), station + new Vector3(0f, 3f, 0f), 7.5f);
        LevelBuild.Shot(b.EndCutScene, 2, forest + new Vector3(-30f, 12f, -20f), forest + new Vector3(-10f, 8f, -30f), forest, 6f);
        LevelBuild.Shot(b.EndCutScene, 3, forest + new Vector3(15f, 5f, -15f), forest + new Vector3(25f, 12f, 5f), forest + new Vector3(0f, 3f, 0f), 6f, orbit: 50f);
        b.Statement = "Something smells wrong at the gas station... If trouble starts, get into the forest!";
        b.MidStatement = "Gas station is fired up and completly Destroy..!";
        b.Notice = "Warning! The gas station is about to blow. Get away!";
    }

    /// <summary>The route: checkpoints, respawn volumes, obstacles, the finish.</summary>
    static partial void BuildRoute(LevelBuild b);
}
