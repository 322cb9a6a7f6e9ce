using Offroad.Game.Content.World;

namespace Offroad.Game.Content.Story;

public static partial class Level06
{
    // South down the east road, up the high east trail and back down the east road to the swamps, through both,
    // across to the west road and down to the car wash.
    static partial void BuildRoute(LevelBuild b)
    {
        var r = RouteKit.Begin(b).StartAt(b.PlayerStart);
        r.AddRespawn(8f);
        r.Up(1162f);
        r.Trail(r.EastTrail, 0f);
        r.AddCheckpoint();
        r.Trail(r.EastTrail, RouteKit.North);
        r.Up(900f);
        r.AddCheckpoint();
        r.Up(950f);
        r.To(StoryPlaces.Mud1, across: -6f, along: 12f);
        float mud1 = r.Length;
        r.To(StoryPlaces.Mud1, across: -6f, along: -12f);
        r.AddMud(mud1 - 2f, r.Length - mud1 + 4f, "MUD", sticky: true);
        r.ToRoad(1000f, forward: true);
        r.Up(1035f);
        r.To(StoryPlaces.Mud2, across: 14f, along: 2f);
        float mud2 = r.Length;
        r.To(StoryPlaces.Mud2, across: -12f, along: -2f);
        r.AddMud(mud2 - 2f, r.Length - mud2 + 4f, "4x");
        r.ToRoad(165f, forward: false);
        r.AddCheckpoint();
        r.Down(110f);
        r.AddVolume("MidCam2");
        r.Down(70f);
        r.AddObstacle(r.Length, side: RouteKit.ObstacleSide);
        r.Down(35f);
        var bay = b.Places.TryGetValue("JeepwashArea", out var wash) ? wash.FindDescendant("WashBay") : null;
        if (bay != null)
        {
            // In through the bay's mouth, to stand under the brushes.
            r.To(bay.Transform.Position + bay.Transform.Forward * 14f);
            r.To(bay.Transform.Position + bay.Transform.Forward * 6f);
            r.To(bay.Transform.Position - bay.Transform.Forward * 7f);
        }
        else r.To(StoryPlaces.JeepwashArea, across: -5f);
        // The wash bay is its own finish line.
        r.AddFinish(arch: bay == null);
        var route = r.Done();
        StoryContent.AddCarWash(b, route, bay);
    }
}
