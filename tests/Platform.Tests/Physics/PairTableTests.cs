using System.Numerics;
using Offroad.Platform.Physics;
using Offroad.Platform.Tests.Support;
using static Offroad.Platform.Tests.Physics.PhysicsWorldTests;

namespace Offroad.Platform.Tests.Physics;

/// <summary>Jitter2's pair table kept small: the same world, step for step, and room made as the pairs grow.</summary>
public class PairTableTests
{
    /// <summary>Boxes dropped from apart into a heap on a floor: few pairs at first, dozens once they pile up.</summary>
    private static (List<Vector3> Poses, int TableSize, long Shrinks, int MostPairs) Heap(bool small)
    {
        using var t = new TestEngine(1f / 60f);
        var e = t.Engine;
        var world = PhysicsWorld.Of(e);
        world.SmallPairTable = small;
        world.CoastWhenClear = false;
        StaticBox(e, "Floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        var bodies = new List<Body>();
        for (int i = 0; i < 40; i++)
            bodies.Add(BoxBody(e, $"Box{i}", new Vector3((i % 5) * 0.7f - 1.4f, 2f + i * 1.3f, (i / 5 % 3) * 0.6f - 0.6f)).Body);
        int most = 0;
        for (int f = 0; f < 400; f++)
        {
            t.Frames(1);
            most = Math.Max(most, world.JitterWorld.DynamicTree.HashSetInfo.Item2);
        }
        return (bodies.Select(b => b.SceneObject.Transform.Position).ToList(), world.JitterWorld.DynamicTree.HashSetInfo.Item1, world.PairTableShrinks, most);
    }

    [Fact]
    public void A_heap_of_boxes_lands_exactly_as_with_the_full_table_while_the_table_stays_small()
    {
        Assert.True(PairTable.Available, "this Jitter2 keeps its pairs as expected");
        var full = Heap(small: false);
        var small = Heap(small: true);
        Assert.Equal(16384, full.TableSize);
        Assert.True(small.Shrinks >= 1);
        Assert.True(small.TableSize <= 4096, $"the table grew to {small.TableSize} slots");
        for (int i = 0; i < full.Poses.Count; i++) Assert.Equal(full.Poses[i], small.Poses[i]);
        // More pairs than boxes on the floor: they met each other, and the table made room for them itself.
        Assert.True(small.MostPairs > 60, $"at most {small.MostPairs} pairs");
        // The tree's worker threads add the odd short-lived pair in their own time (the full table's busiest frame read
        // 303-305 across runs), so the counts agree only nearly; the poses above agree exactly.
        Assert.InRange(small.MostPairs, full.MostPairs - 5, full.MostPairs + 5);
    }
}
