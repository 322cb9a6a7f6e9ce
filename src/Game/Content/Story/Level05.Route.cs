using Offroad.Game.Content.World;

namespace Offroad.Game.Content.Story;

public static partial class Level05
{
    // North past the gas station as it goes up, off the road along the forest, up onto the high east trail and
    // south along it, round the south bend and up the west road, away from the smoke.
    static partial void BuildRoute(LevelBuild b)
    {
        var r = RouteKit.Begin(b).StartAt(b.PlayerStart);
        r.AddRespawn(4f);
        r.AddVolume("thingsoff", 8f);
        r.Down(820f);
        r.AddVolume("Missile");
        r.Down(808f);
        r.AddVolume("MidCam");
        r.Down(770f);
        r.AddRespawn();
        r.To(StoryPlaces.AnimalsOnly, across: -14f, along: 10f);
        // Along the forest's edge, past the way in to its clearing, and round its south side to the trail.
        r.To(StoryPlaces.AnimalAndTrees, across: -37f, along: 10f);
        // A little way on down the forest's side: the gate's volume there reaches up the road to the start, where a
        // long vehicle parked with its tail in it used it up.
        float cp1 = r.Length + 10f;
        r.To(StoryPlaces.AnimalAndTrees, across: -36f, along: -28f);
        r.AddCheckpoint(cp1);
        r.To(StoryPlaces.AnimalAndTrees, across: -10f, along: -44f);
        r.ToTrail(r.EastTrail, 10f);
        r.Trail(r.EastTrail, -110f);
        r.AddCheckpoint();
        r.Trail(r.EastTrail, RouteKit.South);
        // The obstacle on the straight before the south bend, where a driver who runs wide in the bend does not go.
        float road = r.Length;
        r.Up(1290f);
        r.AddObstacle(road + 15f, side: RouteKit.ObstacleSide);
        r.AddCheckpoint();
        r.Up(200f);
        r.AddFinish();
        r.Done();
    }
}
