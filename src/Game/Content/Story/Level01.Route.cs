using Offroad.Game.Content.World;

namespace Offroad.Game.Content.Story;

public static partial class Level01
{
    // North up the west road past the garage's turning, across the valley floor between the two swamps to the east
    // road, round the south bend and back up to the garage: every kind of bend a first drive should meet, and the
    // garage at the end.
    static partial void BuildRoute(LevelBuild b)
    {
        var r = RouteKit.Begin(b).StartAt(b.PlayerStart);
        r.AddRespawn(8f);
        r.Up(125f);
        r.AddVolume("MidCam");
        r.Up(203f);
        r.ToRoad(1000f, forward: true);
        r.Up(1030f);
        r.AddCheckpoint();
        r.Up(1090f);
        r.AddVolume("Missile");
        r.Up(1125f);
        r.AddObstacle(r.Length, side: RouteKit.ObstacleSide);
        r.Up(8f);
        r.AddCheckpoint();
        r.Up(132f);
        r.To(StoryPlaces.GarageJeep, across: 4f, along: 2f);
        r.AddFinish();
        r.Done();
    }
}
