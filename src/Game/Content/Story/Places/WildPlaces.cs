using System.Numerics;
using Offroad.Game.Content.Animals;
using Offroad.Game.Story;
using Offroad.Platform.Rendering;
using Offroad.Platform.Rendering.Meshes;
using Offroad.Platform.Ui;
using static Offroad.Game.Content.Story.Places.PlaceShapes;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.Story.Places;

/// <summary>The wild side of the valley: the forest and its animals, the swamps, the tiger reserve and the tigers' gathering.</summary>
internal static class WildPlaces
{
    /// <summary>A grove of broad trees and pines with deer walking their rounds between them.</summary>
    public static void Forest(PlaceKit k, float radius)
    {
        var rng = new Random(21);
        var trees = Enumerable.Range(0, 3).Select(v => BroadTree(8f, v)).ToArray();
        var pines = Enumerable.Range(0, 3).Select(v => World.Props.Tree(8f, v)).ToArray();
        // A clearing in the middle where the deer walk.
        int placed = 0;
        for (int tries = 0; tries < 200 && placed < 34; tries++)
        {
            float a = (float)(rng.NextDouble() * MathF.Tau);
            float r = 9f + (float)rng.NextDouble() * (radius - 9f);
            float x = MathF.Sin(a) * r, z = MathF.Cos(a) * r;
            if (z > radius * 0.55f && MathF.Abs(x) < 7f) continue; // a way in from the road
            float s = 0.7f + (float)rng.NextDouble() * 0.6f;
            bool pine = placed % 3 == 0;
            var mesh = pine ? pines[placed % 3] : trees[placed % 3];
            k.Add(mesh, x, z, (float)rng.NextDouble() * 360f, s, -0.1f);
            if (pine) World.Props.TreeCanopy(k.Valley.Canopies, k.At(x, z, -0.1f), 8f, s);
            else BroadTreeCanopy(k.Valley.Canopies, k.At(x, z, -0.1f), 8f, s);
            k.Post(x, z, 0.45f * s, 3.5f * s);
            placed++;
        }
        var bushes = new MeshData("Bushes");
        for (int i = 0; i < 16; i++)
        {
            float a = i * 2.39f, r = 6f + (i * 37 % 17);
            var g = k.At(MathF.Sin(a) * r, MathF.Cos(a) * r);
            Shapes.AddSphere(bushes, g + new Vector3(0, 0.35f, 0), new Vector3(0.9f, 0.6f, 0.9f), 1, Rgba.FromBytes(60, 120, 50));
        }
        k.AddWorld(bushes);
        var deer = Deer();
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3f;
            var c = new Vector2(MathF.Sin(a) * 4f, MathF.Cos(a) * 4f);
            var animal = k.Part($"Deer{i}", deer, k.At(c.X + 3f, c.Y));
            float s = 3f + i;
            VillagePlaces.PatrolOf(k, animal, new[] { c + new Vector2(s, 0), c + new Vector2(0, s), c + new Vector2(-s, 0), c + new Vector2(0, -s) }, 1.2f + 0.2f * i, 2f);
        }
        k.Finish();
    }

    /// <summary>Animals in the open: elephants, a herd of deer grazing and peacocks, some walking their rounds.</summary>
    public static void Animals(PlaceKit k)
    {
        var elephant = Elephant();
        for (int i = 0; i < 2; i++)
        {
            var e = k.Part($"Elephant{i}", elephant, k.At(-6f + i * 9f, -4f));
            e.AddComponent<Platform.Vehicles.SightBlockers>().AddBox(new Vector3(0, 1.4f, 0.3f), new Vector3(1.6f, 2.8f, 3.6f));
            var c = new Vector2(-6f + i * 9f, -4f);
            VillagePlaces.PatrolOf(k, e, new[] { c + new Vector2(0, 6), c + new Vector2(6, 6), c + new Vector2(6, 0), c }, 0.9f, 1f);
        }
        var deer = Deer();
        for (int i = 0; i < 4; i++) k.Add(deer, 6f + (i % 2) * 2.5f, 5f + (i / 2) * 2.2f, i * 70f + 20f);
        var peacock = Peacock();
        for (int i = 0; i < 2; i++)
        {
            var p = k.Part($"Peacock{i}", peacock, k.At(-2f + i * 3f, 7f));
            var c = new Vector2(-2f + i * 3f, 7f);
            VillagePlaces.PatrolOf(k, p, new[] { c + new Vector2(1.5f, 0), c + new Vector2(0, 1.5f), c + new Vector2(-1.5f, 0), c + new Vector2(0, -1.5f) }, 0.5f, 2f);
        }
        // A water hole and a few trees for shade.
        var hole = k.Drape(-3f, 8f, 3f, 0.05f, (p, f) => Rgba.Lerp(Rgba.FromBytes(60, 90, 110), Rgba.FromBytes(110, 96, 70), f * f), 0.25f, 9);
        k.AddWorld(hole, glossy: true);
        for (int i = 0; i < 5; i++)
        {
            float a = i * 1.3f + 0.4f, r = 13f + (i % 2) * 4f;
            k.Add(BroadTree(7.5f, i), MathF.Sin(a) * r, MathF.Cos(a) * r - 3f, i * 50f, 1f, -0.1f);
            BroadTreeCanopy(k.Valley.Canopies, k.At(MathF.Sin(a) * r, MathF.Cos(a) * r - 3f, -0.1f), 7.5f);
            k.Post(MathF.Sin(a) * r, MathF.Cos(a) * r - 3f, 0.4f, 3.5f);
        }
        k.Finish();
    }

    /// <summary>A swamp: a glossy dark-brown patch with wheel ruts, puddles and reeds round its rim.</summary>
    public static void Swamp(PlaceKit k, float radius, int seed)
    {
        var mud = k.Drape(0, 0, radius, 0.06f, (p, f) =>
        {
            float n = 0.5f + 0.5f * MathF.Sin(p.X * 0.9f + seed) * MathF.Sin(p.Y * 0.7f);
            var core = Rgba.Lerp(Rgba.FromBytes(62, 42, 26), Rgba.FromBytes(78, 54, 32), n);
            return Rgba.Lerp(core, Rgba.FromBytes(104, 84, 56), MathF.Max(0f, f - 0.75f) * 4f);
        }, 0.22f, seed, "Mud", spacing: 1f);
        k.AddWorld(mud, glossy: true);
        // Two pairs of ruts, the way vehicles went through before.
        var ruts = new MeshData("Ruts");
        foreach (float offset in new[] { -2.6f, 2.4f })
            foreach (float side in new[] { -0.8f, 0.8f })
            {
                const int n = 20;
                for (int i = 0; i < n; i++)
                {
                    float z0 = -radius * 0.85f + 1.7f * radius * i / n, z1 = -radius * 0.85f + 1.7f * radius * (i + 1) / n;
                    float x0 = offset + side + 1.2f * MathF.Sin(z0 * 0.25f + seed), x1 = offset + side + 1.2f * MathF.Sin(z1 * 0.25f + seed);
                    var a = k.At(x0 - 0.22f, z0, 0.09f); var b = k.At(x1 - 0.22f, z1, 0.09f);
                    var c = k.At(x1 + 0.22f, z1, 0.09f); var d = k.At(x0 + 0.22f, z0, 0.09f);
                    var col = Rgba.FromBytes(44, 30, 20);
                    Shapes.Quad(ruts, a, d, c, b, col);
                    if (Vector3.Cross(d - a, c - a).Y < 0) Shapes.Quad(ruts, a, b, c, d, col);
                }
            }
        k.AddWorld(ruts, glossy: true);
        var puddles = new MeshData("Puddles");
        for (int i = 0; i < 3; i++)
        {
            float a = i * 2.1f + seed;
            var p = k.Drape(MathF.Sin(a) * radius * 0.45f, MathF.Cos(a) * radius * 0.45f, 1.4f + i * 0.4f, 0.1f, (q, f) => Rgba.FromBytes(70, 74, 70), 0.3f, seed + i);
            puddles.Append(p, Matrix4x4.Identity);
        }
        k.AddWorld(puddles, glossy: true);
        var reeds = new MeshData("Reeds");
        for (int i = 0; i < 26; i++)
        {
            float a = i * MathF.Tau / 26f + seed;
            float r = radius * (1.0f + 0.08f * MathF.Sin(i * 1.7f));
            var g = k.At(MathF.Sin(a) * r, MathF.Cos(a) * r);
            for (int j = 0; j < 3; j++)
                PlaceKit.Beam(reeds, g + new Vector3(j * 0.15f, -0.1f, 0), g + new Vector3(j * 0.2f - 0.1f, 1.2f + 0.3f * (j % 2), 0.1f * j), 0.05f, Rgba.FromBytes(96, 130, 60));
        }
        k.AddWorld(reeds);
        k.Finish();
    }

    /// <summary>The reserve's fence: its sections round the circle (the two either side of +z left open for the gate) and its wood.</summary>
    private const int FenceSegments = 18;
    private static readonly Rgba FenceWood = Rgba.FromBytes(120, 88, 56);
    /// <summary>The watchtower's four legs, in its own frame.</summary>
    private static readonly (float X, float Z)[] TowerLegs = { (-1.2f, -1.2f), (1.2f, -1.2f), (1.2f, 1.2f), (-1.2f, 1.2f) };

    /// <summary>
    /// The tiger reserve: a fenced enclosure on the hillside with a gate toward the road, its sign, a watchtower,
    /// long grass and rocks. The gate's gap is 10 m wide at the place's +z side.
    /// </summary>
    public static void Reserve(PlaceKit k, float radius)
    {
        float r = radius * 0.8f;
        var (gx, gz) = ReserveFence(k, r);
        ReserveSigns(k, gx, gz);
        ReserveTower(k, r);
        ReserveGround(k, r);
        k.Finish();
    }

    // The fence round the enclosure and its gate toward the road; the gate posts' across and along.
    private static (float Gx, float Gz) ReserveFence(PlaceKit k, float r)
    {
        for (int i = 0; i < FenceSegments; i++)
        {
            float a0 = i * MathF.Tau / FenceSegments, a1 = (i + 1) * MathF.Tau / FenceSegments;
            var p0 = new Vector2(MathF.Sin(a0) * r, MathF.Cos(a0) * r);
            var p1 = new Vector2(MathF.Sin(a1) * r, MathF.Cos(a1) * r);
            // The gate: the sections either side of +z are left open.
            if (i == 0 || i == FenceSegments - 1) continue;
            k.Fence(p0, p1, FenceWood);
        }
        var gate = new MeshData("Gate");
        float gx = MathF.Sin(MathF.Tau / FenceSegments) * r, gz = MathF.Cos(MathF.Tau / FenceSegments) * r;
        foreach (float s in new[] { -1f, 1f })
        {
            var g = k.At(gx * s, gz);
            Shapes.AddBox(gate, g + new Vector3(0, 2.2f, 0), new Vector3(0.5f, 4.4f, 0.5f), DarkWood);
            k.Post(gx * s, gz, 0.3f, 4.4f);
        }
        k.Marker("Gate", k.At(0, gz));
        var top0 = k.At(-gx, gz, 4.2f);
        var top1 = k.At(gx, gz, 4.2f);
        PlaceKit.Beam(gate, top0, top1, 0.4f, DarkWood);
        k.AddWorld(gate);
        return (gx, gz);
    }

    // The sign by the gate: a striped board with the reserve's name, and a warning board with a paw by the other post.
    private static void ReserveSigns(PlaceKit k, float gx, float gz)
    {
        var sign = Board(5.2f, 1.6f, 1.2f, Rgba.FromBytes(250, 246, 230), DarkWood);
        Letters(sign, "TIGER", new Vector3(0, 2.35f, 0.07f), 0.55f, Rgba.FromBytes(40, 30, 20));
        Letters(sign, "RESERVE", new Vector3(0, 1.6f, 0.07f), 0.45f, Rgba.FromBytes(170, 40, 30));
        k.Add(sign, gx + 4f, gz + 3f, 0f);
        k.Post(gx + 4f - 2f, gz + 3f, 0.1f, 2.5f);
        k.Post(gx + 4f + 2f, gz + 3f, 0.1f, 2.5f);
        var stripes = new MeshData("StripeBand");
        Shapes.AddBox(stripes, new Vector3(0, 2.95f, 0.02f), new Vector3(5.2f, 0.3f, 0.12f), Rgba.White);
        k.Part("SignStripes", stripes, k.At(gx + 4f, gz + 3f), 0f, k.Looks.Stripes);
        // Paw prints on the warning board by the other post.
        var warn = Board(1.4f, 1.4f, 1.0f, Rgba.FromBytes(240, 190, 40), DarkWood);
        Shapes.Triangle(warn, new Vector3(-0.5f, 1.15f, 0.07f), new Vector3(0.5f, 1.15f, 0.07f), new Vector3(0, 2.2f, 0.07f), Dark);
        Shapes.AddBox(warn, new Vector3(0, 1.55f, 0.075f), new Vector3(0.14f, 0.14f, 0.01f), Rgba.FromBytes(240, 190, 40));
        k.Add(warn, -gx - 3f, gz + 2.5f, 0f);
    }

    // A watchtower inside the fence.
    private static void ReserveTower(PlaceKit k, float r)
    {
        var tower = new MeshData("Tower");
        foreach (var (x, z) in TowerLegs)
            Shapes.AddBox(tower, new Vector3(x, 3f, z), new Vector3(0.22f, 6f, 0.22f), DarkWood);
        Shapes.AddBox(tower, new Vector3(0, 5f, 0), new Vector3(3f, 0.2f, 3f), Wood);
        Shapes.AddGableRoof(tower, new Vector3(0, 7f, 0), 3f, 3f, 1.1f, 0.3f, Rgba.FromBytes(110, 70, 40));
        foreach (var (x, z) in TowerLegs)
            Shapes.AddBox(tower, new Vector3(x, 6f, z), new Vector3(0.14f, 2f, 0.14f), DarkWood);
        Shapes.AddBox(tower, new Vector3(0, 5.55f, 1.5f), new Vector3(3f, 0.9f, 0.08f), Wood);
        k.Add(tower, -r * 0.55f, -r * 0.3f, 30f);
        k.Box(-r * 0.55f, -r * 0.3f, new Vector3(3f, 7f, 3f), 30f);
    }

    // Long grass tufts and boulders.
    private static void ReserveGround(PlaceKit k, float r)
    {
        var grass = new MeshData("Grass");
        var rng = new Random(5);
        for (int i = 0; i < 60; i++)
        {
            float a = (float)(rng.NextDouble() * MathF.Tau), d = (float)Math.Sqrt(rng.NextDouble()) * r * 0.9f;
            var g = k.At(MathF.Sin(a) * d, MathF.Cos(a) * d);
            var col = Rgba.Lerp(Rgba.FromBytes(170, 160, 80), Rgba.FromBytes(120, 140, 60), (float)rng.NextDouble());
            for (int j = 0; j < 3; j++)
                PlaceKit.Beam(grass, g + new Vector3(j * 0.12f - 0.12f, -0.05f, 0), g + new Vector3(j * 0.3f - 0.3f, 1.0f, 0.15f), 0.06f, col);
        }
        k.AddWorld(grass);
        for (int i = 0; i < 6; i++)
        {
            float a = i * 1.1f + 2f, d = r * (0.35f + 0.1f * (i % 3));
            float s = 1.6f + (i % 3) * 0.7f;
            k.Add(World.Props.Rock(1.6f, i + 3), MathF.Sin(a) * d, MathF.Cos(a) * d, i * 60f, s, -0.3f);
            k.Box(MathF.Sin(a) * d, MathF.Cos(a) * d, new Vector3(1.36f, 1.1f, 1.2f) * s, i * 60f);
        }
    }

    /// <summary>
    /// The tigers' gathering: tigers round a flat rock, one of them snarling, each a solid body tagged "ObstaGle"
    /// so touching one ends the run.
    /// </summary>
    public static void Gathering(PlaceKit k)
    {
        var rock = World.Props.Rock(4f, 11);
        k.Add(rock, 0, 0, 0, 1.3f, -0.6f);
        k.Box(0, 0, new Vector3(5f, 1.6f, 4.4f));
        var bones = new MeshData("Bones");
        for (int i = 0; i < 4; i++)
        {
            var g = k.At(-3f + i * 1.7f, 3.5f, 0.05f);
            PlaceKit.Beam(bones, g, g + k.Dir(new Vector3(0.5f, 0, 0.2f * (i - 1))), 0.08f, Cream);
        }
        k.AddWorld(bones);
        const int count = 6;
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count + 0.3f;
            float d = 5.5f + (i % 2) * 1.5f;
            var at = k.At(MathF.Sin(a) * d, MathF.Cos(a) * d);
            var tiger = Tiger.Build(k.Engine, k.Root, $"Tiger{i}");
            tiger.Tag = "ObstaGle";
            tiger.Transform.Position = at;
            // Facing along the ring, or in toward the rock.
            float face = i % 3 == 0 ? a * 180f / MathF.PI + 180f : a * 180f / MathF.PI + 90f;
            tiger.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (k.Yaw + face) * MathF.PI / 180f);
            Tiger.AddCollider(tiger);
            // They stand their ground (a moving static body would be rebuilt every step). One snarls and one
            // breathes and flicks its tail; the rest hold still, baked into one mesh each.
            var anim = tiger.GetComponent<TigerAnimator>()!;
            anim.MeasureSpeed = false;
            anim.Attack = i == 3;
            if (i != 0 && i != 3) Tiger.Bake(tiger);
        }
        k.Finish();
    }
}
