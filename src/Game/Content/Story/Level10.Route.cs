namespace Offroad.Game.Content.Story;

public static partial class Level10
{
    // The final run home: over the north bend and down the whole high west trail, back round the south bend and up
    // the high east trail, then down the east road to the village at dusk.
    static partial void BuildRoute(LevelBuild b)
    {
        var r = RouteKit.Begin(b).StartAt(b.PlayerStart);
        r.AddRespawn(8f);
        r.Down(530f);
        r.Trail(r.WestTrail, 60f);
        r.AddCheckpoint();
        r.Trail(r.WestTrail, RouteKit.South);
        r.Down(1250f);
        r.AddVolume("Missile");
        // The obstacle out of the south bend, on its inside, where a driver who runs wide in the bend does not go.
        r.Down(1180f);
        r.AddObstacle(r.Length, side: -RouteKit.ObstacleSide);
        r.Down(1168f);
        r.AddCheckpoint();
        r.Trail(r.EastTrail, -30f);
        r.AddCheckpoint();
        r.Trail(r.EastTrail, RouteKit.North);
        // Home: the finish stands on the road by the village, clear of its houses.
        r.Up(1112f);
        r.AddFinish();
        r.Done();
    }
}
