namespace Offroad.Game.Content.Story;

public static partial class Level04
{
    // North up the east road past the pump, across to the west road, then down it to the lakeside party ground.
    static partial void BuildRoute(LevelBuild b)
    {
        var r = RouteKit.Begin(b).StartAt(b.PlayerStart);
        r.AddRespawn(8f);
        r.Down(900f);
        r.AddTyres(r.Length);
        r.Down(820f);
        r.AddCheckpoint();
        r.Down(720f);
        r.AddVolume("Missile");
        r.Down(700f);
        r.AddObstacle(r.Length, side: 4.3f);
        r.ToRoad(490f, forward: false);
        r.AddCheckpoint();
        r.Down(400f);
        r.AddVolume("MidCam");
        r.Down(330f);
        r.AddCheckpoint();
        r.Down(310f);
        r.To(StoryPlaces.PartyEnvironment, across: -14f, along: -4f);
        r.AddFinish();
        r.Done();
    }
}
