using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Game.Story;
using Offroad.Platform.Rendering;
using Offroad.Platform.Rendering.Meshes;
using Offroad.Platform.Ui;
using static Offroad.Game.Content.Story.Places.PlaceShapes;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.Story.Places;

/// <summary>The lakeside party: the ground with its tent, tables and lights by the lake, the dance floor and the music stall.</summary>
internal static class PartyPlaces
{
    /// <summary>
    /// The arch indexes this array directly with 0 to 4, so it must keep at least five colours.
    /// </summary>
    private static readonly Rgba[] BulbColors =
    {
        Rgba.FromBytes(255, 80, 70), Rgba.FromBytes(255, 210, 60), Rgba.FromBytes(90, 220, 110), Rgba.FromBytes(80, 160, 255), Rgba.FromBytes(240, 110, 230),
    };

    /// <summary>The tent's half width, the height of its eaves and of its peak, metres.</summary>
    private const float TentHalf = 4.5f, TentEave = 3.2f, TentPeak = 5.4f;
    private static readonly (float X, float Z)[] TentCorners = { (-TentHalf, -TentHalf), (TentHalf, -TentHalf), (TentHalf, TentHalf), (-TentHalf, TentHalf) };
    /// <summary>The tables under the tent, in its own frame.</summary>
    private static readonly (float X, float Z)[] TentTables = { (-2f, -1.8f), (2f, -1.8f), (-2f, 2f), (2f, 2f) };
    /// <summary>How many poles strung with bulbs stand round the ground, and the radius of their circle, metres.</summary>
    private const int BulbPoles = 8;
    private const float BulbPoleRing = 14f;

    /// <summary>
    /// The party ground: a striped tent with tables under it, a welcome arch facing the road, poles strung with
    /// chasing bulbs round the ground, and the lake behind with a boat rowing round it. LAKE is the lake's centre on the ground.
    /// </summary>
    public static void Ground(PlaceKit k, Vector3 lake, float lakeRadius, Vector3 danceFloor, Vector3 musicStall)
    {
        var stall = k.Local(musicStall);
        // The tent stands across the ground from the dance floor.
        var away = -k.Local(danceFloor);
        away = away.LengthSquared() > 0.01f ? Vector2.Normalize(away) : new Vector2(-1f, 0f);
        var tentAt = away * 8f;
        var grass = k.Drape(0, 0, 17f, 0.04f, (p, f) => Rgba.Lerp(Rgba.FromBytes(120, 168, 80), Rgba.FromBytes(104, 150, 70), f), 0.12f, 2);
        k.AddWorld(grass);
        Tent(k, tentAt);
        WelcomeArch(k);
        Bulbs(k, tentAt, stall);
        Lake(k, lake, lakeRadius);
        k.Finish();
    }

    // The tent: four poles and a pyramid roof of red and yellow panels, tables under it.
    private static void Tent(PlaceKit k, Vector2 tentAt)
    {
        var tent = new MeshData("Tent");
        foreach (var (x, z) in TentCorners)
            Shapes.AddBox(tent, new Vector3(x, TentEave / 2f, z), new Vector3(0.16f, TentEave, 0.16f), Wood);
        var top = new Vector3(0, TentPeak, 0);
        var corners = TentCorners.Select(c => new Vector3(c.X, TentEave, c.Z)).ToArray();
        for (int i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            for (int s = 0; s < 4; s++)
            {
                var p0 = Vector3.Lerp(a, b, s / 4f);
                var p1 = Vector3.Lerp(a, b, (s + 1) / 4f);
                var c = s % 2 == 0 ? Rgba.FromBytes(210, 40, 40) : Rgba.FromBytes(250, 200, 40);
                Shapes.Triangle(tent, p0, top, p1, c);
                Shapes.Triangle(tent, p0, p1, top, c);
            }
            // A scalloped valance along the TentEave.
            for (int s = 0; s < 6; s++)
            {
                var p0 = Vector3.Lerp(a, b, s / 6f);
                var p1 = Vector3.Lerp(a, b, (s + 1) / 6f);
                var mid = (p0 + p1) / 2f - new Vector3(0, 0.45f, 0);
                Shapes.Triangle(tent, p0, mid, p1, Rgba.FromBytes(250, 240, 220));
                Shapes.Triangle(tent, p0, p1, mid, Rgba.FromBytes(250, 240, 220));
            }
        }
        foreach (var (x, z) in TentTables)
        {
            Shapes.AddBox(tent, new Vector3(x, 0.76f, z), new Vector3(1.8f, 0.06f, 1.0f), Rgba.White);
            Shapes.AddBox(tent, new Vector3(x, 0.4f, z), new Vector3(1.7f, 0.7f, 0.9f), Rgba.FromBytes(236, 236, 240));
            Shapes.AddBox(tent, new Vector3(x - 0.4f, 0.88f, z), new Vector3(0.18f, 0.18f, 0.18f), Rgba.FromBytes(230, 120, 40));
            Shapes.AddBox(tent, new Vector3(x + 0.4f, 0.85f, z + 0.1f), new Vector3(0.3f, 0.12f, 0.3f), Rgba.FromBytes(250, 230, 200));
        }
        k.Add(tent, tentAt.X, tentAt.Y, 10f);
        foreach (var (x, z) in TentCorners)
        {
            var p = Vector3.Transform(new Vector3(x, 0, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 10f * MathF.PI / 180f));
            k.Post(tentAt.X + p.X, tentAt.Y + p.Z, 0.12f, TentEave);
        }
    }

    // The welcome arch on the side toward the road.
    private static void WelcomeArch(PlaceKit k)
    {
        var arch = new MeshData("Arch");
        foreach (float x in new[] { -3.2f, 3.2f })
        {
            Shapes.AddBox(arch, new Vector3(x, 2f, 0), new Vector3(0.4f, 4f, 0.4f), Rgba.FromBytes(240, 140, 40));
            for (int i = 0; i < 5; i++) Shapes.AddSphere(arch, new Vector3(x, 0.6f + i * 0.75f, 0.2f), new Vector3(0.22f), 0, BulbColors[i]);
        }
        Shapes.AddBox(arch, new Vector3(0, 4.4f, 0), new Vector3(7.4f, 1.0f, 0.3f), Rgba.FromBytes(200, 30, 90));
        Letters(arch, "PARTY", new Vector3(0, 4.4f, 0.16f), 0.7f, Rgba.FromBytes(255, 240, 120));
        k.Add(arch, 0f, 15f);
        k.Post(-3.2f, 15f, 0.25f, 4f);
        k.Post(3.2f, 15f, 0.25f, 4f);
    }

    // Poles round the ground strung with bulbs; three groups chase one another.
    private static void Bulbs(PlaceKit k, Vector2 tentAt, Vector2 stall)
    {
        var wire = new MeshData("Wires");
        var groups = new[] { new MeshData("BulbsA"), new MeshData("BulbsB"), new MeshData("BulbsC") };
        var tops = new Vector3[BulbPoles];
        for (int i = 0; i < BulbPoles; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / BulbPoles;
            float x = MathF.Sin(a) * BulbPoleRing, z = MathF.Cos(a) * BulbPoleRing;
            if (MathF.Abs(x) < 4f && z > 10f) x += 5f; // keep the arch clear
            var clear = new Vector2(x, z) - stall;
            if (clear.Length() < 5f) { x += clear.X / MathF.Max(0.1f, clear.Length()) * 5f; z += clear.Y / MathF.Max(0.1f, clear.Length()) * 5f; }
            var g = k.At(x, z);
            Shapes.AddBox(wire, g + new Vector3(0, 2.3f, 0), new Vector3(0.14f, 4.6f, 0.14f), DarkWood);
            tops[i] = g + new Vector3(0, 4.5f, 0);
            k.Post(x, z, 0.12f, 4.6f);
        }
        for (int i = 0; i < BulbPoles; i++)
        {
            var a = tops[i];
            var b = tops[(i + 1) % BulbPoles];
            BulbString(wire, groups[i % 3], a, b, 9, BulbColors, i);
            if (i % 2 == 0) BulbString(wire, groups[(i + 1) % 3], a, k.At(tentAt.X, tentAt.Y, 5.3f), 7, BulbColors, i + 2);
        }
        k.AddWorld(wire);
        var lights = k.Root.AddComponent<PartyLights>();
        for (int i = 0; i < 3; i++)
        {
            var mat = new Material(Rgba.White) { Unlit = true };
            k.Part($"PartyLights{i}", groups[i], Vector3.Zero, -k.Yaw, mat);
            lights.Groups.Add(mat);
        }
    }

    // The lake: one still water surface, the ground rising through it makes the shore. A boat rows round.
    private static void Lake(PlaceKit k, Vector3 lake, float lakeRadius)
    {
        var water = new Material(new Rgba(0.4f, 0.62f, 0.8f, 0.78f)) { Transparent = true, Texture = "water", Gloss = 0.95f, TextureScale = new Vector2(5f, 5f) };
        var surface = LakeSurface(lake, lakeRadius);
        k.Part("Lake", surface.Mesh, Vector3.Zero, -k.Yaw, water);
        k.Root.AddComponent<WaterFlow>().Surfaces.Add((water, new Vector2(0.01f, 0.02f)));
        // Driven into, the shallows splash and wash the mud off.
        WetGround.Of(k.Engine).AddPool(lake with { Y = surface.Level }, lakeRadius);
        var boat = k.Part("Boat", Boat(), new Vector3(lake.X, surface.Level - 0.12f, lake.Z + lakeRadius * 0.45f));
        var path = k.Engine.CreateObject("BoatPath", k.Root);
        var patrol = boat.AddComponent<WayPoinySystem>();
        patrol.waypoints = new Platform.Core.Transform?[4];
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.Tau / 4f;
            var p = new Vector3(lake.X + MathF.Sin(a) * lakeRadius * 0.45f, surface.Level - 0.12f, lake.Z + MathF.Cos(a) * lakeRadius * 0.45f);
            patrol.waypoints[i] = k.Marker($"waypoints[{i}]", p, path).Transform;
        }
        patrol.moveSpeed = 1.4f;
        patrol.rotationSpeed = 1.2f;
    }

    /// <summary>A flat water disc over the lake's hollow, a little above its lowest ground, so the banks show through.</summary>
    private static (MeshData Mesh, float Level) LakeSurface(Vector3 centre, float radius)
    {
        var m = new MeshData("Lake");
        // The water lies at the height of the centre point passed in, and no banks are sampled
        // here. The caller uses the returned level for boat and waypoints, so they follow a change
        // made here.
        float level = centre.Y;
        const int sides = 40;
        var mid = centre with { Y = level };
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            // The radius swings between 0.88 and 1.12 of the given one, making three lobes. A
            // whole multiple of the angle is needed for the outline to close.
            float r0 = radius * (1f + 0.12f * MathF.Sin(a0 * 3f)), r1 = radius * (1f + 0.12f * MathF.Sin(a1 * 3f));
            var p0 = mid + new Vector3(MathF.Sin(a0) * r0, 0, MathF.Cos(a0) * r0);
            var p1 = mid + new Vector3(MathF.Sin(a1) * r1, 0, MathF.Cos(a1) * r1);
            int v = m.AddVertex(mid, Vector3.UnitY, Rgba.White, new Vector2(0.5f, 0.5f));
            // Texture coordinates follow the real position and not the angle, so the wavy edge
            // doesn't stretch the pattern.
            m.AddVertex(p1, Vector3.UnitY, Rgba.White, new Vector2(0.5f + (p1.X - mid.X) / (2f * radius), 0.5f + (p1.Z - mid.Z) / (2f * radius)));
            m.AddVertex(p0, Vector3.UnitY, Rgba.White, new Vector2(0.5f + (p0.X - mid.X) / (2f * radius), 0.5f + (p0.Z - mid.Z) / (2f * radius)));
            // A single winding faces the water upward; from below it has no face.
            m.AddTriangle(v, v + 2, v + 1);
        }
        return (m, level);
    }

    /// <summary>The dance floor: a raised stage of bright tiles with three groups of dancers bobbing to the beat.</summary>
    public static void DanceFloor(PlaceKit k)
    {
        const float size = 8f;
        // The floor clears the highest ground under it by 0.25, while the stage reaches 0.6 below
        // the lowest. With ground from 10.0 to 10.4 the stage runs from 9.4 to 10.65.
        float floor = k.HighGround(0, 0, size / 2f, size / 2f) + 0.25f;
        float low = k.LowGround(0, 0, size / 2f, size / 2f);
        var stage = new MeshData("Stage");
        Shapes.AddBox(stage, new Vector3(0, (floor - low) / 2f - 0.3f, 0), new Vector3(size + 0.4f, floor - low + 0.6f, size + 0.4f), DarkWood);
        // The stage is modelled from the lowest ground up, so it is placed at low, while tiles and
        // dancers are placed from floor.
        k.AddAt(stage, k.At(0, 0) with { Y = low });
        var tiles = new MeshData("Tiles");
        var colors = new[] { Rgba.FromBytes(240, 60, 120), Rgba.FromBytes(60, 120, 240), Rgba.FromBytes(250, 220, 60), Rgba.FromBytes(80, 220, 140) };
        const int n = 6;
        float t = size / n;
        // The colour index moves by 1 along i and by 2 along j, so tiles that share an edge
        // differ. This depends on there being four colours.
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                Shapes.AddBox(tiles, new Vector3(-size / 2f + (i + 0.5f) * t, 0.02f, -size / 2f + (j + 0.5f) * t), new Vector3(t - 0.08f, 0.04f, t - 0.08f), colors[(i + j * 2) % colors.Length]);
        k.AddGlowAt(tiles, k.At(0, 0) with { Y = floor });

        // Dancers in three groups, each its own object so the groups move out of step.
        var crowd = k.Root.AddComponent<DanceCrowd>();
        var shirts = new[] { Rgba.FromBytes(230, 60, 60), Rgba.FromBytes(60, 160, 230), Rgba.FromBytes(250, 200, 50), Rgba.FromBytes(170, 80, 200), Rgba.FromBytes(40, 180, 120), Rgba.FromBytes(250, 130, 40) };
        var rng = new Random(7);
        for (int g = 0; g < 3; g++)
        {
            var group = new MeshData($"Dancers{g}");
            for (int i = 0; i < 4; i++)
            {
                int n0 = g * 4 + i;
                // A turn of 2.4 radians, about 137.5 degrees, for each dancer scatters them
                // without lining up. The radius cycles through 1.2, 2.3 and 3.4, inside the
                // stage's half width of 4.
                float a = n0 * 2.4f;
                float r = 1.2f + (n0 % 3) * 1.1f;
                var person = Person(shirts[n0 % shirts.Length], rng.Next(2) == 0 ? Rgba.FromBytes(40, 50, 90) : Rgba.FromBytes(30, 30, 34), armsUp: n0 % 2 == 0, dark: n0 % 3 == 0);
                // The person is turned on the spot first and then moved out; in the other order
                // the turn would also swing the position round the centre.
                group.Append(person, Matrix4x4.CreateRotationY(a + 1.5f) * Matrix4x4.CreateTranslation(MathF.Sin(a) * r, 0, MathF.Cos(a) * r));
            }
            // The extra 0.04 is the height of the tiles, so the feet rest on top of them.
            var o = k.Part($"Dancers{g}", group, k.At(0, 0) with { Y = floor + 0.04f });
            crowd.Add(o.Transform);
        }
        k.Box(0, 0, new Vector3(size + 0.4f, floor - low + 0.8f, size + 0.4f), bottom: low - 0.6f);
        k.Finish();
    }

    /// <summary>The music stall: a booth with decks under an awning, speaker stacks either side and the DJ behind.</summary>
    public static void MusicStall(PlaceKit k)
    {
        var m = new MeshData("Stall");
        // The highest ground under the booth is used, so a slope doesn't bury its front.
        float floor = k.HighGround(0, 0, 2.5f, 1.5f);
        Shapes.AddBox(m, new Vector3(0, 0.55f, 0), new Vector3(3.2f, 1.1f, 1.2f), Rgba.FromBytes(40, 40, 50));
        Shapes.AddBox(m, new Vector3(0, 1.12f, 0.1f), new Vector3(3.3f, 0.06f, 1.3f), Steel);
        foreach (float x in new[] { -0.8f, 0.8f })
        {
            // The decks start at 1.15, the upper face of the steel top, and the white caps at
            // 1.19, the upper face of the decks.
            Shapes.AddCylinder(m, new Vector3(x, 1.15f, 0.1f), 0.32f, 0.32f, 0.04f, 12, Dark);
            Shapes.AddCylinder(m, new Vector3(x, 1.19f, 0.1f), 0.06f, 0.06f, 0.02f, 6, Rgba.White);
        }
        Letters(m, "DJ", new Vector3(0, 0.6f, 0.61f), 0.6f, Rgba.FromBytes(250, 210, 60));
        // Awning on four poles.
        foreach (var (x, z) in new[] { (-1.9f, -1.2f), (1.9f, -1.2f), (-1.9f, 1.0f), (1.9f, 1.0f) })
            Shapes.AddBox(m, new Vector3(x, 1.45f, z), new Vector3(0.1f, 2.9f, 0.1f), Steel);
        // Six slats of 3.8 / 6 lie edge to edge and span exactly from pole to pole, in alternating
        // colours.
        for (int i = 0; i < 6; i++)
            Shapes.AddBox(m, new Vector3(-1.9f + (i + 0.5f) * 3.8f / 6f, 2.95f, -0.1f), new Vector3(3.8f / 6f, 0.08f, 2.6f), i % 2 == 0 ? Rgba.FromBytes(40, 90, 200) : Rgba.White);
        // Speaker stacks.
        foreach (float x in new[] { -2.8f, 2.8f })
            for (int s = 0; s < 2; s++)
            {
                float y = 0.6f + s * 1.2f;
                Shapes.AddBox(m, new Vector3(x, y, 0), new Vector3(1.0f, 1.15f, 0.9f), Rgba.FromBytes(26, 26, 28));
                Shapes.AddCylinder(m, new Vector3(x, y - 0.12f, 0.46f), 0.34f, 0.34f, 0.01f, 12, Rgba.FromBytes(70, 70, 76));
            }
        var dj = Person(Rgba.FromBytes(20, 20, 24), Rgba.FromBytes(40, 40, 60), armsUp: false);
        // The headphones are added before the figure is merged into the stall, so they move back
        // behind the counter with him.
        Shapes.AddBox(dj, new Vector3(0, 1.66f, 0.02f), new Vector3(0.3f, 0.08f, 0.2f), Rgba.FromBytes(230, 60, 60)); // headphones
        m.Append(dj, Matrix4x4.CreateTranslation(0, 0, -0.9f));
        k.AddAt(m, k.At(0, 0) with { Y = floor });
        // The width of 6.8 takes in the speaker stacks, whose outer sides are at 3.3.
        k.Box(0, 0, new Vector3(6.8f, 2.6f, 1.6f), bottom: floor - 0.6f);
        // A glowing strip along the front of the booth.
        var strip = new MeshData("Strip");
        // The strip is a separate mesh because it glows. Its back touches the counter's front at
        // 0.6, which only holds while both are placed at the same floor.
        Shapes.AddBox(strip, new Vector3(0, 0.12f, 0.61f), new Vector3(3.1f, 0.1f, 0.02f), Rgba.FromBytes(120, 240, 255));
        k.AddGlowAt(strip, k.At(0, 0) with { Y = floor });
        k.Finish();
    }
}
