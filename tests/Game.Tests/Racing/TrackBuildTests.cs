using Offroad.Game.Content.Racing;
using Offroad.Game.Tests.Content.World;
using Offroad.Platform.Rendering;

namespace Offroad.Game.Tests.Racing;

/// <summary>A track's scene objects: what is only drawn is made at its first draw, and made as it was before.</summary>
public class TrackBuildTests
{
    [Fact]
    public void A_tracks_ground_and_props_wait_for_their_first_draw_and_then_carry_the_themes_tint()
    {
        using var w = new WorldEngine();
        var area = TrackArea.Shape(RacingScene.Track(1));
        var theme = area.Track.Theme;
        Assert.NotNull(theme.Ground);
        Assert.Null(theme.WaterBelowRoad);
        area.BuildObjects(w.Engine, w.Engine.CreateObject("Level"));

        var chunks = area.Root.FindChild("Terrain")!.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh!).ToList();
        var props = area.Root.FindChild("TrackProps")!.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh!).ToList();
        Assert.NotEmpty(chunks);
        Assert.NotEmpty(props);
        Assert.All(chunks.Concat(props), m => Assert.True(m.IsDeferred, $"{m.Name} was made before it was drawn"));

        // Read as the renderer would: the ground is the plain ground under the theme's tint, applied once.
        var plain = area.Terrain.BuildChunks();
        for (int k = 0; k < chunks.Count; k += 7)
            for (int i = 0; i < chunks[k].Colors.Count; i += 97)
                Assert.Equal(theme.Ground!(plain[k].Mesh.Colors[i], plain[k].Mesh.Positions[i]), chunks[k].Colors[i]);
        Assert.All(props, m => Assert.True(m.TriangleCount > 0));
    }
}
