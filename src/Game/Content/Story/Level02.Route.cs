namespace Offroad.Game.Content.Story;

public static partial class Level02
{
    // South down the east road and round the south bend, up the high west trail behind the waterfall, over the
    // north bend and down the east road to the petrol pump, against the clock.
    static partial void BuildRoute(LevelBuild b)
    {
        var r = RouteKit.Begin(b).StartAt(b.PlayerStart);
        r.AddRespawn(8f);
        r.Up(40f);
        r.Trail(r.WestTrail, -60f);
        r.AddCheckpoint();
        r.Trail(r.WestTrail, 35f);
        r.AddVolume("MidCam2");
        r.Trail(r.WestTrail, 110f);
        r.AddObstacle(r.Length, side: -RouteKit.HoleSide, tag: "Obstagle");
        r.Trail(r.WestTrail, 170f);
        r.AddCheckpoint();
        r.Trail(r.WestTrail, RouteKit.North);
        r.Up(700f);
        r.AddVolume("Missile");
        r.Up(740f);
        r.AddObstacle(r.Length, side: RouteKit.ObstacleSide);
        r.Up(796f);
        r.AddFinish();
        r.Done();
    }
}
