using Offroad.Game.Tests.Story;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Physics;
using Offroad.Platform.Rendering;

namespace Offroad.Game.Tests.Content.Story;

public class SwampLookTests
{
    // Level 6's swamps lie in hollows with creased banks: the swamp's mud is laid 0.06 m over the ground, its puddles
    // 0.1 m, and the route's mud patch over both. Laid with points metres apart, each cut under the creases between
    // them, and grass and puddles showed through in triangles.
    [Fact]
    public void No_ground_or_puddle_shows_through_the_swamps_mud()
    {
        using var s = new StoryLevel(6);
        var ground = s.Game.Engine.FindComponent<TerrainCollider>()!.Field!;
        const float puddle = 0.1f;
        int looked = 0;
        foreach (var (place, patch) in new[] { ("Mud1", s.Route.MudZones[0]), ("Mud2", s.Route.MudZones[1]) })
        {
            var swamp = s.Game.Object(place).GetComponentsInChildren<MeshRenderer>(includeInactive: true).Single(r => r.Mesh?.Name.Contains("Wet") == true);
            var route = s.Game.Object(patch.Name + "Look").GetComponent<MeshRenderer>()!;
            var centre = patch.Transform.Position;
            for (float x = centre.X - 20f; x <= centre.X + 20f; x += 0.5f)
                for (float z = centre.Z - 20f; z <= centre.Z + 20f; z += 0.5f)
                {
                    float under = ground.Sample(x, z);
                    if (DrawnSurface.HeightAt(swamp, x, z) is float mud)
                    {
                        Assert.True(mud > under, $"{place}: the ground stands {under - mud:0.000} m over the swamp's mud at ({x}, {z})");
                        looked++;
                    }
                    if (DrawnSurface.HeightAt(route, x, z) is float top)
                        Assert.True(top > under + puddle, $"{patch.Name}: the ground or a puddle stands {under + puddle - top:0.000} m over the route's mud at ({x}, {z})");
                }
        }
        Assert.True(looked > 2000, $"points over the swamps: {looked}");
    }
}
