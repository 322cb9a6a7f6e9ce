using System.Numerics;
using Offroad.Game.Story;
using Offroad.Platform.Physics;
using Offroad.Platform.Rendering;
using Offroad.Platform.Rendering.Meshes;
using Offroad.Platform.Ui;
using static Offroad.Game.Content.Story.Places.PlaceShapes;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.Story.Places;

/// <summary>The valley's landmarks: the palace garden, the petrol station and its fire, and the waterfall.</summary>
internal static class LandmarkPlaces
{
    private static readonly Rgba Marble = Rgba.FromBytes(244, 238, 226);
    private static readonly Rgba Sand = Rgba.FromBytes(226, 196, 150);
    private static readonly Rgba Hedge = Rgba.FromBytes(50, 112, 52);
    private static readonly Rgba Gold = Rgba.FromBytes(230, 180, 60);

    /// <summary>The palace's front, metres behind the place's spot (its garden runs from there toward the road).</summary>
    private const float PalaceBack = -12f;
    /// <summary>Across the front: the windows, two storeys of them.</summary>
    private static readonly float[] PalaceWindows = { -6f, -3.4f, 3.4f, 6f };
    /// <summary>The four corner towers, across and along from the hall's middle.</summary>
    private static readonly (float X, float Z)[] PalaceTowers = { (-8f, -3.5f), (8f, -3.5f), (-8f, 3.5f), (8f, 3.5f) };
    /// <summary>The garden's path slabs, hedge and bed rows, and trees: how many, from where along and how far apart.</summary>
    private static readonly (int Count, float From, float Step) GardenPath = (14, 5f, 1.5f), GardenBeds = (5, 7f, 3.6f), GardenTrees = (4, 6f, 4.5f);

    /// <summary>The prince's palace behind its garden: domes and towers, hedges, flower beds, a fountain and a gateway.</summary>
    public static void Palace(PlaceKit k)
    {
        PalaceHall(k);
        PalaceGarden(k);
        PalaceFountain(k);
        PalaceGateway(k);
        k.Finish();
    }

    // The hall on its plinth: arched doorway and windows, the great dome and four small ones on towers.
    private static void PalaceHall(PlaceKit k)
    {
        const float back = PalaceBack;
        float floor = VillagePlaces.Floor(k, 0, back, 9f, 5f);
        float low = k.LowGround(0, back, 9f, 5f);
        var m = new MeshData("Palace");
        Shapes.AddBox(m, new Vector3(0, (floor - low) / 2f - 0.5f, 0), new Vector3(20f, floor - low + 1f, 11f), Sand);
        Shapes.AddBox(m, new Vector3(0, 3.5f, 0), new Vector3(18f, 7f, 9f), Marble);
        Shapes.AddBox(m, new Vector3(0, 7.2f, 0), new Vector3(18.6f, 0.4f, 9.6f), Sand);
        // Arched doorway and windows: dark panels with pointed tops.
        Arch(m, new Vector3(0, 0, 4.52f), 2.4f, 4.2f);
        foreach (float x in PalaceWindows)
        {
            Arch(m, new Vector3(x, 1.2f, 4.52f), 1.1f, 2.2f);
            Arch(m, new Vector3(x, 4.3f, 4.52f), 1.1f, 2.0f);
        }
        // The great dome and four small ones at the corners, each on a drum, with gold tips.
        Dome(m, new Vector3(0, 7.4f, 0), 3.6f);
        foreach (var (x, z) in PalaceTowers)
        {
            Shapes.AddCylinder(m, new Vector3(x, 0, z), 1.1f, 1.1f, 9f, 8, Marble);
            Dome(m, new Vector3(x, 9f, z), 1.3f);
        }
        k.AddAt(m, k.At(0, back) with { Y = floor });
        k.Box(0, back, new Vector3(19.2f, 9f, 10f), bottom: low - 0.6f);
    }

    // The garden: a path to the door between hedges and flower beds, cypress-like trees along its sides.
    private static void PalaceGarden(PlaceKit k)
    {
        const float back = PalaceBack;
        var g = new MeshData("Garden");
        for (int i = 0; i < GardenPath.Count; i++)
        {
            float z = back + GardenPath.From + i * GardenPath.Step;
            Shapes.AddBox(g, k.At(0, z, 0.03f), new Vector3(2.4f, 0.06f, 1.5f), Sand);
        }
        foreach (float s in new[] { -1f, 1f })
        {
            for (int i = 0; i < GardenBeds.Count; i++)
            {
                float z = back + GardenBeds.From + i * GardenBeds.Step;
                Shapes.AddBox(g, k.At(3.2f * s, z, 0.4f), new Vector3(1.0f, 0.9f, 2.8f), Hedge);
                var bed = i % 2 == 0 ? Rgba.FromBytes(230, 60, 80) : Rgba.FromBytes(250, 210, 60);
                Shapes.AddBox(g, k.At(6f * s, z, 0.15f), new Vector3(2.6f, 0.3f, 2.4f), Rgba.FromBytes(90, 60, 40));
                for (int f = 0; f < 6; f++)
                    Shapes.AddBox(g, k.At(6f * s - 0.9f + (f % 3) * 0.9f, z - 0.5f + (f / 3) * 1f, 0.4f), new Vector3(0.35f, 0.25f, 0.35f), bed);
            }
            for (int i = 0; i < GardenTrees.Count; i++)
            {
                float z = back + GardenTrees.From + i * GardenTrees.Step;
                var t = k.At(10f * s, z);
                Shapes.AddCylinder(g, t, 0.15f, 0.15f, 1f, 5, DarkWood, caps: false);
                Shapes.AddSphere(g, t + new Vector3(0, 2.6f, 0), new Vector3(0.8f, 2f, 0.8f), 1, Rgba.FromBytes(40, 96, 50));
                k.Post(10f * s, z, 0.4f, 3f);
            }
        }
        k.AddWorld(g);
    }

    // The fountain in the garden's middle, its water a still pool and a glinting jet.
    private static void PalaceFountain(PlaceKit k)
    {
        var fountain = new MeshData("Fountain");
        Shapes.AddCylinder(fountain, Vector3.Zero, 2.4f, 2.4f, 0.6f, 14, Marble);
        Shapes.AddCylinder(fountain, new Vector3(0, 0.6f, 0), 0.35f, 0.25f, 1.4f, 8, Marble);
        Shapes.AddCylinder(fountain, new Vector3(0, 2.0f, 0), 0.9f, 0.9f, 0.2f, 10, Marble);
        float fy = k.HighGround(0, 2f, 2.4f, 2.4f);
        k.AddAt(fountain, k.At(0, 2f) with { Y = fy });
        k.Post(0, 2f, 2.4f, 1.2f);
        var pool = new MeshData("Pool");
        Shapes.AddCylinder(pool, new Vector3(0, 0.52f, 0), 2.2f, 2.2f, 0.02f, 14, Rgba.White);
        var water = new Material(new Rgba(0.5f, 0.75f, 0.95f, 0.8f)) { Transparent = true, Texture = "water", Gloss = 0.9f };
        k.Part("FountainPool", pool, k.At(0, 2f) with { Y = fy }, 0f, water);
        k.Root.AddComponent<WaterFlow>().Surfaces.Add((water, new Vector2(0.05f, 0.08f)));
        var jet = k.Marker("FountainJet", k.At(0, 2f) with { Y = fy + 2.2f });
        var e = ParticleEmitter.AddTo(jet, ParticlePreset.Rain);
        e.SpawnBox = new Vector3(0.1f, 0.05f, 0.1f);
        e.Direction = Vector3.UnitY; e.Spread = 14f;
        e.Rate = 60; e.MaxParticles = 90;
        e.LifetimeMin = 0.7f; e.LifetimeMax = 0.9f;
        e.SpeedMin = 3.5f; e.SpeedMax = 4.2f;
        e.Gravity = new Vector3(0, -9f, 0);
        e.StartColor = new Rgba(0.85f, 0.93f, 1f, 0.75f);
        e.DrawDistance = 80f;
    }

    // A gateway toward the road with gold finials, and a low wall either side.
    private static void PalaceGateway(PlaceKit k)
    {
        var gate = new MeshData("Gateway");
        foreach (float s in new[] { -1f, 1f })
        {
            Shapes.AddBox(gate, new Vector3(2.6f * s, 2.2f, 0), new Vector3(1.1f, 4.4f, 1.1f), Sand);
            Shapes.AddSphere(gate, new Vector3(2.6f * s, 4.8f, 0), new Vector3(0.45f), 1, Gold);
            Shapes.AddBox(gate, new Vector3(8f * s, 0.6f, 0), new Vector3(9.6f, 1.2f, 0.5f), Sand);
        }
        Shapes.AddBox(gate, new Vector3(0, 4.1f, 0), new Vector3(6.4f, 0.6f, 0.9f), Sand);
        float gz = PalaceBack + 26f;
        k.AddAt(gate, k.At(0, gz) with { Y = k.LowGround(0, gz, 12f, 0.5f) });
        foreach (float s in new[] { -1f, 1f })
        {
            k.Box(2.6f * s, gz, new Vector3(1.1f, 4.6f, 1.1f));
            k.Box(8f * s, gz, new Vector3(9.6f, 1.6f, 0.5f));
        }
    }

    /// <summary>
    /// Draws a flat, pointed opening in the plane of BOTTOM, facing +z. Half the width is kept for
    /// the point: at width 2.4 and height 4.2 the rectangle ends at 3.0 and the triangle climbs the
    /// last 1.2. The height must therefore exceed half the width, or the rectangle turns inside
    /// out.
    /// </summary>
    private static void Arch(MeshData m, Vector3 bottom, float width, float height)
    {
        var dark = Rgba.FromBytes(70, 60, 80);
        float w = width / 2f;
        Shapes.Quad(m, bottom + new Vector3(-w, 0, 0), bottom + new Vector3(w, 0, 0), bottom + new Vector3(w, height - w, 0), bottom + new Vector3(-w, height - w, 0), dark);
        Shapes.Triangle(m, bottom + new Vector3(-w, height - w, 0), bottom + new Vector3(w, height - w, 0), bottom + new Vector3(0, height, 0), dark);
    }

    /// <summary>
    /// Stacks a drum, a slightly stretched sphere and a cone tip, all scaled from RADIUS. The
    /// sphere tops out at 1.5 radii and the tip starts at 1.45, so they overlap without a gap: for
    /// radius 3.6 that is 5.4 and 5.22 above the base.
    /// </summary>
    private static void Dome(MeshData m, Vector3 basePoint, float radius)
    {
        Shapes.AddCylinder(m, basePoint, radius * 0.9f, radius * 0.9f, radius * 0.4f, 12, Marble);
        Shapes.AddSphere(m, basePoint + new Vector3(0, radius * 0.4f, 0), new Vector3(radius, radius * 1.1f, radius), 2, Marble);
        Shapes.AddCylinder(m, basePoint + new Vector3(0, radius * 1.45f, 0), radius * 0.08f, 0f, radius * 0.5f, 6, Gold);
    }

    /// <summary>
    /// The petrol station round the valley's pump (which stands at the place's spot): a shop with its sign, a second
    /// pump island, a tall price sign, an air line and fuel tanks.
    /// </summary>
    public static void Station(PlaceKit k)
    {
        // The colour callback blends two greys by f. The lift of 0.05 is less than the 0.09 that
        // Fire gives its scorched ground, so the scorch lies over the apron where both are
        // present.
        var apron = k.Drape(0, 0, 11f, 0.05f, (p, f) => Rgba.Lerp(Rgba.FromBytes(124, 124, 128), Rgba.FromBytes(108, 108, 112), f), 0.08f, 4);
        k.AddWorld(apron);
        // The shop behind the pumps.
        const float sz = -8.5f;
        float floor = VillagePlaces.Floor(k, 0, sz, 5f, 3f);
        float low = k.LowGround(0, sz, 5f, 3f);
        var shop = new MeshData("Shop");
        Shapes.AddBox(shop, new Vector3(0, (floor - low) / 2f - 0.4f, 0), new Vector3(10.4f, floor - low + 0.8f, 6.4f), Concrete);
        Shapes.AddBox(shop, new Vector3(0, 1.7f, 0), new Vector3(10f, 3.4f, 6f), Rgba.White);
        Shapes.AddBox(shop, new Vector3(0, 3.6f, 0), new Vector3(10.4f, 0.5f, 6.4f), Rgba.FromBytes(30, 120, 60));
        // Window and door are thin boxes centred at z 3.02, so their backs touch the wall face at
        // 3.0 and they stand out by 0.04.
        Shapes.AddBox(shop, new Vector3(-1.5f, 1.3f, 3.02f), new Vector3(5f, 1.8f, 0.04f), Rgba.FromBytes(70, 100, 130));
        Shapes.AddBox(shop, new Vector3(3f, 1.1f, 3.02f), new Vector3(1.2f, 2.2f, 0.04f), Rgba.FromBytes(90, 70, 50));
        Shapes.AddBox(shop, new Vector3(0, 4.5f, 2.6f), new Vector3(7f, 1.3f, 0.2f), Rgba.FromBytes(30, 120, 60));
        // The sign board's front face is at z 2.7 and the letters start at 2.71, just proud of it.
        // Moving the board means moving the letters too.
        Letters(shop, "PETROL", new Vector3(0, 4.5f, 2.71f), 0.85f, Rgba.FromBytes(250, 220, 60));
        k.AddAt(shop, k.At(0, sz) with { Y = floor });
        k.Box(0, sz, new Vector3(10.2f, 4.6f, 6.2f), bottom: low - 0.6f);

        // A second pump island beside the valley's own.
        var pump = World.Props.PetrolPump();
        k.Add(pump, 8f, 0.5f, 0f);
        // Box and posts are set by hand around the pump mesh, with the posts at x 5.4 and 10.6, so
        // a pump of another shape needs new numbers here.
        k.Box(8f, 0.5f, new Vector3(3.2f, 2.2f, 1.4f));
        k.Post(8f - 2.6f, 0.5f, 0.18f, 4.5f);
        k.Post(8f + 2.6f, 0.5f, 0.18f, 4.5f);

        // The tall price sign on a pole by the road, and fuel tanks behind the shop.
        var sign = new MeshData("PriceSign");
        Shapes.AddBox(sign, new Vector3(0, 3.5f, 0), new Vector3(0.3f, 7f, 0.3f), Steel);
        Shapes.AddBox(sign, new Vector3(0, 7.2f, 0), new Vector3(2.6f, 2.2f, 0.3f), Rgba.FromBytes(30, 120, 60));
        Shapes.AddBox(sign, new Vector3(0, 6.7f, 0.16f), new Vector3(2.2f, 0.8f, 0.02f), Rgba.FromBytes(20, 20, 24));
        Letters(sign, "FUEL", new Vector3(0, 7.75f, 0.17f), 0.55f, Rgba.White);
        k.Add(sign, -9f, 2.5f, 0f);
        k.Post(-9f, 2.5f, 0.2f, 7f);
        // The digits get a mesh of their own because they are added as glowing, unlike the sign.
        // They are placed at the sign's spot and only line up while both use the same x and z.
        var digits = new MeshData("Digits");
        for (int i = 0; i < 4; i++) Shapes.AddBox(digits, new Vector3(-0.75f + i * 0.5f, 6.7f, 0.18f), new Vector3(0.3f, 0.5f, 0.01f), Rgba.FromBytes(255, 140, 40));
        k.AddGlowAt(digits, k.At(-9f, 2.5f));
        var tank = new MeshData("Tank");
        var tankShape = new MeshData("TankShape");
        // The cylinder starts at -2.5 and is 5 long, so it is centred on the origin and can be
        // tipped over without shifting sideways.
        Shapes.AddCylinder(tankShape, new Vector3(0, -2.5f, 0), 1.1f, 1.1f, 5f, 12, Rgba.FromBytes(230, 230, 226));
        // The turn comes first and the lift second; the other way round, the lift would be turned
        // into a shift along z. With radius 1.1 at height 1.3 the tank's underside is at 0.2, sunk
        // into the steel blocks, which reach 0.6.
        tank.Append(tankShape, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 1.3f, 0));
        foreach (float z in new[] { -2f, 2f }) Shapes.AddBox(tank, new Vector3(0, 0.3f, z), new Vector3(1.6f, 0.6f, 0.4f), Steel);
        k.Add(tank, -8.5f, -15f, 90f);
        k.Box(-8.5f, -15f, new Vector3(5.2f, 2.6f, 2.4f), 90f);
        k.Add(tank, -8.5f, -18f, 90f);
        k.Box(-8.5f, -18f, new Vector3(5.2f, 2.6f, 2.4f), 90f);
        // An attendant waiting by the pumps.
        k.Add(Person(Rgba.FromBytes(240, 140, 30), Rgba.FromBytes(40, 50, 70)), 2.5f, 2.2f, 160f);
        k.Finish();
    }

    /// <summary>
    /// The station on fire: flames with smoke over the pumps and the shop, charred ground, and debris thrown
    /// from the blast that flies apart and vanishes. Off until the blast switches it on.
    /// </summary>
    public static void Fire(PlaceKit k)
    {
        // Squaring f holds the dark colour longer: at f 0.5 the blend has gone only a quarter of
        // the way to the lighter one.
        var scorch = k.Drape(0, -3f, 12f, 0.09f, (p, f) => Rgba.Lerp(Rgba.FromBytes(30, 26, 24), Rgba.FromBytes(80, 70, 60), f * f), 0.3f, 8);
        k.AddWorld(scorch);
        // Each entry is x, z and a scale for the flames. The spots repeat coordinates used in
        // Station: the pump at the origin, the shop near z -8.5, the second pump at 8, 0.5 and a
        // tank at -8.5, -15. Move those and the fires must follow.
        var spots = new[] { (0f, 0f, 1.4f), (-2.2f, 0.4f, 1f), (2.4f, -0.3f, 1f), (-1f, -8.5f, 1.6f), (2.5f, -8f, 1.3f), (8f, 0.5f, 1.1f), (-8.5f, -15f, 1.2f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var (x, z, s) = spots[i];
            var f = k.Marker($"Flames{i}", k.At(x, z, 0.3f));
            var e = ParticleEmitter.AddTo(f, ParticlePreset.Fire);
            e.SpawnBox = new Vector3(1.4f * s, 0.2f, 1.4f * s);
            e.StartSizeMin = 0.8f * s; e.StartSizeMax = 1.3f * s;
            e.SpeedMin = 1.6f * s; e.SpeedMax = 3f * s;
            e.Rate = 40; e.MaxParticles = 80;
            e.DrawDistance = 220f;
            // The fire preset has to supply a child named Smoke that carries an emitter. Without
            // it, the next lines fail on null.
            var smoke = f.FindChild("Smoke")!;
            smoke.Transform.LocalPosition = new Vector3(0, 2.2f * s, 0);
            var se = smoke.GetComponent<ParticleEmitter>()!;
            se.StartSizeMin = 1.0f * s; se.StartSizeMax = 1.6f * s;
            se.SpeedMin = 1.6f; se.SpeedMax = 2.6f;
            se.Rate = 8; se.LifetimeMin = 3.5f; se.LifetimeMax = 5f;
            se.StartColor = new Rgba(0.16f, 0.15f, 0.14f, 0.6f);
            // Smoke is drawn farther than the flames, 260 against 220, so from a distance the
            // column shows before the fire does.
            se.DrawDistance = 260f;
        }
        // Pieces of the canopy and the shop thrown by the blast.
        var piece = new MeshData("Debris");
        Shapes.AddBox(piece, Vector3.Zero, new Vector3(0.7f, 0.12f, 0.5f), Rgba.FromBytes(60, 56, 52));
        var panel = new MeshData("Panel");
        Shapes.AddBox(panel, Vector3.Zero, new Vector3(0.9f, 0.08f, 0.6f), Rgba.FromBytes(200, 60, 40));
        // Eight pieces ring a point 3 behind the pumps, between them and the shop, at steps of 45
        // degrees. Neighbours start about 1.15 apart, more than the widest piece at 0.9, so the
        // bodies don't begin inside one another.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            var d = k.Part($"Debris{i}", i % 2 == 0 ? piece : panel, k.At(MathF.Sin(a) * 1.5f, MathF.Cos(a) * 1.5f - 3f, 2.5f + (i % 3)), i * 45f);
            var body = d.AddComponent<Body>();
            body.Mass = 8f;
            // One collider size serves both meshes, lying between the piece at 0.7 wide and the
            // panel at 0.9.
            d.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.14f, 0.6f);
            d.AddComponent<DestroyTrcuk>();
        }
        k.Finish();
    }

    /// <summary>Boulders fallen at the waterfall's foot: across, along and their scale.</summary>
    private static readonly (float X, float Z, float Scale)[] FallenBoulders = { (-6.5f, 1.2f, 2.2f), (6.8f, 0.8f, 2.6f), (-4.2f, 2.5f, 1.4f), (5f, 3f, 1.2f) };

    /// <summary>
    /// The waterfall: a cliff of stacked rock with layered sheets of falling water, a pool at its foot with spray,
    /// and a trail up to it from the road. The cliff faces the place's +z.
    /// </summary>
    public static void Waterfall(PlaceKit k, Vector3 trailStart)
    {
        float foot = k.LowGround(0, 2f, 5f, 3f);
        WaterfallCliff(k, foot);
        var flow = WaterfallSheets(k, foot);
        WaterfallPool(k, foot, flow);
        WaterfallTrail(k, trailStart);
        k.Finish();
    }

    // The cliff of stacked rock with boulders at its foot and trees along its mossy lip, and its collider.
    private static void WaterfallCliff(PlaceKit k, float foot)
    {
        var cliff = new MeshData("Cliff");
        var stone = Rgba.FromBytes(118, 112, 104);
        var rng = new Random(4);
        // Columns of stacked blocks, shorter toward the sides so the cliff steps down into the hill.
        for (int col = -3; col <= 3; col++)
        {
            int rows = 5 - Math.Max(0, Math.Abs(col) - 1);
            for (int row = 0; row < rows; row++)
            {
                float y = row * 2.6f;
                float depth = 3f + (float)rng.NextDouble() * 2f;
                float shade = (float)rng.NextDouble();
                var c = Rgba.Lerp(Rgba.FromBytes(132, 124, 112), Rgba.FromBytes(84, 80, 76), shade);
                float jut = (float)rng.NextDouble() * 0.8f;
                float z = MathF.Abs(col) <= 1 ? -3.2f - depth / 2f : -1.5f - depth / 2f + MathF.Abs(col) * 0.4f + jut;
                Shapes.AddBox(cliff, new Vector3(col * 2.6f, y + 1.3f, z), new Vector3(2.8f + jut * 0.5f, 2.7f, depth), c);
                if ((row + col) % 3 == 0) Shapes.AddBox(cliff, new Vector3(col * 2.6f, y + 2.7f, z + depth / 2f - 0.3f), new Vector3(2.4f, 0.25f, 0.7f), Rgba.FromBytes(70, 112, 58)); // moss ledge
            }
        }
        // Boulders fallen at the foot.
        foreach (var (x, z, sc) in FallenBoulders)
            cliff.Append(World.Props.Rock(1.6f, (int)(x * 3)), Matrix4x4.CreateScale(sc) * Matrix4x4.CreateTranslation(x, 0.1f, z));
        // Mossy lip over the top.
        Shapes.AddBox(cliff, new Vector3(0, 13.1f, -4.5f), new Vector3(8.4f, 0.4f, 5f), Rgba.FromBytes(70, 110, 60));
        for (int i = 0; i < 8; i++)
        {
            float x = -9f + i * 2.6f;
            float at = 13.2f - Math.Max(0, (int)MathF.Round(MathF.Abs(x) / 2.6f) - 1) * 2.6f;
            cliff.Append(World.Props.Tree(6f, i), Matrix4x4.CreateScale(0.8f + (i % 3) * 0.15f) * Matrix4x4.CreateTranslation(x, at, -4.5f - (i % 2) * 1.5f));
        }
        k.AddAt(cliff, k.At(0, 0) with { Y = foot - 0.5f });
        k.Box(0, -3.5f, new Vector3(19f, 14f, 5f), bottom: foot - 1f);
    }

    // Three sheets of water, one behind the other, each streaming at its own pace.
    private static WaterFlow WaterfallSheets(PlaceKit k, float foot)
    {
        var flow = k.Root.AddComponent<WaterFlow>();
        for (int i = 0; i < 3; i++)
        {
            var sheet = new MeshData($"Falls{i}");
            float w = 5.4f - i * 0.7f, z = -3.0f + i * 0.25f, bottom = 0.3f, bulge = 0.5f + i * 0.3f;
            const int rows = 6;
            for (int r = 0; r < rows; r++)
            {
                float t0 = r / (float)rows, t1 = (r + 1) / (float)rows;
                float y0 = 12.6f - (12.6f - bottom) * t0, y1 = 12.6f - (12.6f - bottom) * t1;
                float z0 = z + bulge * MathF.Sin(t0 * MathF.PI), z1 = z + bulge * MathF.Sin(t1 * MathF.PI);
                int v = sheet.AddVertex(new Vector3(-w / 2f, y0, z0), Vector3.UnitZ, Rgba.White, new Vector2(0, t0 * 3f));
                sheet.AddVertex(new Vector3(w / 2f, y0, z0), Vector3.UnitZ, Rgba.White, new Vector2(1, t0 * 3f));
                sheet.AddVertex(new Vector3(w / 2f, y1, z1), Vector3.UnitZ, Rgba.White, new Vector2(1, t1 * 3f));
                sheet.AddVertex(new Vector3(-w / 2f, y1, z1), Vector3.UnitZ, Rgba.White, new Vector2(0, t1 * 3f));
                sheet.AddTriangle(v, v + 2, v + 1);
                sheet.AddTriangle(v, v + 3, v + 2);
                sheet.AddTriangle(v, v + 1, v + 2);
                sheet.AddTriangle(v, v + 2, v + 3);
            }
            var mat = new Material(new Rgba(0.82f, 0.9f, 1f, 0.5f - i * 0.08f)) { Transparent = true, Texture = "water", Gloss = 0.6f, TextureScale = new Vector2(1.5f, 1f) };
            k.Part($"Falls{i}", sheet, k.At(0, 0) with { Y = foot }, 0f, mat);
            flow.Surfaces.Add((mat, new Vector2(0.02f * i, 0.9f + 0.35f * i)));
        }
        return flow;
    }

    // The pool at the foot with its rim of rocks, the spray and the sound's spot.
    private static void WaterfallPool(PlaceKit k, float foot, WaterFlow flow)
    {
        var poolMat = new Material(new Rgba(0.4f, 0.65f, 0.82f, 0.8f)) { Transparent = true, Texture = "water", Gloss = 0.9f, TextureScale = new Vector2(3f, 3f) };
        var pool = new MeshData("Pool");
        const int sides = 24;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            float r0 = 5.5f * (1f + 0.1f * MathF.Sin(a0 * 4f)), r1 = 5.5f * (1f + 0.1f * MathF.Sin(a1 * 4f));
            int v = pool.AddVertex(Vector3.Zero, Vector3.UnitY, Rgba.White, new Vector2(0.5f, 0.5f));
            pool.AddVertex(new Vector3(MathF.Sin(a1) * r1, 0, MathF.Cos(a1) * r1), Vector3.UnitY, Rgba.White, new Vector2(0.5f + MathF.Sin(a1) * 0.5f, 0.5f + MathF.Cos(a1) * 0.5f));
            pool.AddVertex(new Vector3(MathF.Sin(a0) * r0, 0, MathF.Cos(a0) * r0), Vector3.UnitY, Rgba.White, new Vector2(0.5f + MathF.Sin(a0) * 0.5f, 0.5f + MathF.Cos(a0) * 0.5f));
            pool.AddTriangle(v, v + 2, v + 1);
        }
        float poolLevel = k.HighGround(0, 2f, 3.5f, 3.5f) + 0.08f;
        k.Part("Pool", pool, k.At(0, 2f) with { Y = poolLevel }, 0f, poolMat);
        flow.Surfaces.Add((poolMat, new Vector2(0.02f, 0.05f)));
        var rim = new MeshData("Rim");
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.Tau / 14f;
            if (MathF.Cos(a) < -0.6f) continue; // the cliff is there
            var p = k.At(MathF.Sin(a) * 5.8f, 2f + MathF.Cos(a) * 5.8f, -0.2f);
            rim.Append(World.Props.Rock(1.3f, i), Matrix4x4.CreateRotationY(i) * Matrix4x4.CreateTranslation(p));
        }
        k.AddWorld(rim);
        var spray = k.Marker("Spray", k.At(0, -1.5f) with { Y = foot + 0.6f });
        var e = ParticleEmitter.AddTo(spray, ParticlePreset.Dust);
        e.SpawnBox = new Vector3(3.5f, 0.3f, 1.2f);
        e.Rate = 22; e.MaxParticles = 90;
        e.SpeedMin = 0.8f; e.SpeedMax = 2f;
        e.StartSizeMin = 0.6f; e.StartSizeMax = 1.0f; e.EndSizeScale = 3.2f;
        e.StartColor = new Rgba(0.92f, 0.96f, 1f, 0.5f); e.EndColor = new Rgba(0.95f, 0.98f, 1f, 0f);
        e.DrawDistance = 160f;
        k.Marker("FallsSound", k.At(0, 0) with { Y = foot + 3f });
    }

    // The side trail from the road up to the pool.
    private static void WaterfallTrail(PlaceKit k, Vector3 trailStart)
    {
        var start = trailStart;
        var end = k.At(0, 9f);
        var mid = Vector3.Lerp(start, end, 0.5f) + k.Dir(new Vector3(6f, 0, 0));
        var trail = new World.RoadSpline(new[] { start, mid, end });
        foreach (var piece in World.Roads.BuildMeshes(k.Terrain, trail, World.RoadStyle.Trail, name: "WaterfallTrail"))
            k.AddWorld(piece);
    }
}
