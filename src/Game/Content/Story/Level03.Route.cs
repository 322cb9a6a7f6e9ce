namespace Offroad.Game.Content.Story;

public static partial class Level03
{
    // South to the foot of the high west trail and up it, down off the shoulder into the rocky pass where the
    // stones fall, out onto the west road and over the north bend to the camp on the east road.
    static partial void BuildRoute(LevelBuild b)
    {
        var r = RouteKit.Begin(b).StartAt(b.PlayerStart);
        r.AddRespawn(8f);
        r.Down(40f);
        r.Trail(r.WestTrail, -150f);
        r.AddCheckpoint();
        r.Trail(r.WestTrail, -62f);
        r.AddVolume("MidCam");
        r.To(StoryPlaces.RockyPass, across: -22f, along: -40f);
        r.AddVolume("Missile");
        r.To(StoryPlaces.RockyPass, across: 14f, along: -22f);
        r.AddObstacle(r.Length - 4f, side: RouteKit.ObstacleSide);
        r.To(StoryPlaces.RockyPass, across: 2f, along: -4f);
        r.AddCheckpoint();
        r.AddObstacle(r.Length + 10f, side: -RouteKit.ObstacleSide);
        r.AddObstacle(r.Length + 14f, side: -RouteKit.HoleSide, tag: "Obstagle");
        r.To(StoryPlaces.RockyPass, across: 10f, along: 22f);
        r.ToRoad(315f, forward: true);
        r.Up(620f);
        r.AddCheckpoint();
        // The camp lies over the hill: over the north bend and down the east road.
        r.Up(860f);
        r.AddFinish();
        r.Done();
    }
}
