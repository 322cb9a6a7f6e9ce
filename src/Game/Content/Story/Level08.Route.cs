namespace Offroad.Game.Content.Story;

public static partial class Level08
{
    // North up the west road on its right-hand side, past the tigers gathered on the left verge, over the north bend
    // and down the east road past the pump.
    static partial void BuildRoute(LevelBuild b)
    {
        var r = RouteKit.Begin(b).StartAt(b.PlayerStart);
        r.AddRespawn(8f);
        r.Up(425f, side: 1.5f);
        r.AddVolume("Missile");
        float gathering = r.Length;
        r.Up(500f, side: 1.5f);
        r.AddCheckpoint();
        r.Up(640f);
        r.AddCheckpoint();
        r.Up(780f);
        r.AddCheckpoint();
        r.Up(1000f);
        r.AddFinish();
        r.Done();
        StoryContent.AddGathering(b, r, gathering);
    }
}
