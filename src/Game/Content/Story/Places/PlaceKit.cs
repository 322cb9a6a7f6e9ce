using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Rendering.Meshes;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.Story.Places;

/// <summary>The few materials every place shares, so the whole environment draws with a handful of them.</summary>
internal sealed class PlaceLooks
{
    /// <summary>Vertex colours, lit: almost everything.</summary>
    public readonly Material Plain = new(Rgba.White);
    /// <summary>Wet and shiny: mud, polished floors.</summary>
    public readonly Material Glossy = new(Rgba.White) { Gloss = 0.85f };
    /// <summary>Light of its own: bulbs, lit signs, flames' glow.</summary>
    public readonly Material Glow = new(Rgba.White) { Unlit = true };
    /// <summary>Still water: the lake and the pool under the falls.</summary>
    public readonly Material Water = new(new Rgba(0.45f, 0.68f, 0.85f, 0.72f)) { Transparent = true, Texture = "water", Gloss = 0.9f, TextureScale = new Vector2(6f, 6f) };
    /// <summary>The tiger reserve's striped boards.</summary>
    public readonly Material Stripes = new(Rgba.FromBytes(236, 150, 50)) { Texture = "tiger", TextureScale = new Vector2(2f, 1f) };
}

/// <summary>
/// Builds one place: props merged into one mesh per material, static colliders that the valley switches in near
/// vehicles, all under the place's object. Positions are given in the place's own frame: metres across (x) and toward
/// the road (z) from its spot, standing on the ground.
/// </summary>
internal sealed class PlaceKit
{
    private readonly PropBatch _plain = new(4000f), _glossy = new(4000f), _glow = new(4000f);
    private readonly Quaternion _turn;
    private SceneObject? _solids;

    public PlaceKit(Engine engine, ValleyWorld valley, SceneObject root, PlaceLooks looks, Vector3 origin, float yawDegrees)
    {
        Engine = engine;
        Valley = valley;
        Root = root;
        Looks = looks;
        Origin = origin;
        Yaw = yawDegrees;
        _turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
    }

    public Engine Engine { get; }
    public ValleyWorld Valley { get; }
    public Terrain Terrain => Valley.Terrain;
    public SceneObject Root { get; }
    public PlaceLooks Looks { get; }
    public Vector3 Origin { get; }
    public float Yaw { get; }
    public Quaternion Turn => _turn;

    /// <summary>The world point on the ground at local (X, Z), raised by LIFT.</summary>
    public Vector3 At(float x, float z, float lift = 0f)
    {
        var p = Origin + Vector3.Transform(new Vector3(x, 0, z), _turn);
        return Terrain.OnGround(p.X, p.Z, lift);
    }

    /// <summary>The local (x, z) of a world point.</summary>
    public Vector2 Local(Vector3 world)
    {
        var d = Vector3.Transform(world - Origin, Quaternion.Conjugate(_turn));
        return new Vector2(d.X, d.Z);
    }

    /// <summary>A local direction in the world.</summary>
    public Vector3 Dir(Vector3 local) => Vector3.Transform(local, _turn);

    /// <summary>The lowest ground under a local rectangle of half sizes HX by HZ centred on (X, Z).</summary>
    public float LowGround(float x, float z, float hx, float hz)
    {
        float low = float.MaxValue;
        for (int i = -1; i <= 1; i++)
            for (int j = -1; j <= 1; j++)
                low = MathF.Min(low, At(x + i * hx, z + j * hz).Y);
        return low;
    }

    public float HighGround(float x, float z, float hx, float hz)
    {
        float high = float.MinValue;
        for (int i = -1; i <= 1; i++)
            for (int j = -1; j <= 1; j++)
                high = MathF.Max(high, At(x + i * hx, z + j * hz).Y);
        return high;
    }

    /// <summary>Adds MESH standing on the ground at local (X, Z) turned by YAW (local degrees).</summary>
    public void Add(MeshData mesh, float x, float z, float yaw = 0f, float scale = 1f, float lift = 0f) =>
        _plain.Add(mesh, At(x, z, lift), Yaw + yaw, scale);

    /// <summary>Adds MESH at a world point, turned by local YAW degrees.</summary>
    public void AddAt(MeshData mesh, Vector3 world, float yaw = 0f, float scale = 1f) => _plain.Add(mesh, world, Yaw + yaw, scale);

    public void AddGlossyAt(MeshData mesh, Vector3 world, float yaw = 0f) => _glossy.Add(mesh, world, Yaw + yaw);

    public void AddGlowAt(MeshData mesh, Vector3 world, float yaw = 0f) => _glow.Add(mesh, world, Yaw + yaw);

    /// <summary>A mesh already in world space (draped ground patches, trails).</summary>
    public void AddWorld(MeshData mesh, bool glossy = false) => (glossy ? _glossy : _plain).Add(mesh, Vector3.Zero);

    private SceneObject Solids => _solids ??= Engine.CreateObject("Solids", Root);

    /// <summary>A solid box of SIZE at local (X, Z) turned by YAW, its bottom at world height BOTTOM (by default 0.6 m under the ground there).</summary>
    public SceneObject Box(float x, float z, Vector3 size, float yaw = 0f, float? bottom = null)
    {
        var g = At(x, z);
        float y0 = bottom ?? g.Y - 0.6f;
        var o = World.Solids.Box(Engine, Solids, new Vector3(g.X, y0 + size.Y / 2f, g.Z), size, Yaw + yaw);
        Valley.Scenery.Add(o);
        return o;
    }

    /// <summary>A solid upright post (trunk, pole, tank) at local (X, Z).</summary>
    public SceneObject Post(float x, float z, float radius, float height)
    {
        var o = World.Solids.Post(Engine, Solids, At(x, z, -0.5f), radius, height + 0.5f);
        Valley.Scenery.Add(o);
        return o;
    }

    /// <summary>A solid fence line from local A to B.</summary>
    public void FenceSolid(Vector2 a, Vector2 b, float height = 1.4f)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 0.1f) return;
        var mid = (a + b) / 2f;
        float yaw = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI - 90f;
        var g = At(mid.X, mid.Y);
        var low = MathF.Min(At(a.X, a.Y).Y, At(b.X, b.Y).Y);
        var high = MathF.Max(At(a.X, a.Y).Y, At(b.X, b.Y).Y);
        float tall = high - low + height + 0.6f;
        var o = World.Solids.Box(Engine, Solids, new Vector3(g.X, low - 0.6f + tall / 2f, g.Z), new Vector3(len, tall, 0.3f), Yaw + yaw);
        Valley.Scenery.Add(o);
    }

    /// <summary>A fence of posts and rails from local A to B, following the ground, with its collider.</summary>
    public void Fence(Vector2 a, Vector2 b, Rgba wood, bool solid = true)
    {
        var d = b - a;
        float len = d.Length();
        int posts = Math.Max(2, (int)MathF.Ceiling(len / 2.5f) + 1);
        var mesh = new MeshData("Fence");
        Vector3 Pt(float t, float y) { var p = a + d * t; return At(p.X, p.Y, y); }
        for (int i = 0; i < posts; i++)
        {
            var p = Pt(i / (float)(posts - 1), 0f);
            Shapes.AddBox(mesh, p + new Vector3(0, 0.6f, 0), new Vector3(0.16f, 1.3f, 0.16f), wood);
        }
        for (int i = 0; i < posts - 1; i++)
            foreach (var y in new[] { 0.5f, 1.05f })
                Beam(mesh, Pt(i / (float)(posts - 1), y), Pt((i + 1) / (float)(posts - 1), y), 0.08f, wood);
        _plain.Add(mesh, Vector3.Zero);
        if (solid) FenceSolid(a, b);
    }

    /// <summary>Adds a square beam of THICKNESS between two world points.</summary>
    public static void Beam(MeshData mesh, Vector3 a, Vector3 b, float thickness, Rgba color)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return;
        var z = d / len;
        var x = Vector3.Normalize(Vector3.Cross(MathF.Abs(z.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY, z));
        var y = Vector3.Cross(z, x);
        var box = new MeshData("Beam");
        Shapes.AddBox(box, new Vector3(0, 0, len / 2f), new Vector3(thickness, thickness, len), color);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, a.X, a.Y, a.Z, 1);
        mesh.Append(box, m);
    }

    /// <summary>
    /// A patch draped on the ground: a disc of RADIUS round local (X, Z), its rim wobbling by ROUGH, LIFT above the
    /// ground, coloured by COLOR (a function of the local point and the distance from the centre, 0 to 1).
    /// </summary>
    public MeshData Drape(float x, float z, float radius, float lift, Func<Vector2, float, Rgba> color, float rough = 0.15f, int seed = 0, string name = "Patch",
        float spacing = 0f)
    {
        var mesh = new MeshData(name);
        int rings = 6;
        int sides = Math.Clamp((int)(radius * 2.2f), 16, 48);
        // Points at most SPACING apart, for a patch laid low over uneven ground that must not let it show through.
        if (spacing > 0f)
        {
            rings = Math.Max(rings, (int)MathF.Ceiling(radius / spacing));
            sides = Math.Clamp((int)MathF.Ceiling(MathF.Tau * radius / spacing), sides, 128);
        }
        float Rim(float a) => radius * (1f - rough * 0.5f + rough * 0.5f * (MathF.Sin(a * 3f + seed) * 0.6f + MathF.Sin(a * 7f + seed * 2.3f) * 0.4f));
        Vector3 P(int ring, int side, out Rgba c)
        {
            float a = side * MathF.Tau / sides;
            float f = ring / (float)rings;
            float r = Rim(a) * f;
            var local = new Vector2(x + MathF.Sin(a) * r, z + MathF.Cos(a) * r);
            c = color(local, f);
            return At(local.X, local.Y, lift);
        }
        var centre = At(x, z, lift);
        var cc = color(new Vector2(x, z), 0f);
        for (int s = 0; s < sides; s++)
        {
            var a0 = P(1, s, out var c0);
            var a1 = P(1, s + 1, out var c1);
            AddTri(mesh, centre, a1, a0, cc, c1, c0);
            for (int ring = 1; ring < rings; ring++)
            {
                var p00 = P(ring, s, out var k00);
                var p01 = P(ring, s + 1, out var k01);
                var p10 = P(ring + 1, s, out var k10);
                var p11 = P(ring + 1, s + 1, out var k11);
                AddTri(mesh, p00, p01, p11, k00, k01, k11);
                AddTri(mesh, p00, p11, p10, k00, k11, k10);
            }
        }
        return mesh;
    }

    // Winding so the face looks up whichever way the side order runs.
    private static void AddTri(MeshData mesh, Vector3 a, Vector3 b, Vector3 c, Rgba ca, Rgba cb, Rgba cc)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.Y < 0) { (b, c) = (c, b); (cb, cc) = (cc, cb); n = -n; }
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = mesh.AddVertex(a, n, ca, new Vector2(a.X * 0.1f, a.Z * 0.1f));
        mesh.AddVertex(b, n, cb, new Vector2(b.X * 0.1f, b.Z * 0.1f));
        mesh.AddVertex(c, n, cc, new Vector2(c.X * 0.1f, c.Z * 0.1f));
        mesh.AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>Makes the merged meshes under the place's object (one per material used).</summary>
    public void Finish()
    {
        Merge(_plain, "Props", Looks.Plain);
        Merge(_glossy, "Wet", Looks.Glossy);
        Merge(_glow, "Lights", Looks.Glow);
    }

    private void Merge(PropBatch batch, string name, Material material)
    {
        if (batch.Count == 0) return;
        foreach (var mesh in batch.DeferredMeshes(Root.Name + name))
        {
            var o = Engine.CreateObject(name, Root);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            mesh.GpuOnly = true;
            r.Material = material;
        }
    }

    /// <summary>An object of its own under the place (something that moves), drawing MESH with MATERIAL.</summary>
    public SceneObject Part(string name, MeshData mesh, Vector3 world, float yaw = 0f, Material? material = null, SceneObject? parent = null)
    {
        var o = Engine.CreateObject(name, parent ?? Root);
        o.Transform.Position = world;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (Yaw + yaw) * MathF.PI / 180f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material ?? Looks.Plain;
        return o;
    }

    /// <summary>An empty marker object at a world point (waypoints, emitters).</summary>
    public SceneObject Marker(string name, Vector3 world, SceneObject? parent = null)
    {
        var o = Engine.CreateObject(name, parent ?? Root);
        o.Transform.Position = world;
        o.Transform.Rotation = _turn;
        return o;
    }
}
