using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;
using Offroad.Platform.Rendering;
using Offroad.Platform.Rendering.Meshes;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Content.Racing;

/// <summary>A built track: its ground with collider, the road, the roadside, and the line cars drive.</summary>
public sealed class TrackArea
{
    private TrackArea(RaceTrack track, Terrain terrain, RoadSpline road)
    {
        Track = track;
        Terrain = terrain;
        Road = road;
    }

    public RaceTrack Track { get; }
    public Terrain Terrain { get; }
    public RoadSpline Road { get; }
    public SceneObject Root { get; private set; } = null!;
    /// <summary>The roadside's static colliders (trunks, rocks, barns, bales, lamp posts), switched in by area.</summary>
    public SolidScenery Scenery { get; private set; } = null!;

    /// <summary>The tree canopies, which hide a car from its camera without being solid.</summary>
    public SightBlockers Canopies { get; private set; } = null!;
    public TerrainCollider Ground { get; private set; } = null!;

    /// <summary>The road's middle every <see cref="LineSpacing"/> metres, on the ground, from the start line round.</summary>
    public List<Vector3> Line { get; } = new();
    public const float LineSpacing = 10f;

    public float HalfWidth => Track.Theme.Road.HalfWidth;

    /// <summary>The road's ground only: no objects (for placing things on other tracks' layouts).</summary>
    public static TrackArea Shape(RaceTrack track)
    {
        var terrain = new Terrain(track.Terrain);
        var road = new RoadSpline(track.Points, closed: true);
        float riverWidth = track.Theme.RiverWidth;
        if (riverWidth > 0f) CarveRiver(terrain, riverWidth, track.Theme.RiverDepth);
        // A level start, so the grid stands still through the countdown.
        var grid = road.PositionAt(RacingScene.GridStart + 12f);
        terrain.FlattenDisc(new Vector2(grid.X, grid.Z), 40f, 30f);
        // The road after the river, so it fords the channel on a raised bed. The verge blends into the hillside over
        // 30 m: over 10 m its bank was steep enough to launch a car run wide at race speed for most of a second. In the
        // river's channel it keeps to 10 m, or the ford's verge would fill the river up and down from the road.
        Func<Vector2, float>? shoulderAt = riverWidth > 0f
            ? p => VergeShoulder + (RiverVerge - VergeShoulder) * RiverShare(terrain, riverWidth, p)
            : null;
        terrain.CarveRoad(road, track.Theme.Road.HalfWidth, shoulder: VergeShoulder, smoothing: 40f, shoulderAt);
        var area = new TrackArea(track, terrain, road);
        foreach (var p in road.Sample(LineSpacing)) area.Line.Add(terrain.OnGround(p.X, p.Z));
        area.PlanRoadside();
        return area;
    }


    /// <summary>Metres over which a race road's verge meets the ground, and in a river's channel.</summary>
    private const float VergeShoulder = 30f, RiverVerge = 10f;

    private static void CarveRiver(Terrain terrain, float width, float depth)
    {
        var field = terrain.Field;
        for (int z = 0; z < field.Resolution; z++)
        for (int x = 0; x < field.Resolution; x++)
        {
            float w = RiverShare(terrain, width, field.GridPoint(x, z));
            if (w > 0f) field.Heights[z * field.Resolution + x] -= depth * w;
        }
    }

    /// <summary>How far into the river's channel (WIDTH across, with banks) P lies: 1 in it, 0 beyond its banks.</summary>
    private static float RiverShare(Terrain terrain, float width, Vector2 p) =>
        1f - Noise.SmoothStep(width * 0.5f, width * 0.5f + 14f, MathF.Abs(p.X - terrain.ValleyCenterX(p.Y)));

    /// <summary>
    /// The water's height at Z on a track with water, else null: a little under the road's lowest point and falling
    /// with the floor toward -Z, so a long track's fords at either end both stand in it.
    /// </summary>
    public float? WaterAt(float z) =>
        Track.Theme.WaterBelowRoad is float below ? Line.Min(p => p.Y - Terrain.Fall * p.Z) - below + Terrain.Fall * z : null;

    private static readonly Rgba Sand = Rgba.FromBytes(196, 176, 128), RiverMud = Rgba.FromBytes(92, 72, 50);

    /// <summary>Ground colour C at P by the water (at height WATER0 where Z is 0): sand on the banks just above it, dark silt below.</summary>
    private static Rgba Shore(Rgba c, Vector3 p, float water0)
    {
        float above = p.Y - (water0 + Terrain.Fall * p.Z);
        float sand = 1f - Noise.SmoothStep(0.6f, 1.6f, above);
        float silt = 1f - Noise.SmoothStep(-0.5f, 0f, above);
        return Rgba.Lerp(Rgba.Lerp(c, Sand, sand * 0.8f), RiverMud, silt);
    }

    /// <summary>The ground point DISTANCE metres along the road and SIDE metres right of its middle.</summary>
    public Vector3 At(float distance, float side = 0f)
    {
        var flat = Road.PositionAt(distance) + Road.RightAt(distance) * side;
        return Terrain.OnGround(flat.X, flat.Z);
    }

    /// <summary>Standing on the ground there, facing along the road, tilted with the slope.</summary>
    public Quaternion RotationAt(float distance, float side = 0f)
    {
        var ground = At(distance, side);
        var fwd = Road.TangentAt(distance);
        fwd = Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z));
        var right = Vector3.Cross(Vector3.UnitY, fwd);
        float H(Vector3 p) => Terrain.Height(p.X, p.Z);
        var along = Vector3.Normalize(fwd * 4f + Vector3.UnitY * (H(ground + fwd * 2f) - H(ground - fwd * 2f)));
        var across = Vector3.Normalize(right * 3f + Vector3.UnitY * (H(ground + right * 1.5f) - H(ground - right * 1.5f)));
        var up = Vector3.Normalize(Vector3.Cross(along, across));
        if (up.Y < 0) up = -up;
        return Sandbox.SandboxScene.LookRotation(along, up);
    }

    /// <summary>Level heading along the road there (for volumes and gates).</summary>
    public Quaternion HeadingAt(float distance) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, Road.YawAt(distance) * MathF.PI / 180f);

    /// <summary>The line moved SIDE metres to the right, for an opponent's lane.</summary>
    public List<Vector3> Lane(float side)
    {
        var list = new List<Vector3>(Line.Count);
        for (int i = 0; i < Line.Count; i++) list.Add(At(i * Road.Length / Line.Count, side));
        return list;
    }

    /// <summary>Metres along the road, from FROM, where the next ~LENGTH metres turn the least.</summary>
    public float StraightestFrom(float from, float window, float length = 80f)
    {
        float best = from, bestTurn = float.MaxValue;
        for (float s = from; s < from + window; s += 10f)
        {
            float turn = 0f;
            var a = Road.TangentAt(s);
            for (float k = 10f; k <= length; k += 10f)
                turn = MathF.Max(turn, MathF.Acos(Math.Clamp(Vector3.Dot(a, Road.TangentAt(s + k)), -1f, 1f)));
            if (turn < bestTurn) { bestTurn = turn; best = s; }
        }
        return best;
    }

    /// <summary>The ground, road and roadside as scene objects under PARENT.</summary>
    public void BuildObjects(Engine engine, SceneObject parent)
    {
        var theme = Track.Theme;
        Root = engine.CreateObject("Ground", parent);
        var terrainRoot = engine.CreateObject("Terrain", Root);
        var material = new Material(Rgba.White);
        float? water0 = WaterAt(0f);
        void Tint(MeshData mesh)
        {
            if (theme.Ground != null)
                for (int i = 0; i < mesh.Colors.Count; i++) mesh.Colors[i] = theme.Ground(mesh.Colors[i], mesh.Positions[i]);
            if (water0 is float w0)
                for (int i = 0; i < mesh.Colors.Count; i++) mesh.Colors[i] = Shore(mesh.Colors[i], mesh.Positions[i], w0);
        }
        foreach (var chunk in Terrain.BuildChunks(Tint))
        {
            var mesh = chunk.Mesh;
            var r = engine.CreateObject(mesh.Name, terrainRoot).AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            mesh.GpuOnly = true;
            r.Material = material;
            r.AlwaysDraw = true;
            r.CastsShadow = false;
        }
        GroundDetail.AddTo(terrainRoot, material);
        Roads.Build(engine, Terrain, Road, theme.Road, Root);
        Ground = engine.CreateObject("GroundCollider", Root).AddComponent<TerrainCollider>();
        Ground.SetHeightField(Terrain.Field);
        // Race speed over the road's brows and dips: the grid's kinks would throw the car off its front wheels.
        Ground.SmoothForWheels = true;

        if (theme.WaterBelowRoad is float below)
        {
            // Worked out once: vehicles ask every frame whether their wheels are in it.
            float level0 = WaterAt(0f)!.Value;
            WetGround.Of(engine).WaterHeight = z => level0 + Terrain.Fall * z;
            float size = Track.Terrain.Size;
            var water = engine.CreateObject("Water", Root);
            water.Transform.Position = new Vector3(0, WaterAt(0f)!.Value, 0);
            water.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(Terrain.Fall));
            var wr = water.AddComponent<MeshRenderer>();
            wr.Mesh = Primitives.Plane(size, size, 8, theme.Water);
            wr.Material = new Material(Rgba.White) { Transparent = true, Gloss = 0.6f };
            wr.AlwaysDraw = true;
            wr.CastsShadow = false;
        }

        // A car that leaves the road meets what stands there instead of driving through it.
        Scenery = SolidScenery.Create(engine, Root, Track.Terrain.Size);
        Canopies = engine.CreateObject("Canopies", Root).AddComponent<SightBlockers>();
        _engine = engine;
        var random = new Random(Track.Number * 97 + 5);
        var batch = new PropBatch(120f);
        AddTrees(batch, random, theme);
        AddRocks(batch, random, theme);
        if (theme.Farm) AddFarm(batch, random);
        if (theme.LampSpacing > 0f) AddLamps(engine, batch, theme.LampSpacing);
        AddVerges(engine, batch);
        batch.Build(engine, "TrackProps", Root);
        for (int i = 0; i < theme.Vents; i++) AddVent(engine, random, i);
    }

    private Engine _engine = null!;

    private void Solid(Vector3 center, Vector3 size, float yaw) => Scenery.Add(Solids.Box(_engine, Scenery.SceneObject, center, size, yaw));

    private void Post(Vector3 foot, float radius, float height, string name = "Solid") => Scenery.Add(Solids.Post(_engine, Scenery.SceneObject, foot, radius, height, name));

    private bool Clear(Vector2 p, float margin)
    {
        Road.ClosestDistance(new Vector3(p.X, 0, p.Y), out float off);
        return off > HalfWidth + margin;
    }

    private Vector2 RandomPoint(Random random, float inset)
    {
        float half = Track.Terrain.Size / 2f - inset;
        return new Vector2((float)(random.NextDouble() * 2 - 1) * half, (float)(random.NextDouble() * 2 - 1) * half);
    }

    private void AddTrees(PropBatch batch, Random random, RaceTheme theme)
    {
        if (theme.Trees <= 0) return;
        var variants = Enumerable.Range(0, 4).Select(v => Props.Tree(7f, v)).ToArray();
        int placed = 0;
        for (int tries = 0; tries < theme.Trees * 8 && placed < theme.Trees; tries++)
        {
            var p = RandomPoint(random, 30f);
            if (Terrain.Normal(p.X, p.Y).Y < 0.85f || !Clear(p, 5f)) continue;
            if (Noise.Value(p.X / 60f, p.Y / 60f, Track.Number + 11) < 0.4f) continue;
            float scale = 0.7f + (float)random.NextDouble() * 0.8f;
            var foot = Terrain.OnGround(p.X, p.Y, -0.1f);
            batch.Add(variants[random.Next(variants.Length)], foot, (float)random.NextDouble() * 360f, scale, theme.TreeTint);
            Props.TreeCanopy(Canopies, foot, 7f, scale);
            // The trunk: the cones above it reach out over a car's roof.
            Post(foot - new Vector3(0, 0.4f, 0), 0.35f * scale, 3.5f * scale, Solids.TrunkName);
            placed++;
        }
    }

    private void AddRocks(PropBatch batch, Random random, RaceTheme theme)
    {
        var variants = Enumerable.Range(0, 4).Select(v => Props.Rock(1.8f, v)).ToArray();
        int placed = 0;
        for (int tries = 0; tries < theme.Rocks * 8 && placed < theme.Rocks; tries++)
        {
            var p = RandomPoint(random, 15f);
            if (!Clear(p, 3f)) continue;
            float scale = 0.6f + (float)random.NextDouble() * 2f;
            var foot = Terrain.OnGround(p.X, p.Y, -0.25f * scale);
            float yaw = (float)random.NextDouble() * 360f;
            batch.Add(variants[random.Next(variants.Length)], foot, yaw, scale);
            // Small stones are driven over; the rest stop a car (a box a little inside the rock's outline).
            if (scale >= 1.1f) Solid(foot + new Vector3(0, 0.32f * scale, 0), new Vector3(1.5f, 1f, 1.35f) * scale, yaw);
            placed++;
        }
    }

    private void AddFarm(PropBatch batch, Random random)
    {
        var barn = Rgba.FromBytes(170, 60, 44);
        // A farm every 450 m or so, so the long farm loop never runs empty.
        int farms = Math.Max(4, (int)(Road.Length / 450f));
        for (int i = 0; i < farms; i++)
        {
            float s = Road.Length * (0.12f + 0.76f * i / (farms - 1));
            var p = Road.PositionAt(s) + Road.RightAt(s) * (HalfWidth + 16f + 6f * (i % 2)) * (i % 2 == 0 ? 1f : -1f);
            var foot = Terrain.OnGround(p.X, p.Z, -0.2f);
            batch.Add(Props.Building(9f, 7f, 1, barn), foot, Road.YawAt(s) + 90f);
            Solid(foot + new Vector3(0, 2f, 0), new Vector3(9f, 5f, 7f), Road.YawAt(s) + 90f);
            var f = Road.PositionAt(s + 30f) + Road.RightAt(s + 30f) * (HalfWidth + 3f) * (i % 2 == 0 ? 1f : -1f);
            batch.Add(Props.Fence(16f), Terrain.OnGround(f.X, f.Z), Road.YawAt(s + 30f) + 90f);
        }
        // Hay bales in the fields.
        var hay = new MeshData("Hay");
        Shapes.AddCylinder(hay, Vector3.Zero, 0.8f, 0.8f, 1.2f, 8, Rgba.FromBytes(214, 180, 90));
        for (int tries = 0, placed = 0; tries < 400 && placed < 60; tries++)
        {
            var p = RandomPoint(random, 40f);
            if (!Clear(p, 6f)) continue;
            var bale = Terrain.OnGround(p.X, p.Y);
            batch.Add(hay, bale, (float)random.NextDouble() * 180f);
            Post(bale - new Vector3(0, 0.2f, 0), 0.75f, 1.4f);
            placed++;
        }
    }

    private void AddLamps(Engine engine, PropBatch batch, float spacing)
    {
        var post = new MeshData("LampPost");
        Shapes.AddCylinder(post, Vector3.Zero, 0.12f, 0.1f, 6f, 6, Rgba.FromBytes(60, 60, 66));
        Shapes.AddBox(post, new Vector3(0, 6f, -0.6f), new Vector3(0.3f, 0.15f, 1.4f), Rgba.FromBytes(60, 60, 66));
        var glow = new MeshData("LampGlow");
        int n = (int)(Road.Length / spacing);
        for (int i = 0; i < n; i++)
        {
            float s = i * spacing;
            float side = i % 2 == 0 ? HalfWidth + 1.2f : -(HalfWidth + 1.2f);
            var p = At(s, side);
            float yaw = Road.YawAt(s) + (side > 0 ? -90f : 90f);
            batch.Add(post, p, yaw);
            Post(p - new Vector3(0, 0.3f, 0), 0.15f, 6.3f);
            var head = p + Vector3.Transform(new Vector3(0, 5.9f, -1.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
            Shapes.AddBox(glow, head, new Vector3(0.5f, 0.12f, 0.5f), Rgba.White);
            // A pool of light on the road under each lamp.
            var pool = At(s, side * 0.55f) + new Vector3(0, 0.14f, 0);
            Shapes.AddBox(glow, pool, new Vector3(5f, 0.02f, 5f), new Rgba(1f, 0.85f, 0.55f));
        }
        var o = engine.CreateObject("LampLights", Root);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = glow;
        r.Material = new Material(new Rgba(1f, 0.9f, 0.6f, 0.35f)) { Emission = new Rgba(1f, 0.85f, 0.55f), Transparent = true };
        r.AlwaysDraw = true;
        r.CastsShadow = false;
    }

    /// <summary>A bend of the road: where it starts and ends (metres along), its tightest radius, and which way it turns.</summary>
    public readonly record struct Bend(float Start, float End, float MinRadius, bool Right)
    {
        /// <summary>Tight enough to need chevrons along its outside.</summary>
        public bool Sharp => MinRadius < SharpRadius;
    }

    /// <summary>
    /// Radius under which a bend needs a sign before it (it cannot be taken at about 115 km/h), and under which it is
    /// sharp (about 70 km/h), metres, for a driver who dares 4 m/s² sideways.
    /// </summary>
    public const float SignRadius = 250f, SharpRadius = 100f;

    /// <summary>Metres before a bend its warning sign stands.</summary>
    public const float SignAhead = 60f;

    /// <summary>The bends that need a sign, in driving order.</summary>
    public List<Bend> Bends { get; } = new();
    /// <summary>Metres along the road of each warning sign.</summary>
    public List<float> Signs { get; } = new();
    /// <summary>Metres along the road of each pair of edge posts.</summary>
    public List<float> EdgePosts { get; } = new();

    /// <summary>Radius of the road's bend at DISTANCE, metres (over 20 m either side); +inf on a straight.</summary>
    public float RadiusAt(float distance)
    {
        var a = Road.TangentAt(distance - 20f);
        var b = Road.TangentAt(distance + 20f);
        float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(new Vector3(a.X, 0, a.Z)), Vector3.Normalize(new Vector3(b.X, 0, b.Z))), -1f, 1f));
        return turn > 1e-4f ? 40f / turn : float.PositiveInfinity;
    }

    private void FindBends()
    {
        Bends.Clear();
        float start = -1f, min = float.PositiveInfinity;
        bool right = false;
        for (float s = 0f; s <= Road.Length; s += 5f)
        {
            float r = RadiusAt(s);
            if (r < SignRadius)
            {
                if (start < 0f)
                {
                    start = s;
                    min = r;
                    var a = Road.TangentAt(s - 20f);
                    var b = Road.TangentAt(s + 20f);
                    right = a.Z * b.X - a.X * b.Z > 0f;
                }
                min = MathF.Min(min, r);
            }
            else if (start >= 0f)
            {
                Bends.Add(new Bend(start, s, min, right));
                start = -1f;
            }
        }
        if (start >= 0f) Bends.Add(new Bend(start, Road.Length, min, right));
    }

    /// <summary>Where the bend signs stand: metres along, metres right of the middle, which way they point.</summary>
    public List<(float Along, float Side, bool Right)> Chevrons { get; } = new();

    /// <summary>The roadside's markings, planned from the road alone: edge posts, warning signs, chevrons.</summary>
    private void PlanRoadside()
    {
        FindBends();
        int bend = 0;
        for (float s = 0f; s < Road.Length;)
        {
            EdgePosts.Add(s);
            while (bend < Bends.Count && Bends[bend].End + 10f < s) bend++;
            bool inBend = bend < Bends.Count && s >= Bends[bend].Start - 10f && s <= Bends[bend].End + 10f;
            s += inBend ? 8f : 25f;
        }
        foreach (var b in Bends)
        {
            // Outside the bend: left of the road for a right-hander.
            float outside = (b.Right ? -1f : 1f) * (HalfWidth + 2.2f);
            float at = b.Start - SignAhead;
            if (at < 0f) at += Road.Length;
            Signs.Add(at);
            Chevrons.Add((at, outside, b.Right));
            if (!b.Sharp) continue;
            for (float s = b.Start; s <= b.End; s += 12f) Chevrons.Add((s, outside, b.Right));
        }
    }

    // Marker posts either side so the road's edge reads at speed, closer together through the bends; a sign before
    // every bend that cannot be taken flat out, chevrons along the outside of the sharp ones; at night a reflector on
    // every post.
    private void AddVerges(Engine engine, PropBatch batch)
    {
        var post = new MeshData("Marker");
        Shapes.AddBox(post, new Vector3(0, 0.5f, 0), new Vector3(0.18f, 1f, 0.18f), Rgba.FromBytes(236, 236, 230));
        Shapes.AddBox(post, new Vector3(0, 0.85f, 0), new Vector3(0.2f, 0.18f, 0.2f), Rgba.FromBytes(210, 60, 40));
        // After sunset every track's posts carry them, not only the night circuit's.
        bool dark = TimeOfDay.Race(Track.Number) is DayHour.Dusk or DayHour.Night;
        var glow = Track.Theme.Reflectors || dark ? new MeshData("Reflectors") : null;
        foreach (float s in EdgePosts)
            foreach (float side in new[] { HalfWidth + 0.8f, -HalfWidth - 0.8f })
            {
                var foot = At(s, side);
                batch.Add(post, foot, Road.YawAt(s));
                if (glow != null) Shapes.AddBox(glow, foot + new Vector3(0, 0.86f, 0), new Vector3(0.24f, 0.14f, 0.24f), Rgba.White);
            }
        var right = RaceProps.Chevron(toRight: true);
        var left = RaceProps.Chevron(toRight: false);
        foreach (var (at, side, toRight) in Chevrons) batch.Add(toRight ? right : left, At(at, side), Road.YawAt(at));
        if (glow == null) return;
        var o = engine.CreateObject("Reflectors", Root);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = glow;
        r.Material = new Material(new Rgba(1f, 0.45f, 0.3f)) { Emission = new Rgba(1f, 0.35f, 0.2f), Unlit = true };
        r.AlwaysDraw = true;
        r.CastsShadow = false;
    }

    private void AddVent(Engine engine, Random random, int i)
    {
        float s = Road.Length * (i + 0.5f) / Math.Max(1, Track.Theme.Vents);
        float side = (i % 2 == 0 ? 1f : -1f) * (HalfWidth + 9f + (float)random.NextDouble() * 8f);
        var o = engine.CreateObject($"Vent{i}", Root);
        o.Transform.Position = At(s, side);
        var glow = o.AddComponent<MeshRenderer>();
        var m = new MeshData("Lava");
        Shapes.AddSphere(m, new Vector3(0, -0.3f, 0), new Vector3(3f, 0.6f, 3f), 1, Rgba.FromBytes(255, 110, 30));
        glow.Mesh = m;
        glow.Material = new Material(Rgba.White) { Emission = new Rgba(1f, 0.35f, 0.08f) };
        var smoke = engine.CreateObject("Smoke", o);
        smoke.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var e = ParticleEmitter.AddTo(smoke, ParticlePreset.Smoke);
        e.Rate = 6f;
        e.MaxParticles = 30;
        e.DrawDistance = 160f;
    }

}
