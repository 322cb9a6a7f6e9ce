namespace Offroad.Game.Content.Story;

public static partial class Level02
{
    // North up the east road, across the valley floor to the west road, past the waterfall trail and over the north
    // bend to the petrol pump, against the clock.
    static partial void BuildRoute(LevelBuild b)
    {
        var r = RouteKit.Begin(b).StartAt(b.PlayerStart);
        r.AddRespawn(8f);
        r.Down(905f);
        r.AddCheckpoint();
        r.ToRoad(300f, forward: true);
        r.Up(335f);
        r.AddVolume("MidCam2");
        r.Up(420f);
        r.AddObstacle(r.Length, side: -8.5f, tag: "Obstagle");
        r.Up(500f);
        r.AddCheckpoint();
        r.Up(700f);
        r.AddCheckpoint();
        r.AddVolume("Missile");
        r.Up(740f);
        r.AddObstacle(r.Length, side: 4.3f);
        r.Up(796f);
        r.AddFinish();
        r.Done();
        StoryContent.AddCountdown(b);
    }
}
