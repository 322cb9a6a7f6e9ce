namespace Offroad.Game.Content.Story;

public static partial class Level01
{
    // North past the garage's turning, across the valley floor to the east road, round the south bend and back up
    // to the garage: every kind of bend a first drive should meet, and the garage at the end.
    static partial void BuildRoute(LevelBuild b)
    {
        var r = RouteKit.Begin(b).StartAt(b.PlayerStart);
        r.AddRespawn(8f);
        r.Up(125f);
        r.AddVolume("MidCam");
        r.Up(165f);
        r.AddCheckpoint();
        r.ToRoad(1050f, forward: true);
        r.Up(1090f);
        r.AddVolume("Missile");
        r.Up(1125f);
        r.AddObstacle(r.Length, side: 4.3f);
        r.Up(1160f);
        r.AddCheckpoint();
        r.Up(60f);
        r.AddCheckpoint();
        r.Up(130f);
        r.To(StoryPlaces.GarageJeep, across: 4f, along: 2f);
        r.AddFinish();
        r.Done();
    }
}
