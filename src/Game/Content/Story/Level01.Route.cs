namespace Offroad.Game.Content.Story;

public static partial class Level01
{
    // North past the garage's turning, across the valley floor to the east road, round the south bend and back up
    // to the garage: every kind of bend a first drive should meet, and the garage at the end.
    static partial void BuildRoute(LevelBuild b)
    {
        var r = RouteKit.Begin(b).StartAt(b.PlayerStart);
        r.AddRespawn(8f);
        r.Up(160f);
        r.AddVolume("MidCam");
        r.Up(200f);
        r.AddCheckpoint();
        r.ToRoad(1000f, forward: true);
        r.Up(1070f);
        r.AddVolume("Missile");
        r.Up(1110f);
        r.AddObstacle(r.Length, side: 4.3f);
        r.Up(1150f);
        r.AddCheckpoint();
        r.Up(60f);
        r.AddCheckpoint();
        r.Up(130f);
        r.To(StoryPlaces.GarageJeep, across: 4f, along: 2f);
        r.AddFinish();
        r.Done();
    }
}
