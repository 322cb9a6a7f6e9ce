namespace Offroad.Game.Content.Story;

public static partial class Level05
{
    // Away from the party ground (which is cleared behind you), past the gas station as it goes up in flames, and
    // off the road through the forest with its animals, back to the road south of it.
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
        r.To(StoryPlaces.AnimalAndTrees, across: -20f, along: -8f);
        r.AddCheckpoint();
        r.To(StoryPlaces.AnimalAndTrees, across: -14f, along: -40f);
        r.ToRoad(925f, forward: true);
        r.Up(980f);
        r.AddObstacle(r.Length, side: 4.3f);
        r.Up(1040f);
        r.AddCheckpoint();
        r.Up(1095f);
        r.AddFinish();
        r.Done();
    }
}
