using Offroad.Game.Content.World;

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
        // One bend of about 45 degrees through the pass, not a zigzag, and the checkpoint on the road below the pass: at speed a driver steering toward the arrow runs wide of the bend and straight on to the road, past
        // any checkpoint set in the pass. The stones lie inside the bend and left of the way out.
        r.AddObstacle(r.Length - 4f, side: -RouteKit.ObstacleSide);
        float bend = r.Length;
        r.To(StoryPlaces.RockyPass, across: 10f, along: 22f);
        float stones = bend + (r.Length - bend) * 0.5f;
        r.AddObstacle(stones + 10f, side: -RouteKit.ObstacleSide);
        r.AddObstacle(stones + 14f, side: -RouteKit.HoleSide, tag: "Obstagle");
        r.ToRoad(315f, forward: true);
        r.Up(345f);
        r.AddCheckpoint();
        // Past the north bend, where a driver who ran wide of it is back on the road.
        r.Up(700f);
        r.AddCheckpoint();
        // The camp lies over the hill: over the north bend and down the east road.
        r.Up(860f);
        r.AddFinish();
        r.Done();
    }
}
