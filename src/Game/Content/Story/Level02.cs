using System.Numerics;
using Offroad.Game.Content.World;

namespace Offroad.Game.Content.Story;

/// <summary>Story level 2.</summary>
public static partial class Level02
{
    public static void Build(LevelBuild b)
    {
        BuildStart(b);
        BuildRoute(b);
    }

    /// <summary>The start pose, start shots and instruction.</summary>
    private static void BuildStart(LevelBuild b)
    {
        // Nearly out of fuel: from the village's north end up past the waterfall trail to the pump.
        var start = b.Ground(38f, -120f);
        b.PlayerStart = start;
        b.PlayerYaw = 0f;
        var fall = b.At(StoryPlaces.WaterFall);
        var pump = b.Valley.PumpPosition;
        LevelBuild.Shot(b.MidCutScene, 1, fall + new Vector3(30f, 8f, -25f), fall + new Vector3(18f, 14f, -30f), fall + new Vector3(0f, 6f, 0f), 8f, orbit: 25f);
        LevelBuild.Shot(b.EndCutScene, 1, pump + new Vector3(-16f, 5f, -12f), pump + new Vector3(-8f, 9f, -18f), pump + Vector3.UnitY, 6f);
        b.Statement = "The tank is nearly empty! Get to the petrol pump before the clock runs out.";
        b.MidStatement = "Hear that? That's the waterfall trail. The pump isn't far now, hurry!";
        b.Notice = "Careful! Something is on the road ahead.";
    }

    /// <summary>The route: checkpoints, respawn volumes, obstacles, the finish.</summary>
    static partial void BuildRoute(LevelBuild b);
}
