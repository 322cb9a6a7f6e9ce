using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering.Meshes;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Content.World;

/// <summary>
/// Low-poly prop meshes built from shapes, in local space standing on y = 0 and facing +Z. Merge many with a
/// <see cref="PropBatch"/>; use <see cref="Place"/> for a prop that needs its own named object.
/// </summary>
public static class Props
{
    private static readonly Rgba Bark = Rgba.FromBytes(104, 72, 46);
    private static readonly Rgba Pine = Rgba.FromBytes(46, 98, 58);
    private static readonly Rgba PineLight = Rgba.FromBytes(70, 122, 62);
    private static readonly Rgba Stone = Rgba.FromBytes(128, 124, 118);
    private static readonly Rgba Glass = Rgba.FromBytes(60, 84, 110);
    private static readonly Rgba Wood = Rgba.FromBytes(140, 104, 66);
    private static readonly Rgba Red = Rgba.FromBytes(196, 52, 40);
    private static readonly Rgba White = Rgba.FromBytes(236, 236, 230);
    private static readonly Rgba Dark = Rgba.FromBytes(40, 40, 44);
    private static readonly Rgba Yellow = Rgba.FromBytes(236, 186, 40);

    /// <summary>A pine: a trunk and three stacked cones, HEIGHT metres tall, shaded a little by VARIANT. About 60 triangles.</summary>
    public static MeshData Tree(float height = 7f, int variant = 0)
    {
        var mesh = new MeshData("Tree");
        float trunk = height * 0.28f;
        Shapes.AddCylinder(mesh, Vector3.Zero, height * 0.05f, height * 0.035f, trunk, 5, Bark, caps: false);
        var leaf = Rgba.Lerp(Pine, PineLight, (variant % 4) / 3f);
        float y = trunk * 0.75f, r = height * 0.27f, tier = (height - y) / 2.2f;
        for (int i = 0; i < 3; i++)
        {
            Shapes.AddCylinder(mesh, new Vector3(0, y, 0), r, 0f, tier * 1.2f, 7, Rgba.Lerp(leaf, PineLight, i * 0.15f));
            y += tier * 0.6f;
            r *= 0.72f;
        }
        return mesh;
    }

    /// <summary>
    /// Hands BLOCKERS the foliage of a <see cref="Tree"/> of HEIGHT scaled by SCALE standing on FOOT: one cone round
    /// the three, from the lowest one's rim to the top one's tip.
    /// </summary>
    public static void TreeCanopy(SightBlockers blockers, Vector3 foot, float height, float scale = 1f)
    {
        float h = height * scale;
        blockers.AddCone(foot + new Vector3(0, h * 0.21f, 0), h * 0.27f, h * 0.86f);
    }

    /// <summary>A squashed, lumpy rock about SIZE metres across (80 triangles); SEED picks its lumps.</summary>
    public static MeshData Rock(float size = 1.5f, int seed = 0)
    {
        var mesh = new MeshData("Rock");
        float r = size / 2f;
        Shapes.AddSphere(mesh, new Vector3(0, r * 0.35f, 0), new Vector3(r, r * 0.62f, r * 0.9f), 1,
            Rgba.Lerp(Stone, Rgba.FromBytes(104, 98, 92), Noise.Hash(seed, 1, 77)),
            d => 0.8f + 0.35f * Noise.Hash((int)MathF.Round(d.X * 4f), (int)MathF.Round(d.Y * 4f + d.Z * 9f), seed));
        return mesh;
    }

    /// <summary>
    /// A house: WIDTH (x) by DEPTH (z) walls FLOORS storeys high under a gable roof, with a door and windows on the
    /// front (+Z) and sides. Windows are separate dark quads just proud of the walls.
    /// </summary>
    public static MeshData Building(float width = 8f, float depth = 6f, int floors = 1, Rgba? wall = null, Rgba? roof = null)
    {
        var mesh = new MeshData("Building");
        floors = Math.Max(1, floors);
        const float storey = 3f;
        float h = floors * storey;
        var w = wall ?? Rgba.FromBytes(222, 206, 170);
        Shapes.AddBox(mesh, new Vector3(0, h / 2f, 0), new Vector3(width, h, depth), w);
        Shapes.AddGableRoof(mesh, new Vector3(0, h, 0), width, depth, MathF.Min(width, depth) * 0.4f, 0.4f, roof ?? Rgba.FromBytes(150, 62, 46));
        const float e = 0.03f;
        float fz = depth / 2f + e, fx = width / 2f + e;
        // Door in the middle of the front.
        Shapes.Quad(mesh, new Vector3(-0.55f, 0, fz), new Vector3(0.55f, 0, fz), new Vector3(0.55f, 2.1f, fz), new Vector3(-0.55f, 2.1f, fz), Wood);
        for (int f = 0; f < floors; f++)
        {
            float y0 = f * storey + 1.1f, y1 = y0 + 1.1f;
            int across = Math.Max(1, (int)(width / 3.2f));
            for (int i = 0; i < across; i++)
            {
                float cx = -width / 2f + (i + 0.5f) * width / across;
                if (f == 0 && MathF.Abs(cx) < 1.2f) continue; // the door is there
                Shapes.Quad(mesh, new Vector3(cx - 0.6f, y0, fz), new Vector3(cx + 0.6f, y0, fz), new Vector3(cx + 0.6f, y1, fz), new Vector3(cx - 0.6f, y1, fz), Glass);
            }
            int along = Math.Max(1, (int)(depth / 3.2f));
            for (int i = 0; i < along; i++)
            {
                float cz = -depth / 2f + (i + 0.5f) * depth / along;
                Shapes.Quad(mesh, new Vector3(fx, y0, cz + 0.6f), new Vector3(fx, y0, cz - 0.6f), new Vector3(fx, y1, cz - 0.6f), new Vector3(fx, y1, cz + 0.6f), Glass);
                Shapes.Quad(mesh, new Vector3(-fx, y0, cz - 0.6f), new Vector3(-fx, y0, cz + 0.6f), new Vector3(-fx, y1, cz + 0.6f), new Vector3(-fx, y1, cz - 0.6f), Glass);
            }
        }
        return mesh;
    }

    /// <summary>A petrol pump under a canopy on a concrete island, about 6 by 4 metres.</summary>
    public static MeshData PetrolPump()
    {
        var mesh = new MeshData("PetrolPump");
        Shapes.AddBox(mesh, new Vector3(0, 0.1f, 0), new Vector3(3.2f, 0.2f, 1.4f), Rgba.FromBytes(170, 170, 164));
        Shapes.AddBox(mesh, new Vector3(0, 0.95f, 0), new Vector3(0.9f, 1.5f, 0.6f), Red);
        Shapes.AddBox(mesh, new Vector3(0, 1.1f, 0.31f), new Vector3(0.6f, 0.4f, 0.02f), Dark);
        Shapes.AddBox(mesh, new Vector3(0, 1.85f, 0), new Vector3(1.0f, 0.3f, 0.7f), White);
        Shapes.AddCylinder(mesh, new Vector3(0.5f, 0.5f, 0.2f), 0.05f, 0.05f, 0.9f, 4, Dark, caps: false);
        foreach (var x in new[] { -2.6f, 2.6f })
            Shapes.AddBox(mesh, new Vector3(x, 2.2f, 0), new Vector3(0.25f, 4.4f, 0.25f), White);
        Shapes.AddBox(mesh, new Vector3(0, 4.55f, 0), new Vector3(6.4f, 0.35f, 4f), White);
        Shapes.AddBox(mesh, new Vector3(0, 4.55f, 2.01f), new Vector3(6.4f, 0.25f, 0.02f), Red);
        return mesh;
    }

    /// <summary>A wooden fence LENGTH metres along +X from the origin: posts every 2.5 m and two rails.</summary>
    public static MeshData Fence(float length = 10f)
    {
        var mesh = new MeshData("Fence");
        int posts = Math.Max(2, (int)MathF.Ceiling(length / 2.5f) + 1);
        for (int i = 0; i < posts; i++)
            Shapes.AddBox(mesh, new Vector3(length * i / (posts - 1), 0.6f, 0), new Vector3(0.14f, 1.2f, 0.14f), Wood);
        foreach (var y in new[] { 0.45f, 0.95f })
            Shapes.AddBox(mesh, new Vector3(length / 2f, y, 0), new Vector3(length, 0.1f, 0.06f), Wood);
        return mesh;
    }

    /// <summary>A roadside sign on a post with an arrow pointing left or right (as seen from +Z, its front).</summary>
    public static MeshData Sign(bool arrowRight = true)
    {
        var mesh = new MeshData("Sign");
        Shapes.AddCylinder(mesh, Vector3.Zero, 0.06f, 0.06f, 2.2f, 5, Rgba.FromBytes(150, 150, 150), caps: false);
        Shapes.AddBox(mesh, new Vector3(0, 2.1f, 0.08f), new Vector3(1.4f, 0.8f, 0.06f), Yellow);
        float s = arrowRight ? 1f : -1f, z = 0.115f;
        // Shaft and head, flat on the board's face, wound to face +Z whichever way they point.
        var a = new Vector3(-0.45f * s, 2.02f, z); var b = new Vector3(0.1f * s, 2.02f, z);
        var c = new Vector3(0.1f * s, 2.18f, z); var d = new Vector3(-0.45f * s, 2.18f, z);
        if (arrowRight) Shapes.Quad(mesh, a, b, c, d, Dark); else Shapes.Quad(mesh, b, a, d, c, Dark);
        var t0 = new Vector3(0.1f * s, 1.88f, z); var t1 = new Vector3(0.5f * s, 2.1f, z); var t2 = new Vector3(0.1f * s, 2.32f, z);
        if (arrowRight) Shapes.Triangle(mesh, t0, t1, t2, Dark); else Shapes.Triangle(mesh, t1, t0, t2, Dark);
        return mesh;
    }

    /// <summary>Makes one named prop object at POSITION turned by YAWDEGREES, with a mesh renderer.</summary>
    public static SceneObject Place(Engine engine, string name, MeshData mesh, Vector3 position, float yawDegrees = 0f, SceneObject? parent = null, Material? material = null)
    {
        var obj = engine.CreateObject(name, parent);
        obj.Transform.Position = position;
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material ?? new Material(Rgba.White);
        return obj;
    }
}
