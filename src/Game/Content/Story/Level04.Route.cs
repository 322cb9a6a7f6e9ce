using Offroad.Game.Content.World;

namespace Offroad.Game.Content.Story;

public static partial class Level04
{
    // North up the east road and over the north bend, down the high west trail to its foot, and back up the west
    // road to the party by the lake.
    static partial void BuildRoute(LevelBuild b)
    {
        var r = RouteKit.Begin(b).StartAt(b.PlayerStart);
        r.AddRespawn(8f);
        r.Down(950f);
        r.AddTyres(r.Length);
        r.Down(720f);
        r.AddVolume("Missile");
        r.Down(700f);
        r.AddObstacle(r.Length, side: RouteKit.ObstacleSide);
        r.Down(530f);
        r.AddCheckpoint();
        r.Trail(r.WestTrail, -20f);
        r.AddCheckpoint();
        r.Trail(r.WestTrail, RouteKit.South);
        r.Up(200f);
        r.AddCheckpoint();
        r.Up(230f);
        r.AddVolume("MidCam");
        r.Up(310f);
        r.To(StoryPlaces.PartyEnvironment, across: -14f, along: -4f);
        r.AddFinish();
        r.Done();
    }
}
