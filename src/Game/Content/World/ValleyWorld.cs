using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Navigation;
using Offroad.Platform.Rendering.Meshes;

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
    public SceneObject Root { get; private set; } = null!;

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

    public static ValleyWorld Build(Engine engine, int seed = 1, SceneObject? parent = null, TerrainSettings? settings = null)
    {
        var terrain = new Terrain(settings ?? new TerrainSettings { Seed = seed });
        var road = new RoadSpline(LoopPoints(terrain), closed: true);
        var world = new ValleyWorld(terrain, road);
        world.Make(engine, seed, parent);
        return world;
    }

    private void Make(Engine engine, int seed, SceneObject? parent)
    {
        var random = new Random(seed);
        var style = RoadStyle.Dirt;
        // Village pad beside the south bend, then the road bed, so the road keeps its own level through the village.
        float vz = -170f;
        var village = new Vector2(Terrain.ValleyCenterX(vz), vz);
        Terrain.FlattenDisc(village, 30f, 30f);
        Terrain.CarveRoad(Road, style.HalfWidth);

        Root = engine.CreateObject("Valley", parent);
        Terrain.Build(engine, Root);
        Roads.Build(engine, Terrain, Road, style, Root);

        var batch = new PropBatch(160f);
        VillageCenter = Terrain.OnGround(village.X, village.Y);
        AddVillage(batch, village, random);
        AddPump(batch);
        AddForest(batch, random, 300);
        AddRocks(batch, random, 100);
        PropTriangles = batch.TriangleCount;
        batch.Build(engine, "ValleyProps", Root);
    }

    private bool NearRoad(Vector2 p, float margin)
    {
        Road.ClosestDistance(new Vector3(p.X, 0, p.Y), out float off);
        return off < RoadStyle.Dirt.HalfWidth + margin;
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
            batch.Add(Props.Building(w, d, floors, walls[placed % walls.Length]), Terrain.OnGround(p.X, p.Y, -0.2f), yaw);
            _boxes.Add((p, new Vector2(w / 2f, d / 2f), yaw));
            placed++;
        }
        // A fence along the pad's far side and a sign where the village road leaves.
        batch.Add(Props.Fence(20f), Terrain.OnGround(center.X - 10f, center.Y - 30f), 0f);
        float signAt = Road.ClosestDistance(new Vector3(center.X, 0, center.Y + 40f), out _);
        var signPos = Road.PositionAt(signAt) + Road.RightAt(signAt) * (RoadStyle.Dirt.HalfWidth + 1.5f);
        batch.Add(Props.Sign(arrowRight: true), Terrain.OnGround(signPos.X, signPos.Z), Road.YawAt(signAt) + 180f);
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
    }

    private void AddForest(PropBatch batch, Random random, int count)
    {
        var variants = Enumerable.Range(0, 4).Select(v => Props.Tree(7f, v)).ToArray();
        float half = Terrain.Settings.Size / 2f - 20f;
        for (int tries = 0; tries < count * 6 && TreeCount < count; tries++)
        {
            var p = new Vector2((float)(random.NextDouble() * 2 - 1) * half, (float)(random.NextDouble() * 2 - 1) * half);
            var n = Terrain.Normal(p.X, p.Y);
            float h = Terrain.Height(p.X, p.Y);
            if (n.Y < 0.85f || h > Terrain.Settings.SnowLine - 6f) continue;
            // Groves: trees gather where a slow noise is high.
            if (Noise.Value(p.X / 70f, p.Y / 70f, Terrain.Settings.Seed + 11) < 0.45f) continue;
            if (NearRoad(p, 4f) || Vector2.Distance(p, new Vector2(VillageCenter.X, VillageCenter.Z)) < 40f) continue;
            if (Vector2.Distance(p, new Vector2(PumpPosition.X, PumpPosition.Z)) < 15f) continue;
            float scale = 0.7f + (float)random.NextDouble() * 0.7f;
            batch.Add(variants[random.Next(variants.Length)], new Vector3(p.X, h - 0.1f, p.Y), (float)random.NextDouble() * 360f, scale);
            _circles.Add((p, 0.4f * scale));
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
            float scale = 0.6f + (float)random.NextDouble() * 1.8f;
            batch.Add(variants[random.Next(variants.Length)], Terrain.OnGround(p.X, p.Y, -0.25f * scale), (float)random.NextDouble() * 360f, scale);
            _circles.Add((p, 0.7f * scale));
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
