namespace Offroad.Game.Content.Story;

public static partial class Level07
{
    // Up the east road to the reserve's trail, where the tiger waits; then the chase, out of the reserve and down the
    // high east trail, through the escape with the gas held, to the finish where the trail meets the road again.
    static partial void BuildRoute(LevelBuild b)
    {
        var r = RouteKit.Begin(b).StartAt(b.PlayerStart);
        r.AddRespawn(8f);
        r.Down(722f);
        r.AddRespawn();
        r.To(StoryPlaces.L7, across: -30f, along: -6f);
        float meeting = r.Length;
        r.To(StoryPlaces.L7, across: -28f, along: -32f);
        r.AddCheckpoint();
        r.ToRoad(762f, forward: true);
        // The way out: the trail's last straight, before it turns down to the road, so the gas stays down all the way.
        r.Trail(r.EastTrail, -206f);
        float escape = r.Length;
        r.Trail(r.EastTrail, RouteKit.South);
        r.AddFinish();
        var route = r.Done();
        route.HoldGas = true;
        StoryContent.AddTigerChase(b, r, route, meeting, escape);
    }
}
