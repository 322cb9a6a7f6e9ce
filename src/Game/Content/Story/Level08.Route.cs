namespace Offroad.Game.Content.Story;

public static partial class Level08
{
    // Up the west road past the tigers' gathering, over the north bend, down the high east trail and round the
    // south bend to the village.
    static partial void BuildRoute(LevelBuild b)
    {
        var r = RouteKit.Begin(b).StartAt(b.PlayerStart);
        r.AddRespawn(8f);
        r.Up(425f, side: 1.5f);
        r.AddVolume("Missile");
        float gathering = r.Length;
        r.Up(500f, side: 1.5f);
        r.Up(770f);
        r.AddCheckpoint();
        r.Trail(r.EastTrail, -110f);
        r.AddCheckpoint();
        r.Trail(r.EastTrail, RouteKit.South);
        r.Up(90f);
        r.AddFinish();
        r.Done();
        StoryContent.AddGathering(b, r, gathering);
    }
}
