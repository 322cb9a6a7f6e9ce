using System.Numerics;
using Offroad.Game.Content.World;

namespace Offroad.Game.Content.Story;

/// <summary>Story level 4.</summary>
public static partial class Level04
{
    public static void Build(LevelBuild b)
    {
        BuildStart(b);
        BuildRoute(b);
    }

    /// <summary>The start pose, start shots and instruction.</summary>
    private static void BuildStart(LevelBuild b)
    {
        // Down the valley to the party by the lake.
        var start = b.Ground(38f, -60f);
        b.PlayerStart = start;
        b.PlayerYaw = 0f;
        var party = b.At(StoryPlaces.PartyEnvironment);
        LevelBuild.Shot(b.StartCutScene, 3, party + new Vector3(-40f, 18f, -30f), party + new Vector3(35f, 14f, -35f), party + new Vector3(0f, 2f, 0f), 7f, orbit: 60f);
        LevelBuild.Shot(b.MidCutScene, 3, party + new Vector3(20f, 6f, -40f), party + new Vector3(10f, 8f, -28f), party + new Vector3(0f, 2f, 0f), 8f);
        LevelBuild.Shot(b.EndCutScene, 4, party + new Vector3(-14f, 4f, -10f), party + new Vector3(12f, 6f, -12f), party + new Vector3(0f, 1.5f, 0f), 7f, orbit: 30f);
        b.Statement = "There's a party at the lake tonight! Follow the checkpoints down to the lakeside.";
        b.MidStatement = "There it is! Lights, music, dancing... just a little further.";
        b.Notice = "Careful! Something is on the road ahead.";
    }

    /// <summary>The route: checkpoints, respawn volumes, obstacles, the finish.</summary>
    static partial void BuildRoute(LevelBuild b);
}
