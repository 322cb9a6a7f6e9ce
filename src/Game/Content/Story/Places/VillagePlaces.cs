using System.Numerics;
using Offroad.Game.Story;
using Offroad.Platform.Rendering;
using Offroad.Platform.Rendering.Meshes;
using Offroad.Platform.Ui;
using static Offroad.Game.Content.Story.Places.PlaceShapes;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.Story.Places;

/// <summary>The places by the village: the garage, the parked cars, the car wash and the fallen-log crossing.</summary>
internal static class VillagePlaces
{
    /// <summary>A workshop with a wide open door, its sign on the roof, a forecourt, tyres and drums, and a tractor doing its rounds.</summary>
    public static void Garage(PlaceKit k)
    {
        const float w = 13f, d = 9f, h = 5f, back = -6f;
        float floor = Floor(k, 0, back, w / 2f, d / 2f);
        var m = new MeshData("Garage");
        var wall = Rgba.FromBytes(214, 204, 184);
        var trim = Rgba.FromBytes(196, 62, 40);
        // Plinth down into the slope, walls, a flat roof with a red edge.
        float plinth = floor - k.LowGround(0, back, w / 2f, d / 2f) + 0.6f;
        Shapes.AddBox(m, new Vector3(0, -plinth / 2f, 0), new Vector3(w + 0.4f, plinth, d + 0.4f), Concrete);
        Shapes.AddBox(m, new Vector3(0, h / 2f, 0), new Vector3(w, h, d), wall);
        Shapes.AddBox(m, new Vector3(0, h + 0.15f, 0), new Vector3(w + 0.5f, 0.3f, d + 0.5f), trim);
        // Two wide bays, dark inside, with roller doors half up.
        foreach (float x in new[] { -3.1f, 3.1f })
        {
            Shapes.AddBox(m, new Vector3(x, 1.8f, d / 2f + 0.02f), new Vector3(4.6f, 3.6f, 0.04f), Rgba.FromBytes(40, 38, 36));
            Shapes.AddBox(m, new Vector3(x, 3.25f, d / 2f + 0.06f), new Vector3(4.8f, 0.7f, 0.06f), Steel);
        }
        // The sign: a blue board along the roof's front with white letters.
        Shapes.AddBox(m, new Vector3(0, h + 1.1f, d / 2f - 0.3f), new Vector3(8.4f, 1.6f, 0.2f), Sign);
        foreach (float x in new[] { -3.5f, 3.5f }) Shapes.AddBox(m, new Vector3(x, h + 0.5f, d / 2f - 0.45f), new Vector3(0.15f, 1f, 0.15f), Steel);
        Letters(m, "GARAGE", new Vector3(0, h + 1.1f, d / 2f - 0.19f), 1.0f, Rgba.White);
        k.AddAt(m, k.At(0, back) with { Y = floor });
        k.Box(0, back, new Vector3(w, h + 1.5f, d), bottom: floor - 1f);
        // The forecourt lies on the ground: a flat slab at the floor's height floated over the falling slope in front.
        k.AddWorld(k.Drape(0, back + d / 2f + 3.5f, 7f, 0.06f, (_, _) => Concrete, rough: 0.08f, seed: 3, name: "Forecourt"));

        // Tyre stacks and oil drums by the wall.
        var tyres = new MeshData("Tyres");
        for (int i = 0; i < 4; i++) Shapes.AddCylinder(tyres, new Vector3(0, i * 0.3f, 0), 0.45f, 0.45f, 0.28f, 10, Tyre);
        var drum = new MeshData("Drum");
        Shapes.AddCylinder(drum, Vector3.Zero, 0.32f, 0.32f, 0.95f, 8, Rgba.FromBytes(40, 90, 160));
        Shapes.AddCylinder(drum, new Vector3(0, 0.3f, 0), 0.33f, 0.33f, 0.05f, 8, Dark, caps: false);
        foreach (var (x, z) in new[] { (-7.6f, -3f), (-7.6f, -1.8f) }) { k.Add(tyres, x, z); k.Post(x, z, 0.45f, 1.2f); }
        foreach (var (x, z) in new[] { (7.4f, -4f), (7.5f, -3.2f), (8.2f, -3.6f) }) { k.Add(drum, x, z); k.Post(x, z, 0.32f, 1f); }
        var sign = Board(1.6f, 0.9f, 1.3f, Rgba.FromBytes(236, 186, 40), Steel);
        Letters(sign, "JEEP", new Vector3(0, 1.75f, 0.07f), 0.45f, Dark);
        k.Add(sign, 6.5f, 6.5f, 20f);

        // A tractor does the rounds of the yard.
        var tractor = k.Part("Tractor", Tractor(), k.At(-4f, 9f));
        // No collider (it would shove the player's car), but it hides the car from the camera.
        tractor.AddComponent<Platform.Vehicles.SightBlockers>().AddBox(new Vector3(0, 1f, 0.2f), new Vector3(2.1f, 2f, 3f));
        PatrolOf(k, tractor, new[] { new Vector2(-7f, 9f), new Vector2(7f, 9f), new Vector2(9f, 14f), new Vector2(-9f, 14f) }, 2.2f, 2.5f);
        k.Finish();
    }

    /// <summary>A building's floor on a slope: a little above the lowest corner, the uphill side sunk into the hill.</summary>
    public static float Floor(PlaceKit k, float x, float z, float hx, float hz)
    {
        float low = k.LowGround(x, z, hx, hz), high = k.HighGround(x, z, hx, hz);
        return low + 0.35f * (high - low) + 0.1f;
    }

    /// <summary>Gives MOVER a four-point patrol round local POINTS, keeping it on the ground.</summary>
    public static WayPoinySystem PatrolOf(PlaceKit k, Platform.Core.SceneObject mover, Vector2[] points, float speed, float turn, bool onGround = true)
    {
        var holder = k.Engine.CreateObject(mover.Name + "Path", k.Root);
        var patrol = mover.AddComponent<WayPoinySystem>();
        patrol.waypoints = new Platform.Core.Transform?[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var at = onGround ? k.At(points[i].X, points[i].Y) : k.At(points[i].X, points[i].Y) with { Y = mover.Transform.Position.Y };
            patrol.waypoints[i] = k.Marker($"waypoints[{i}]", at, holder).Transform;
        }
        patrol.moveSpeed = speed;
        patrol.rotationSpeed = turn;
        if (onGround) mover.AddComponent<GroundFollower>().Height = k.Terrain.Height;
        return patrol;
    }

    /// <summary>A row of parked cars on a gravel lot by the road, each a solid box.</summary>
    public static void DummyCars(PlaceKit k)
    {
        var gravel = k.Drape(0, -1.5f, 10f, 0.04f, (p, f) => Rgba.Lerp(Rgba.FromBytes(150, 140, 124), Rgba.FromBytes(128, 118, 100), Noise(p)), 0.1f, 3);
        k.AddWorld(gravel);
        var paints = new[] { Rgba.FromBytes(190, 30, 36), Rgba.FromBytes(240, 240, 236), Rgba.FromBytes(40, 80, 170), Rgba.FromBytes(70, 70, 74), Rgba.FromBytes(236, 180, 30) };
        var line = new MeshData("Lines");
        for (int i = 0; i < 5; i++)
        {
            float x = -6.4f + i * 3.2f;
            bool van = i == 3;
            k.Add(Car(paints[i], van), x, -2.5f, i % 2 == 0 ? 0f : 180f, 1f, -0.02f);
            k.Box(x, -2.5f, new Vector3(1.9f, 1.9f, van ? 4.9f : 4.3f));
        }
        Shapes.AddBox(line, Vector3.Zero, new Vector3(0.1f, 0.02f, 4.6f), Rgba.White);
        for (int i = 0; i <= 5; i++) k.Add(line, -8f + i * 3.2f, -2.5f, 0f, 1f, 0.07f);
        k.Finish();
    }

    private static float Noise(Vector2 p) => 0.5f + 0.5f * MathF.Sin(p.X * 1.7f + MathF.Sin(p.Y * 2.3f) * 2f);

    /// <summary>
    /// A drive-through car wash: a wet pad, a blue gantry with its sign, two upright brushes and one overhead that
    /// turn, and water spraying from the top. The bay runs along the place's z axis from the road.
    /// </summary>
    public static void CarWash(PlaceKit k)
    {
        var pad = k.Drape(0, 0, 9f, 0.05f, (p, f) => Rgba.Lerp(Rgba.FromBytes(120, 124, 128), Rgba.FromBytes(96, 100, 106), f * f), 0.05f, 5);
        k.AddWorld(pad, glossy: true);
        float floor = k.HighGround(0, 0, 3.5f, 3.5f);
        var blue = Rgba.FromBytes(30, 110, 200);
        var m = new MeshData("Gantry");
        // An open frame: four pillars, beams along the top, a half-height splash panel down each side.
        foreach (float x in new[] { -3.3f, 3.3f })
        {
            foreach (float z in new[] { -2.9f, 2.9f })
            {
                float low = k.LowGround(x, z, 0.3f, 0.3f);
                Shapes.AddBox(m, new Vector3(x, (4.2f - (floor - low)) / 2f, z), new Vector3(0.45f, 4.2f + floor - low, 0.45f), blue);
                k.Box(x, z, new Vector3(0.5f, 4.6f, 0.5f), bottom: low - 0.6f);
            }
            Shapes.AddBox(m, new Vector3(x, 4.3f, 0), new Vector3(0.5f, 0.45f, 6.3f), blue);
            Shapes.AddBox(m, new Vector3(x, 0.9f, 0), new Vector3(0.12f, 1.8f, 5.4f), Rgba.FromBytes(200, 226, 250));
            k.Box(x, 0, new Vector3(0.3f, 2.2f, 5.6f), bottom: floor - 0.6f);
        }
        foreach (float z in new[] { -2.9f, 0f, 2.9f })
            Shapes.AddBox(m, new Vector3(0, 4.45f, z), new Vector3(7.1f, 0.3f, 0.3f), blue);
        Shapes.AddBox(m, new Vector3(0, 5.3f, 2.9f), new Vector3(6.4f, 1.4f, 0.2f), Rgba.White);
        Letters(m, "CAR WASH", new Vector3(0, 5.3f, 3.01f), 0.8f, blue);
        // Arrows on the pad show the way in.
        for (int i = 0; i < 3; i++)
        {
            float z = 6f - i * 1.2f;
            Shapes.Triangle(m, new Vector3(-0.6f, 0.06f, z), new Vector3(0.6f, 0.06f, z), new Vector3(0, 0.06f, z - 0.8f), Rgba.FromBytes(240, 200, 40));
        }
        k.AddAt(m, k.At(0, 0) with { Y = floor });

        var spin = k.Root.AddComponent<WashBrushes>();
        var brush = BrushMesh(3f, 0.42f);
        foreach (float x in new[] { -2.15f, 2.15f })
        {
            var b = k.Part(x < 0 ? "BrushL" : "BrushR", brush, k.At(x, 0) with { Y = floor + 0.15f });
            spin.Add(b.Transform, Vector3.UnitY);
        }
        // The overhead brush lies across the bay.
        var top = k.Part("BrushTop", BrushMesh(4f, 0.38f), k.At(0, -1.2f) with { Y = floor + 3.55f });
        top.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0f);
        top.Transform.Position += k.Dir(new Vector3(2f, 0, 0));
        spin.Add(top.Transform, Vector3.UnitY);

        // Where a vehicle stands to be washed, for the level's camera.
        k.Marker("WashBay", k.At(0, 0) with { Y = floor });
        foreach (float x in new[] { -1.4f, 1.4f })
        {
            var spray = k.Marker(x < 0 ? "SprayL" : "SprayR", k.At(x, 1.5f) with { Y = floor + 4f });
            var e = ParticleEmitter.AddTo(spray, ParticlePreset.Rain);
            e.SpawnBox = new Vector3(1.2f, 0.1f, 3f);
            e.Rate = 70; e.MaxParticles = 90;
            e.LifetimeMin = 0.3f; e.LifetimeMax = 0.35f;
            e.SpeedMin = 9f; e.SpeedMax = 12f;
            e.Direction = new Vector3(-x * 0.15f, -1f, 0f);
            e.StartColor = new Rgba(0.85f, 0.92f, 1f, 0.7f);
            e.DrawDistance = 70f;
        }
        k.Finish();
    }

    /// <summary>A wash brush: a striped core bristling with tufts, LENGTH along its Y axis from the base.</summary>
    private static MeshData BrushMesh(float length, float radius)
    {
        var m = new MeshData("Brush");
        const int sides = 12;
        var a = Rgba.FromBytes(40, 120, 230);
        var b = Rgba.FromBytes(250, 250, 250);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * radius;
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * radius;
            Shapes.Quad(m, d0, d1, d1 + new Vector3(0, length, 0), d0 + new Vector3(0, length, 0), i % 3 == 0 ? b : a);
        }
        Shapes.AddCylinder(m, new Vector3(0, length, 0), 0.06f, 0.06f, 0.4f, 5, Steel);
        return m;
    }

    /// <summary>
    /// A stream crossing the road under a deck of logs, with fallen trunks for rails at the road's edges and a big
    /// fallen tree beside it. The place's z axis runs along the road; the deck does not stop a wheel.
    /// </summary>
    public static void LogCrossing(PlaceKit k)
    {
        var flowing = new Material(new Rgba(0.5f, 0.72f, 0.88f, 0.75f)) { Transparent = true, Texture = "water", Gloss = 0.9f };
        k.Part("Stream", Stream(k), Vector3.Zero, -k.Yaw, flowing);
        k.Root.AddComponent<WaterFlow>().Surfaces.Add((flowing, new Vector2(0.25f, 0.05f)));
        var bark = Rgba.FromBytes(110, 78, 50);
        var cut = Rgba.FromBytes(206, 170, 120);
        var m = new MeshData("Logs");
        // Deck logs lie across the road, side by side.
        for (int i = -4; i <= 4; i++)
        {
            float z = i * 0.34f;
            var a = k.At(-5.2f, z, 0.08f);
            var b = k.At(5.2f, z, 0.08f);
            LogBetween(m, a, b, 0.13f, bark, cut);
        }
        k.AddWorld(m);
        m = new MeshData("Rails");
        // Rails: a fallen trunk along each edge of the road.
        foreach (float x in new[] { -5.6f, 5.6f })
        {
            LogBetween(m, k.At(x, -5f, 0.3f), k.At(x, 5f, 0.3f), 0.3f, bark, cut);
            k.FenceSolid(new Vector2(x, -5f), new Vector2(x, 5f), 0.4f);
        }
        // The fallen tree it came from, roots up on the bank.
        var root = k.At(-11f, 5f, 0.5f);
        var tip = k.At(-9f, 17f, 0.4f);
        LogBetween(m, root, tip, 0.5f, bark, cut);
        Shapes.AddSphere(m, root + new Vector3(0, 0.5f, -0.3f), new Vector3(1.3f, 1.2f, 0.5f), 1, Rgba.FromBytes(96, 70, 48));
        for (int i = 0; i < 5; i++)
        {
            var p = Vector3.Lerp(root, tip, 0.3f + i * 0.14f);
            PlaceKit.Beam(m, p, p + k.Dir(new Vector3(i % 2 == 0 ? 1.4f : -1.4f, 0.9f, 0.6f)), 0.12f, bark);
        }
        k.Box(-10f, 11f, new Vector3(1.2f, 1.6f, 12.5f), 9.5f);
        k.AddWorld(m);
        // Stones along the stream's banks.
        for (int i = 0; i < 10; i++)
        {
            float x = (i < 5 ? -1f : 1f) * (7f + (i % 5) * 2.2f);
            float z = (i % 2 == 0 ? 1.1f : -1.1f);
            k.Add(World.Props.Rock(0.7f + (i % 3) * 0.2f, i), x, z, i * 40f, 1f, -0.1f);
        }
        k.Finish();
    }

    private static void LogBetween(MeshData m, Vector3 a, Vector3 b, float radius, Rgba bark, Rgba cut)
    {
        var log = new MeshData("Log");
        float len = Vector3.Distance(a, b);
        Shapes.AddCylinder(log, Vector3.Zero, radius, radius * 0.92f, len, 7, bark, caps: false);
        Shapes.AddCylinder(log, Vector3.Zero, radius * 0.95f, radius * 0.95f, 0.01f, 7, cut);
        Shapes.AddCylinder(log, new Vector3(0, len - 0.01f, 0), radius * 0.9f, radius * 0.9f, 0.01f, 7, cut);
        var y = Vector3.Normalize(b - a);
        var x = Vector3.Normalize(Vector3.Cross(y, MathF.Abs(y.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
        var z = Vector3.Cross(x, y);
        m.Append(log, new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, a.X, a.Y, a.Z, 1));
    }

    /// <summary>A ribbon of water across the place's x axis, hugging the ground, flush with the road under the deck.</summary>
    private static MeshData Stream(PlaceKit k)
    {
        var m = new MeshData("Stream");
        const int n = 30;
        for (int i = 0; i < n; i++)
        {
            float x0 = -24f + 48f * i / n, x1 = -24f + 48f * (i + 1) / n;
            float w0 = 1.3f + 0.3f * MathF.Sin(x0 * 0.4f), w1 = 1.3f + 0.3f * MathF.Sin(x1 * 0.4f);
            float c0 = 0.6f * MathF.Sin(x0 * 0.15f), c1 = 0.6f * MathF.Sin(x1 * 0.15f);
            var a = k.At(x0, c0 - w0, 0.05f); var b = k.At(x1, c1 - w1, 0.05f);
            var c = k.At(x1, c1 + w1, 0.05f); var d = k.At(x0, c0 + w0, 0.05f);
            int v = m.AddVertex(a, Vector3.UnitY, Rgba.White, new Vector2(x0 / 6f, 0));
            m.AddVertex(b, Vector3.UnitY, Rgba.White, new Vector2(x1 / 6f, 0));
            m.AddVertex(c, Vector3.UnitY, Rgba.White, new Vector2(x1 / 6f, 0.5f));
            m.AddVertex(d, Vector3.UnitY, Rgba.White, new Vector2(x0 / 6f, 0.5f));
            // Up-facing whichever way the place is turned.
            if (Vector3.Cross(b - a, c - a).Y >= 0) { m.AddTriangle(v, v + 1, v + 2); m.AddTriangle(v, v + 2, v + 3); }
            else { m.AddTriangle(v, v + 2, v + 1); m.AddTriangle(v, v + 3, v + 2); }
        }
        return m;
    }
}
