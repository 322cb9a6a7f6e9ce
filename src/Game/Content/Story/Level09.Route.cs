namespace Offroad.Game.Content.Story;

public static partial class Level09
{
    // The long trail: the whole valley loop over both mountain bends, then up the high west trail, over the north
    // bend again and down the high east trail, against the clock.
    static partial void BuildRoute(LevelBuild b)
    {
        var r = RouteKit.Begin(b).StartAt(b.PlayerStart);
        r.AddRespawn(8f);
        r.Up(330f);
        r.AddVolume("Missile", r.Length + 50f);
        r.Up(420f);
        r.AddObstacle(r.Length, side: RouteKit.ObstacleSide);
        r.Up(560f);
        r.AddCheckpoint();
        r.Up(850f);
        r.AddObstacle(r.Length, side: -RouteKit.HoleSide, tag: "Obstagle");
        r.Up(1000f);
        r.AddCheckpoint();
        r.Up(40f);
        // Out of the trail's western corner, not at it: cutting the corner at speed passed 30 m wide of it.
        r.Trail(r.WestTrail, -110f);
        r.AddCheckpoint();
        r.Trail(r.WestTrail, 225f);
        r.AddCheckpoint();
        r.Trail(r.WestTrail, RouteKit.North);
        r.Up(765f);
        r.Trail(r.EastTrail, 60f);
        r.AddCheckpoint();
        // Home down the trail to its southern shoulder, above the village.
        r.Trail(r.EastTrail, -170f);
        r.AddFinish();
        r.Done();
    }
}
