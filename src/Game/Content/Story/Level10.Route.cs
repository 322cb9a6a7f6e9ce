namespace Offroad.Game.Content.Story;

public static partial class Level10
{
    // The last run home: down the east road from the top of the valley, round the south bend and up to the village.
    static partial void BuildRoute(LevelBuild b)
    {
        var r = RouteKit.Begin(b).StartAt(b.PlayerStart);
        r.AddRespawn(8f);
        r.Up(800f);
        r.AddCheckpoint();
        r.Up(950f);
        r.AddVolume("Missile");
        r.Up(990f);
        r.AddObstacle(r.Length, side: 4.3f);
        r.Up(1100f);
        r.AddCheckpoint();
        r.Up(40f);
        r.AddCheckpoint();
        r.Up(96f);
        r.AddFinish();
        r.Done();
    }
}
