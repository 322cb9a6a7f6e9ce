namespace Offroad.Game.Content.Story;

public static partial class Level07
{
    // Up the east road to the reserve's trail, where the tiger waits; then the chase, out of the reserve and south
    // down the east road, through the escape with the gas held, to the finish.
    static partial void BuildRoute(LevelBuild b)
    {
        var r = RouteKit.Begin(b).StartAt(b.PlayerStart);
        r.AddRespawn(8f);
        r.Down(722f);
        r.AddRespawn();
        r.To(StoryPlaces.L7, across: -30f, along: -6f);
        float meeting = r.Length;
        r.To(StoryPlaces.L7, across: -28f, along: -32f);
        r.ToRoad(785f, forward: true);
        r.AddCheckpoint();
        r.Up(900f);
        r.AddCheckpoint();
        r.Up(1000f);
        float escape = r.Length;
        r.Up(1110f);
        r.AddCheckpoint();
        r.Up(1150f);
        r.AddFinish();
        var route = r.Done();
        route.HoldGas = true;
        StoryContent.AddTigerChase(b, r, route, meeting, escape);
    }
}
