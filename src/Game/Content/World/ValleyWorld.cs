using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Navigation;
using Offroad.Platform.Rendering.Meshes;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Content.World;

/// <summary>
/// A ready valley: terrain, a dirt road looping up one side of the valley and back down the other, a village by
/// the road's south end, a petrol pump on the east leg, a forest and rocks on the slopes. Scenes add their own
/// named props on top; the sandbox drives it as it is.
/// </summary>
public sealed class ValleyWorld
{
    private readonly List<(Vector2 Center, Vector2 HalfSize, float Yaw)> _boxes = new();
    private readonly List<(Vector2 Center, float Radius)> _circles = new();

    private ValleyWorld(Terrain terrain, RoadSpline road)
    {
        Terrain = terrain;
        Road = road;
    }

    public Terrain Terrain { get; }
    public RoadSpline Road { get; }

    /// <summary>The high trail along the valley's west shoulder, from the road's south end up to its north end.</summary>
    public RoadSpline WestTrail { get; private set; } = null!;

    /// <summary>The high trail along the east shoulder, from the road's south end up to below the tiger reserve.</summary>
    public RoadSpline EastTrail { get; private set; } = null!;

    public IReadOnlyList<RoadSpline> Trails => _trails ??= new[] { WestTrail, EastTrail };
    private RoadSpline[]? _trails;

    public SceneObject Root { get; private set; } = null!;

    /// <summary>The village houses' footprints: centre (x, z), half width and depth, yaw in degrees (front faces +Z turned by it).</summary>
    public IReadOnlyList<(Vector2 Center, Vector2 HalfSize, float Yaw)> Houses => _houses;
    private readonly List<(Vector2 Center, Vector2 HalfSize, float Yaw)> _houses = new();

    /// <summary>The static colliders of the houses, pump, fences, trees and big rocks (and any a scene adds).</summary>
    public SolidScenery Scenery { get; private set; } = null!;

    /// <summary>The tree canopies, which hide a car from its camera without being solid (and any a scene adds).</summary>
    public SightBlockers Canopies { get; private set; } = null!;

    public Vector3 VillageCenter { get; private set; }
    public Vector3 PumpPosition { get; private set; }

    /// <summary>Triangles in the merged props (trees, rocks, buildings, fences, signs, pump).</summary>
    public int PropTriangles { get; private set; }
    public int TreeCount { get; private set; }
    public int RockCount { get; private set; }

    /// <summary>The road loop's control points for TERRAIN: up the valley's west side and back down its east side.</summary>
    public static List<Vector3> LoopPoints(Terrain terrain, float halfLength = 260f, float offset = 38f, float spacing = 40f)
    {
        var pts = new List<Vector3>();
        for (float z = -halfLength; z <= halfLength + 0.1f; z += spacing) pts.Add(new Vector3(terrain.ValleyCenterX(z) - offset, 0, z));
        pts.Add(new Vector3(terrain.ValleyCenterX(halfLength + 30f), 0, halfLength + 30f));
        for (float z = halfLength; z >= -halfLength - 0.1f; z -= spacing) pts.Add(new Vector3(terrain.ValleyCenterX(z) + offset, 0, z));
        pts.Add(new Vector3(terrain.ValleyCenterX(-halfLength - 30f), 0, -halfLength - 30f));
        return pts;
    }

    /// <summary>
    /// A trail's control points: off the road's verge FROM metres along it, out to ACROSS metres from the valley's
    /// centre line, along the shoulder between SOUTH and NORTH (z), and back onto the road's verge TO metres along.
    /// </summary>
    public static List<Vector3> TrailPoints(Terrain terrain, RoadSpline road, float from, float to, float across, float south, float north, Func<float, float>? bend = null)
    {
        Vector3 Verge(float d, Vector3 toward)
        {
            var p = road.PositionAt(d);
            var side = road.RightAt(d);
            if (Vector3.Dot(side, toward - p) < 0) side = -side;
            return p + side * (RoadStyle.Dirt.HalfWidth - 0.5f);
        }
        var shoulder = new List<Vector3>();
        for (float z = south; z <= north + 0.1f; z += 40f)
            shoulder.Add(new Vector3(terrain.ValleyCenterX(z) + across + (bend?.Invoke(z) ?? 0f), 0, z));
        var pts = new List<Vector3> { Verge(from, shoulder[0]) };
        var a = pts[0];
        pts.Add(Vector3.Lerp(a, shoulder[0], 0.5f) + new Vector3(0, 0, (shoulder[0].Z - a.Z) * 0.3f));
        pts.AddRange(shoulder);
        var b = Verge(to, shoulder[^1]);
        pts.Add(Vector3.Lerp(shoulder[^1], b, 0.5f) + new Vector3(0, 0, (b.Z - shoulder[^1].Z) * 0.3f));
        pts.Add(b);
        return pts;
    }

    public static ValleyWorld Build(Engine engine, int seed = 1, SceneObject? parent = null, TerrainSettings? settings = null)
    {
        var terrain = new Terrain(settings ?? new TerrainSettings { Seed = seed });
        var road = new RoadSpline(LoopPoints(terrain), closed: true);
        var world = new ValleyWorld(terrain, road)
        {
            // Out past the waterfall's cliff on the west, and short of the tiger reserve on the east.
            WestTrail = new RoadSpline(TrailPoints(terrain, road, 40f, 530f, -125f, -180f, 220f, z => -14f * MathF.Exp(-MathF.Pow((z - 70f) / 45f, 2))), closed: false),
            EastTrail = new RoadSpline(TrailPoints(terrain, road, 1165f, 770f, 125f, -220f, 140f), closed: false),
        };
        world.Make(engine, seed, parent);
        Latest.Set(engine, world);
        world.Root.AddComponent<LetGo>().World = world;
        return world;
    }

    private static readonly EngineLocal<ValleyWorld?> Latest = new();

    // Clears the static when the valley's scene goes: a level left for the menu must not stay reachable through it.
    private sealed class LetGo : Component
    {
        public ValleyWorld? World;
        protected override void OnDestroy() { if (Latest.Get(Engine) == World) Latest.Set(Engine, null); }
    }

    /// <summary>The valley built last and still standing, for tools that reach into a running scene (the places viewer).</summary>
    public static ValleyWorld? LatestBuilt => Latest.Value is { Root.IsDestroyed: false } w ? w : null;

    private void Make(Engine engine, int seed, SceneObject? parent)
    {
        var random = new Random(seed);
        var style = RoadStyle.Dirt;
        // Village pad beside the south bend, then the road bed, so the road keeps its own level through the village.
        float vz = -170f;
        var village = new Vector2(Terrain.ValleyCenterX(vz), vz);
        Terrain.FlattenDisc(village, 30f, 30f);
        // The trails first, so the road keeps its own bed where they meet it.
        foreach (var trail in Trails) Terrain.CarveRoad(trail, RoadStyle.Trail.HalfWidth, shoulder: 6f, smoothing: 50f);
        Terrain.CarveRoad(Road, style.HalfWidth);

        Root = engine.CreateObject("Valley", parent);
        Terrain.Build(engine, Root);
        Roads.Build(engine, Terrain, Road, style, Root);
        var trailLook = RoadStyle.Trail with { Lift = 0.07f };
        Roads.Build(engine, Terrain, WestTrail, trailLook, Root, "WestTrail");
        Roads.Build(engine, Terrain, EastTrail, trailLook, Root, "EastTrail");
        Scenery = SolidScenery.Create(engine, Root, Terrain.Settings.Size);
        Canopies = engine.CreateObject("Canopies", Root).AddComponent<SightBlockers>();
        _engine = engine;

        var batch = new PropBatch(160f);
        VillageCenter = Terrain.OnGround(village.X, village.Y);
        AddVillage(batch, village, random);
        AddPump(batch);
        AddForest(batch, random, 300);
        AddRocks(batch, random, 100);
        PropTriangles = batch.TriangleCount;
        batch.Build(engine, "ValleyProps", Root);
    }

    private Engine _engine = null!;

    private void Solid(Vector3 center, Vector3 size, float yaw) => Scenery.Add(Solids.Box(_engine, Scenery.SceneObject, center, size, yaw));

    /// <summary>True inside one of the story's places (with MARGIN metres round it), which bring their own props.</summary>
    private bool InPlace(Vector2 p, float margin)
    {
        foreach (var spot in StoryPlaces.All)
        {
            if (spot.Name == StoryPlaces.RockyPass.Name) continue; // the pass keeps its rocks and trees
            var c = spot.Flat(Terrain);
            if (Vector2.Distance(c, p) < spot.Radius + margin) return true;
        }
        return false;
    }

    /// <summary>True within MARGIN metres of the road's or a trail's edge.</summary>
    public bool NearRoad(Vector2 p, float margin)
    {
        var q = new Vector3(p.X, 0, p.Y);
        Road.ClosestDistance(q, out float off);
        if (off < RoadStyle.Dirt.HalfWidth + margin) return true;
        foreach (var trail in Trails)
        {
            trail.ClosestDistance(q, out off);
            if (off < RoadStyle.Trail.HalfWidth + margin) return true;
        }
        return false;
    }

    private void AddVillage(PropBatch batch, Vector2 center, Random random)
    {
        var walls = new[] { Platform.Core.Rgba.FromBytes(222, 206, 170), Platform.Core.Rgba.FromBytes(206, 190, 160), Platform.Core.Rgba.FromBytes(232, 224, 208) };
        var placed = 0;
        for (int tries = 0; tries < 60 && placed < 6; tries++)
        {
            float a = (float)(random.NextDouble() * MathF.Tau), r = 10f + (float)random.NextDouble() * 20f;
            var p = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            if (NearRoad(p, 6f) || _boxes.Any(b => Vector2.Distance(b.Center, p) < 12f)) continue;
            float w = 7f + (float)random.NextDouble() * 3f, d = 5.5f + (float)random.NextDouble() * 2f;
            int floors = random.Next(1, 3);
            // Face the road.
            float along = Road.ClosestDistance(new Vector3(p.X, 0, p.Y), out _);
            var toRoad = Road.PositionAt(along) - new Vector3(p.X, 0, p.Y);
            float yaw = MathF.Atan2(toRoad.X, toRoad.Z) * 180f / MathF.PI;
            var foot = Terrain.OnGround(p.X, p.Y, -0.2f);
            batch.Add(Props.Building(w, d, floors, walls[placed % walls.Length]), foot, yaw);
            _boxes.Add((p, new Vector2(w / 2f, d / 2f), yaw));
            _houses.Add((p, new Vector2(w / 2f, d / 2f), yaw));
            // Walls and the lower half of the roof; sunk a metre so a slope leaves no gap under it.
            float tall = floors * 3f + MathF.Min(w, d) * 0.2f + 1f;
            Solid(foot + new Vector3(0, tall / 2f - 1f, 0), new Vector3(w, tall, d), yaw);
            placed++;
        }
        // A fence along the pad's far side and a sign where the village road leaves.
        var fence = Terrain.OnGround(center.X - 10f, center.Y - 30f);
        batch.Add(Props.Fence(20f), fence, 0f);
        Solid(fence + new Vector3(10f, 0.4f, 0), new Vector3(20.2f, 2f, 0.3f), 0f);
        float signAt = Road.ClosestDistance(new Vector3(center.X, 0, center.Y + 40f), out _);
        var signPos = Road.PositionAt(signAt) + Road.RightAt(signAt) * (RoadStyle.Dirt.HalfWidth + 1.5f);
        var signFoot = Terrain.OnGround(signPos.X, signPos.Z);
        batch.Add(Props.Sign(arrowRight: true), signFoot, Road.YawAt(signAt) + 180f);
        Scenery.Add(Solids.Post(_engine, Scenery.SceneObject, signFoot - new Vector3(0, 0.5f, 0), 0.1f, 2.7f));
    }

    private void AddPump(PropBatch batch)
    {
        // On the east leg, about a third of the way round, set back from the right-hand verge.
        float at = Road.Length * 0.62f;
        var p = Road.PositionAt(at) + Road.RightAt(at) * (RoadStyle.Dirt.HalfWidth + 5f);
        PumpPosition = Terrain.OnGround(p.X, p.Z);
        float yaw = Road.YawAt(at) + 90f;
        batch.Add(Props.PetrolPump(), PumpPosition, yaw);
        _boxes.Add((new Vector2(p.X, p.Z), new Vector2(3.2f, 2f), yaw));
        // The island with its pump, and the canopy's two posts; a vehicle passes under the roof.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        Solid(PumpPosition + new Vector3(0, 0.6f, 0), new Vector3(3.2f, 2.2f, 1.4f), yaw);
        foreach (var x in new[] { -2.6f, 2.6f })
            Scenery.Add(Solids.Post(_engine, Scenery.SceneObject, PumpPosition + Vector3.Transform(new Vector3(x, -0.3f, 0), turn), 0.18f, 4.8f));
    }

    /// <summary>Metres from the road's or a trail's edge no valley tree stands within.</summary>
    public const float TreeBerth = 8f;

    private void AddForest(PropBatch batch, Random random, int count)
    {
        var variants = Enumerable.Range(0, 4).Select(v => Props.Tree(7f, v)).ToArray();
        float half = Terrain.Settings.Size / 2f - 20f;
        // Slots counts the trees drawn, those left out by the trails too, so the draws (and the rocks after) are the same.
        int slots = 0;
        for (int tries = 0; tries < count * 6 && slots < count; tries++)
        {
            var p = new Vector2((float)(random.NextDouble() * 2 - 1) * half, (float)(random.NextDouble() * 2 - 1) * half);
            var n = Terrain.Normal(p.X, p.Y);
            float h = Terrain.Height(p.X, p.Y);
            if (n.Y < 0.85f || h > Terrain.Settings.SnowLine - 6f) continue;
            // Groves: trees gather where a slow noise is high.
            if (Noise.Value(p.X / 70f, p.Y / 70f, Terrain.Settings.Seed + 11) < 0.45f) continue;
            if (NearRoad(p, 4f) || Vector2.Distance(p, new Vector2(VillageCenter.X, VillageCenter.Z)) < 40f) continue;
            if (Vector2.Distance(p, new Vector2(PumpPosition.X, PumpPosition.Z)) < 15f || InPlace(p, 4f)) continue;
            float scale = 0.7f + (float)random.NextDouble() * 0.7f;
            int variant = random.Next(variants.Length);
            float yaw = (float)random.NextDouble() * 360f;
            slots++;
            // Off the outside of a road's or trail's bend a driver who runs a little wide meets a trunk there: the
            // way keeps a wider berth of trees than of rocks.
            if (NearRoad(p, TreeBerth)) continue;
            batch.Add(variants[variant], new Vector3(p.X, h - 0.1f, p.Y), yaw, scale);
            Props.TreeCanopy(Canopies, new Vector3(p.X, h - 0.1f, p.Y), 7f, scale);
            _circles.Add((p, 0.4f * scale));
            // The trunk: the cones above it reach out over a vehicle's roof.
            Scenery.Add(Solids.Post(_engine, Scenery.SceneObject, new Vector3(p.X, h - 0.5f, p.Y), 0.4f * scale, 3.5f * scale, Solids.TrunkName));
            TreeCount++;
        }
    }

    private void AddRocks(PropBatch batch, Random random, int count)
    {
        var variants = Enumerable.Range(0, 4).Select(v => Props.Rock(1.6f, v)).ToArray();
        float half = Terrain.Settings.Size / 2f - 10f;
        for (int tries = 0; tries < count * 8 && RockCount < count; tries++)
        {
            var p = new Vector2((float)(random.NextDouble() * 2 - 1) * half, (float)(random.NextDouble() * 2 - 1) * half);
            if (NearRoad(p, 2.5f)) continue;
            var n = Terrain.Normal(p.X, p.Y);
            // Rocks on the steeper ground and scattered lightly elsewhere.
            if (n.Y > 0.93f && random.NextDouble() > 0.15) continue;
            if (InPlace(p, 2f)) continue;
            float scale = 0.6f + (float)random.NextDouble() * 1.8f;
            float yaw = (float)random.NextDouble() * 360f;
            var foot = Terrain.OnGround(p.X, p.Y, -0.25f * scale);
            batch.Add(variants[random.Next(variants.Length)], foot, yaw, scale);
            _circles.Add((p, 0.7f * scale));
            // Small stones are driven over; a rock as high as a wheel's axle stops a vehicle.
            if (scale >= 1.1f) Solid(foot + new Vector3(0, 0.28f * scale, 0), new Vector3(1.36f, 0.9f, 1.2f) * scale, yaw);
            RockCount++;
        }
    }

    /// <summary>Gives agents the valley's ground and its buildings, pump, trees and rocks as obstacles.</summary>
    public void RegisterNavigation(Engine engine)
    {
        var surface = NavSurface.Of(engine);
        surface.HeightSampler = Terrain.Height;
        var half = Terrain.Settings.Size / 2f;
        surface.Bounds = (new Vector2(-half, -half), new Vector2(half, half));
        foreach (var (c, h, yaw) in _boxes) surface.AddBox(c, h, yaw);
        foreach (var (c, r) in _circles) surface.AddCircle(c, r);
    }

    /// <summary>The height grid for a terrain collider.</summary>
    public HeightField Field => Terrain.Field;
}
