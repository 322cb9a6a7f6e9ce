namespace Offroad.Game.Content.Story;

public static partial class Level09
{
    // The long trail: the whole valley loop over both mountain bends back to the foot of the west road, against the clock.
    static partial void BuildRoute(LevelBuild b)
    {
        var r = RouteKit.Begin(b).StartAt(b.PlayerStart);
        r.AddRespawn(8f);
        r.Up(330f);
        r.AddCheckpoint();
        r.AddVolume("Missile", r.Length + 50f);
        r.Up(420f);
        r.AddObstacle(r.Length, side: 4.3f);
        r.Up(640f);
        r.AddCheckpoint();
        r.Up(850f);
        r.AddObstacle(r.Length, side: -8.5f, tag: "Obstagle");
        r.Up(960f);
        r.AddCheckpoint();
        r.Up(1160f);
        r.AddCheckpoint();
        // Home just short of where the trail began.
        r.Up(38f);
        r.AddFinish();
        r.Done();
        StoryContent.AddCountdown(b);
    }
}
