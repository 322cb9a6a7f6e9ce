using System.Numerics;
using Offroad.Game.Story;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;
using Offroad.Platform.Rendering;
using Offroad.Platform.Rendering.Meshes;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.Animals;

/// <summary>
/// The valley's tiger: a striped four-legged animal from boxes, its origin on the ground under its middle and facing
/// +Z. The parts a <see cref="TigerAnimator"/> moves are their own objects: <c>Body</c> (pivoting at the hind hips)
/// holding <c>Head</c> (with its <c>Jaw</c>), the four legs <c>LegFL</c>, <c>LegFR</c>, <c>LegBL</c>, <c>LegBR</c>
/// (pivoting at the hip) and the <c>Tail</c>. Every part shares one striped material: eight draw calls a tiger,
/// or one for a tiger <see cref="Bake"/>d into its pose.
/// </summary>
public static class Tiger
{
    /// <summary>Length, height and width of the animal without its tail, for colliders and volumes.</summary>
    public static readonly Vector3 BodySize = new(0.7f, 1.45f, 2.3f);

    private const float HipHeight = 0.95f;
    private const float HipZ = 0.62f;
    private const float HipX = 0.2f;

    private static readonly Rgba Orange = Rgba.FromBytes(226, 122, 36);
    private static readonly Rgba Cream = Rgba.FromBytes(246, 236, 214);
    private static readonly Rgba Black = Rgba.FromBytes(28, 24, 22);
    private static readonly Rgba Pink = Rgba.FromBytes(190, 96, 96);
    private static readonly Rgba Eye = Rgba.FromBytes(236, 210, 60);

    private sealed class Meshes
    {
        public MeshData Torso = null!, Head = null!, Jaw = null!, FrontLeg = null!, BackLeg = null!, Tail = null!;
    }

    // The meshes are the same for every tiger of an engine: built once, shared by all (a new window uploads its own).
    private static readonly EngineLocal<Meshes?> Shared = new();

    /// <summary>Builds a tiger named NAME under PARENT with its animator; the caller places it.</summary>
    public static SceneObject Build(Engine engine, SceneObject? parent, string name)
    {
        var m = Shared.Get(engine);
        if (m == null) Shared.Set(engine, m = MakeMeshes());
        var material = new Material(Rgba.White) { Texture = "tiger", TextureScale = new Vector2(1f, 1f) };
        var root = engine.CreateObject(name, parent);
        // Components the animator finds in its creation step come first.
        var body = Part(engine, "Body", root, m.Torso, material, new Vector3(0, HipHeight, -HipZ));
        var head = Part(engine, "Head", body, m.Head, material, new Vector3(0, 0.3f, 2 * HipZ + 0.42f));
        Part(engine, "Jaw", head, m.Jaw, material, new Vector3(0, -0.12f, 0.12f));
        Part(engine, "LegFL", body, m.FrontLeg, material, new Vector3(-HipX, 0f, 2 * HipZ));
        Part(engine, "LegFR", body, m.FrontLeg, material, new Vector3(HipX, 0f, 2 * HipZ));
        Part(engine, "LegBL", body, m.BackLeg, material, new Vector3(-HipX, 0f, 0f));
        Part(engine, "LegBR", body, m.BackLeg, material, new Vector3(HipX, 0f, 0f));
        Part(engine, "Tail", body, m.Tail, material, new Vector3(0, 0.22f, -0.2f));
        root.AddComponent<TigerAnimator>();
        return root;
    }

    /// <summary>
    /// Merges TIGER's parts, as they are posed now, into one mesh on its own object and drops the parts and the
    /// animator: a tiger that stands still for good draws in one call.
    /// </summary>
    public static void Bake(SceneObject tiger)
    {
        var animator = tiger.GetComponent<TigerAnimator>();
        animator?.Step(0.0001f);
        var merged = new MeshData(tiger.Name + "Baked");
        var toTiger = Matrix4x4.Invert(tiger.Transform.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
        Material? material = null;
        foreach (var r in tiger.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh == null || r.SceneObject == tiger) continue;
            merged.Append(r.Mesh, r.Transform.LocalToWorld * toTiger);
            material ??= r.Material;
        }
        foreach (var child in tiger.Children.ToList()) tiger.Engine.Destroy(child);
        if (animator != null) animator.Enabled = false;
        var own = tiger.AddComponent<MeshRenderer>();
        own.Mesh = merged;
        own.Material = material ?? new Material(Rgba.White) { Texture = "tiger" };
    }

    /// <summary>A box collider round TIGER's body (solid, or a volume when TRIGGER), on the tiger's own object.</summary>
    public static BoxCollider AddCollider(SceneObject tiger, bool trigger = false)
    {
        var c = tiger.AddComponent<BoxCollider>();
        c.Size = BodySize;
        c.Center = new Vector3(0, BodySize.Y / 2f, 0.1f);
        c.IsTrigger = trigger;
        return c;
    }

    private static SceneObject Part(Engine engine, string name, SceneObject parent, MeshData mesh, Material material, Vector3 at)
    {
        var o = engine.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    private static Meshes MakeMeshes()
    {
        var meshes = new Meshes();
        // Torso: from the hind hips (z 0) to the shoulders (z 2 x HipZ), a little deeper at the chest.
        var torso = new MeshData("TigerTorso");
        float len = 2 * HipZ + 0.5f;
        Shapes.AddBox(torso, new Vector3(0, 0.02f, HipZ), new Vector3(0.58f, 0.52f, len), Orange);
        Shapes.AddBox(torso, new Vector3(0, 0.08f, 2 * HipZ - 0.05f), new Vector3(0.62f, 0.6f, 0.5f), Orange);
        Shapes.AddBox(torso, new Vector3(0, -0.26f, HipZ), new Vector3(0.46f, 0.08f, len * 0.8f), Cream); // belly
        Shapes.AddBox(torso, new Vector3(0, 0.24f, 2 * HipZ + 0.22f), new Vector3(0.34f, 0.3f, 0.36f), Orange); // neck
        meshes.Torso = torso;

        var head = new MeshData("TigerHead");
        Shapes.AddBox(head, Vector3.Zero, new Vector3(0.5f, 0.42f, 0.42f), Orange);
        Shapes.AddBox(head, new Vector3(0, -0.06f, 0.27f), new Vector3(0.3f, 0.2f, 0.16f), Cream); // muzzle
        Shapes.AddBox(head, new Vector3(0, 0.02f, 0.36f), new Vector3(0.1f, 0.07f, 0.03f), Pink);  // nose
        foreach (float x in new[] { -0.13f, 0.13f })
        {
            Shapes.AddBox(head, new Vector3(x, 0.09f, 0.215f), new Vector3(0.08f, 0.05f, 0.02f), Eye);
            Shapes.AddBox(head, new Vector3(x, 0.09f, 0.227f), new Vector3(0.025f, 0.05f, 0.01f), Black);
            Shapes.AddBox(head, new Vector3(x * 1.35f, 0.25f, -0.06f), new Vector3(0.12f, 0.12f, 0.06f), Orange); // ears
            Shapes.AddBox(head, new Vector3(x * 1.35f, 0.25f, -0.025f), new Vector3(0.07f, 0.08f, 0.01f), Cream);
        }
        Shapes.AddBox(head, new Vector3(0, -0.08f, -0.02f), new Vector3(0.6f, 0.16f, 0.2f), Cream); // ruff of the cheeks
        meshes.Head = head;

        var jaw = new MeshData("TigerJaw");
        Shapes.AddBox(jaw, new Vector3(0, -0.04f, 0.08f), new Vector3(0.26f, 0.08f, 0.3f), Cream);
        foreach (float x in new[] { -0.08f, 0.08f })
            Shapes.AddBox(jaw, new Vector3(x, 0.03f, 0.2f), new Vector3(0.03f, 0.07f, 0.03f), Rgba.White); // fangs
        meshes.Jaw = jaw;

        meshes.FrontLeg = Leg("TigerFrontLeg", 0.22f);
        meshes.BackLeg = Leg("TigerBackLeg", 0.27f);

        var tail = new MeshData("TigerTail");
        // Hangs back and down from the rump, curling up at the tip.
        Shapes.AddBox(tail, new Vector3(0, -0.12f, -0.32f), new Vector3(0.1f, 0.1f, 0.6f), Orange);
        Shapes.AddBox(tail, new Vector3(0, -0.3f, -0.72f), new Vector3(0.09f, 0.09f, 0.42f), Orange);
        Shapes.AddBox(tail, new Vector3(0, -0.3f, -0.98f), new Vector3(0.1f, 0.1f, 0.14f), Black);
        meshes.Tail = tail;
        return meshes;
    }

    /// <summary>A leg hanging from its hip at the origin down to the ground: thigh, shin and paw.</summary>
    private static MeshData Leg(string name, float thigh)
    {
        var m = new MeshData(name);
        Shapes.AddBox(m, new Vector3(0, -0.25f, 0), new Vector3(0.2f, 0.5f, thigh), Orange);
        Shapes.AddBox(m, new Vector3(0, -0.68f, 0.02f), new Vector3(0.15f, 0.42f, 0.16f), Orange);
        Shapes.AddBox(m, new Vector3(0, -HipHeight + 0.05f, 0.06f), new Vector3(0.19f, 0.1f, 0.26f), Cream);
        return m;
    }
}
