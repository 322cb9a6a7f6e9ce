using System.Numerics;

namespace Offroad.Game.Content.Story;

public static partial class Level07
{
    // Up the east road and off it into the tiger reserve, where the tiger waits; then the chase, out onto the high east
    // trail and down it, through the escape with the gas held, to the finish where the trail meets the road again.
    static partial void BuildRoute(LevelBuild b)
    {
        var r = RouteKit.Begin(b).StartAt(b.PlayerStart);
        r.AddRespawn(8f);
        r.Down(805f);
        r.AddRespawn();
        // Off the road at a slant and straight on for 50 m into the reserve's south-west corner, where the tiger waits,
        // so a driver arrives facing the way the route goes on: it bends a little right from there (a driver steering
        // toward the arrow takes that from a standstill), away from the den in the reserve's heart, to the trail. The
        // meeting keeps clear of the corner's trees: a driver a few metres off the line met the tiger nose to a trunk.
        r.To(new Vector3(88f, 0f, 120f));
        float meeting = r.Length;
        r.To(r.EastTrail.PositionAt(510f));
        r.AddCheckpoint();
        // The way out: the trail's last bend before it runs west to the road, so the gas stays down all the way.
        r.Trail(r.EastTrail, -215f);
        float escape = r.Length;
        r.Trail(r.EastTrail, RouteKit.South);
        r.AddFinish();
        var route = r.Done();
        route.HoldGas = true;
        StoryContent.AddTigerChase(b, r, route, meeting, escape);
    }
}
