namespace Offroad.Game.Content.Story;

public static partial class Level03
{
    // A little way up the west road, then off it over the rocky pass with its loose stones, and down to the road
    // again, over the north bend to the camp beyond.
    static partial void BuildRoute(LevelBuild b)
    {
        var r = RouteKit.Begin(b).StartAt(b.PlayerStart);
        r.AddRespawn(8f);
        r.Up(205f);
        r.AddVolume("MidCam");
        r.Up(222f);
        r.AddVolume("Missile");
        r.To(StoryPlaces.RockyPass, across: 14f, along: -22f);
        r.AddObstacle(r.Length - 4f, side: 3.6f);
        r.To(StoryPlaces.RockyPass, across: 2f, along: -4f);
        r.AddCheckpoint();
        r.AddObstacle(r.Length + 10f, side: -3.6f);
        r.AddObstacle(r.Length + 14f, side: -9f, tag: "Obstagle");
        r.To(StoryPlaces.RockyPass, across: 10f, along: 22f);
        r.ToRoad(315f, forward: true);
        r.Up(400f);
        r.AddCheckpoint();
        r.Up(520f);
        r.AddCheckpoint();
        // The camp lies over the hill: up the north bend and a little way down the east road.
        r.Up(780f);
        r.AddFinish();
        r.Done();
    }
}
