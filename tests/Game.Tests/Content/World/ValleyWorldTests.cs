/*
 * Builds the whole valley in a bare WorldEngine and checks three things: what it costs to draw,
 * that a seed repeats it, and that navigation agrees with the terrain and the road. The exact
 * counts hold for the default seed, so a change to how things are generated or placed shows up
 * here first.
 */
using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Platform.Core;
using Offroad.Platform.Navigation;
using Offroad.Platform.Rendering;

namespace Offroad.Game.Tests.Content.World;

public class ValleyWorldTests
{
    [Fact]
    public void The_valley_builds_few_drawn_objects_with_modest_triangle_counts()
    {
        using var w = new WorldEngine();
        var world = ValleyWorld.Build(w.Engine);
        var renderers = world.Root.GetComponentsInChildren<MeshRenderer>();
        Assert.All(renderers, r => Assert.NotNull(r.Mesh));
        var chunks = world.Root.FindChild("Terrain")!.GetComponentsInChildren<MeshRenderer>();
        int terrain = chunks.Sum(r => r.Mesh!.TriangleCount);
        int props = world.Root.FindChild("ValleyProps")!.GetComponentsInChildren<MeshRenderer>().Sum(r => r.Mesh!.TriangleCount);
        // Over the 64 chunks counted below, this averages 800 triangles a chunk.
        Assert.Equal(51_200, terrain);
        Assert.Equal(world.PropTriangles, props);
        Assert.InRange(props, 10_000, 40_000);
        Assert.Equal(64, chunks.Count);
        Assert.InRange(renderers.Count - chunks.Count, 4, 64);
        // 300 drawn, those that would stand close by a road's or trail's edge left out.
        Assert.Equal(284, world.TreeCount);
        Assert.Equal(100, world.RockCount);
        Assert.True(world.Road.Closed);
        Assert.InRange(world.Road.Length, 900f, 1600f);
    }

    [Fact]
    public void The_same_seed_builds_the_same_valley()
    {
        using var a = new WorldEngine();
        using var b = new WorldEngine();
        var one = ValleyWorld.Build(a.Engine, seed: 5);
        var two = ValleyWorld.Build(b.Engine, seed: 5);
        // Heights are compared without a tolerance, so generation may draw on nothing that differs
        // between two engines.
        Assert.Equal(one.Field.Heights, two.Field.Heights);
        Assert.Equal(one.PumpPosition, two.PumpPosition);
        Assert.Equal(one.PropTriangles, two.PropTriangles);
    }

    [Fact]
    public void Nothing_solid_stands_on_the_road_and_agents_know_the_ground()
    {
        using var w = new WorldEngine();
        var world = ValleyWorld.Build(w.Engine);
        world.RegisterNavigation(w.Engine);
        var surface = NavSurface.Of(w.Engine);
        // The 284 trees and 100 rocks make 384, so 385 asks for at least one obstacle besides
        // them.
        Assert.True(surface.Obstacles.Count >= 385);
        for (float d = 0; d < world.Road.Length; d += 5f)
        {
            var p = world.Road.PositionAt(d);
            // The circle tested is a metre smaller than the road's half width, so an obstacle may
            // reach into the outermost metre but no further.
            Assert.True(surface.IsFree(new Vector2(p.X, p.Z), RoadStyle.Dirt.HalfWidth - 1f), $"something stands on the road {d:F0} m along");
            Assert.Equal(world.Terrain.Height(p.X, p.Z), surface.SampleHeight(p.X, p.Z));
        }
    }
}
