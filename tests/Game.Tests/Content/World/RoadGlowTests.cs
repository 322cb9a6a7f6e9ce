/*
 * Checks in a running story level that the road's emission follows the ambient light: black in
 * level 1, lit in level 10, and RoadGlow.FullGlow once the ambient is forced to black.
 */
using Offroad.Game.Content.World;
using Offroad.Game.Tests.Story;

namespace Offroad.Game.Tests.Content.World;

public class RoadGlowTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(10, true)] // at dusk
    public void The_road_glows_as_the_light_goes_so_it_stands_out_from_the_slopes(int level, bool glows)
    {
        using var s = new StoryLevel(level, handOver: false);
        s.Game.Frames(2);
        var road = s.Game.Object("Valley/Road").GetComponent<RoadGlow>()!;
        var e = road.Material!.Emission;
        if (glows) Assert.True(e.R > 0.12f && e.G > 0.1f, $"level {level}: the road glows {e}");
        else Assert.Equal(0f, e.R + e.G + e.B);

        // A night sky (a black ambient) gives the full glow.
        Offroad.Platform.Rendering.RenderSettings.Of(s.Game.Engine).AmbientColor = new Offroad.Platform.Core.Rgba(0f, 0f, 0f, 1f);
        // A frame must pass before the material is read again, so that its emission can follow the
        // new ambient.
        s.Game.Frames(1);
        Assert.Equal(RoadGlow.FullGlow.R, road.Material.Emission.R, 3);
    }
}
