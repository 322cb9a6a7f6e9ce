using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.Vehicles;

/// <summary>The parts of a built vehicle model that code moves: the body and the four wheels (FL, FR, RL, RR).</summary>
public sealed class VehicleModel
{
    public required SceneObject Root { get; init; }
    public required SceneObject Body { get; init; }
    public required SceneObject[] Wheels { get; init; }
    public required float WheelRadius { get; init; }
    /// <summary>Wheel mounts relative to the root, FL, FR, RL, RR.</summary>
    public required Vector3[] WheelMounts { get; init; }
    /// <summary>Length, height and width of the body, for colliders.</summary>
    public required Vector3 BodySize { get; init; }
}

/// <summary>
/// The four vehicles from primitives, each readable at a glance: a light buggy with an open roll cage, a classic jeep,
/// a pickup and a heavy truck. The body is one merged mesh with vertex colours; each wheel is its own object so it can spin and steer.
/// Origin on the ground under the middle of the vehicle, facing +Z.
/// </summary>
public static class VehicleModels
{
    /// <summary>The meshes of one look, built apart from any scene (on any thread), so they can be made ahead of the scene that shows them.</summary>
    public sealed class Meshes
    {
        public required MeshData Body { get; init; }
        public required MeshData Lights { get; init; }
        public required MeshData Wheel { get; init; }
        public required MeshData FarWheel { get; init; }
        /// <summary>Body and wheels as one mesh, drawn in their place far off.</summary>
        public required MeshData Far { get; init; }
        public required float WheelRadius { get; init; }
        public required Vector3[] WheelMounts { get; init; }
        public required Vector3 BodySize { get; init; }

        public IEnumerable<MeshData> All => new[] { Body, Lights, Wheel, FarWheel, Far };
    }

    /// <summary>The meshes of look INDEX, named after NAME.</summary>
    public static Meshes MakeMeshes(int index, string name)
    {
        var body = new MeshData($"{name}Body");
        var glow = new MeshData($"{name}Lights");
        float wheelR;
        float wheelW;
        Vector3[] mounts;
        Vector3 size;
        switch (index)
        {
            case 0: (wheelR, wheelW, mounts, size) = Buggy(body, glow); break;
            case 1: (wheelR, wheelW, mounts, size) = Jeep(body, glow); break;
            case 2: (wheelR, wheelW, mounts, size) = Pickup(body, glow); break;
            default: (wheelR, wheelW, mounts, size) = Truck(body, glow); break;
        }
        var farWheel = FarWheelMesh(wheelR, wheelW);
        // Far off, body and wheels are one mesh, one draw: the wheels' turning and travel are too small to see there.
        var far = new MeshData($"{name}Far");
        far.Append(body, Matrix4x4.Identity);
        for (int i = 0; i < 4; i++) far.Append(farWheel, Matrix4x4.CreateTranslation(mounts[i]));
        return new Meshes
        {
            Body = body, Lights = glow, Wheel = WheelMesh(wheelR, wheelW), FarWheel = farWheel, Far = far,
            WheelRadius = wheelR, WheelMounts = mounts, BodySize = size,
        };
    }

    /// <summary>Builds look INDEX under PARENT; MESHES, when given, are that look's meshes made ahead.</summary>
    public static VehicleModel Build(SceneObject parent, int index, string name, Meshes? meshes = null)
    {
        var engine = parent.Engine;
        var made = meshes ?? MakeMeshes(index, name);
        var root = engine.CreateObject(name, parent);
        var bodyObj = engine.CreateObject("Body", root);
        var r = bodyObj.AddComponent<MeshRenderer>();
        r.Mesh = made.Body;
        r.Material = new Material(Rgba.White) { Gloss = 0.35f };
        var lights = engine.CreateObject("Headlights", bodyObj);
        var lr = lights.AddComponent<MeshRenderer>();
        lr.Mesh = made.Lights;
        lr.Material = new Material(Rgba.White) { Emission = new Rgba(1f, 0.95f, 0.8f) };

        var wheels = new SceneObject[4];
        string[] labels = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };
        for (int i = 0; i < 4; i++)
        {
            var w = engine.CreateObject(labels[i], root);
            w.Transform.LocalPosition = made.WheelMounts[i];
            var wr = w.AddComponent<MeshRenderer>();
            wr.Mesh = made.Wheel;
            wr.FarMesh = made.FarWheel;
            wr.FarDistance = 35f;
            wr.Material = new Material(Rgba.White) { Gloss = 0.1f };
            wheels[i] = w;
        }
        var group = root.AddComponent<LodGroup>();
        group.FarMesh = made.Far;
        group.FarMaterial = r.Material;
        group.Distance = 35f;
        r.Group = group;
        foreach (var w in wheels) w.GetComponent<MeshRenderer>()!.Group = group;
        return new VehicleModel { Root = root, Body = bodyObj, Wheels = wheels, WheelRadius = made.WheelRadius, WheelMounts = made.WheelMounts, BodySize = made.BodySize };
    }

    // ---- the four looks ----

    private static (float, float, Vector3[], Vector3) Buggy(MeshData m, MeshData lights)
    {
        var paint = Rgba.FromBytes(245, 150, 30);
        var cage = Rgba.FromBytes(40, 40, 44);
        float r = 0.46f;
        Box(m, new Vector3(0, 0.55f, 0), new Vector3(1.5f, 0.35f, 3.0f), paint);           // tub
        Box(m, new Vector3(0, 0.78f, 1.15f), new Vector3(1.3f, 0.18f, 0.7f), paint);        // nose
        Box(m, new Vector3(0, 0.85f, -1.1f), new Vector3(1.2f, 0.45f, 0.8f), Rgba.FromBytes(70, 70, 75)); // engine
        Box(m, new Vector3(0, 0.9f, 0.1f), new Vector3(0.5f, 0.5f, 0.5f), Rgba.FromBytes(30, 30, 30)); // seat
        // open roll cage: four posts and a roof frame
        foreach (var x in new[] { -0.62f, 0.62f })
        {
            Tube(m, new Vector3(x, 0.7f, 0.55f), new Vector3(x * 0.9f, 1.75f, 0.2f), 0.05f, cage);
            Tube(m, new Vector3(x, 0.7f, -0.6f), new Vector3(x * 0.9f, 1.75f, -0.45f), 0.05f, cage);
            Tube(m, new Vector3(x * 0.9f, 1.75f, 0.2f), new Vector3(x * 0.9f, 1.75f, -0.45f), 0.05f, cage);
        }
        Tube(m, new Vector3(-0.56f, 1.75f, 0.2f), new Vector3(0.56f, 1.75f, 0.2f), 0.05f, cage);
        Tube(m, new Vector3(-0.56f, 1.75f, -0.45f), new Vector3(0.56f, 1.75f, -0.45f), 0.05f, cage);
        Tube(m, new Vector3(-0.75f, 0.5f, 1.6f), new Vector3(0.75f, 0.5f, 1.6f), 0.06f, cage); // bumper
        Box(lights, new Vector3(-0.4f, 0.9f, 1.5f), new Vector3(0.22f, 0.14f, 0.05f), Rgba.White);
        Box(lights, new Vector3(0.4f, 0.9f, 1.5f), new Vector3(0.22f, 0.14f, 0.05f), Rgba.White);
        return (r, 0.36f, Mounts(0.95f, 1.05f, -1.05f, r), new Vector3(1.6f, 1.2f, 3.2f));
    }

    private static (float, float, Vector3[], Vector3) Jeep(MeshData m, MeshData lights)
    {
        var paint = Rgba.FromBytes(96, 112, 60);
        var dark = Rgba.FromBytes(35, 38, 30);
        float r = 0.44f;
        Box(m, new Vector3(0, 0.85f, 0), new Vector3(1.75f, 0.7f, 3.8f), paint);           // body
        Box(m, new Vector3(0, 1.22f, 1.35f), new Vector3(1.6f, 0.12f, 1.0f), paint);        // bonnet top
        Box(m, new Vector3(0, 1.55f, 0.75f), new Vector3(1.6f, 0.6f, 0.06f), new Rgba(0.6f, 0.75f, 0.85f)); // windscreen
        Box(m, new Vector3(0, 1.88f, -0.45f), new Vector3(1.72f, 0.08f, 2.4f), dark);        // soft top
        foreach (var x in new[] { -0.82f, 0.82f })
            foreach (var z in new[] { 0.75f, -1.6f })
                Box(m, new Vector3(x, 1.55f, z), new Vector3(0.07f, 0.7f, 0.07f), dark);
        Box(m, new Vector3(0, 0.95f, 1.92f), new Vector3(1.3f, 0.4f, 0.05f), dark);         // grille
        Box(m, new Vector3(0, 0.5f, 2.0f), new Vector3(1.9f, 0.16f, 0.16f), dark);          // bumper
        var spare = Primitives.Cylinder(0.4f, 0.25f, 14, dark);
        m.Append(spare, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 1.05f, -2.05f));
        Box(lights, new Vector3(-0.55f, 1.0f, 1.95f), new Vector3(0.24f, 0.24f, 0.05f), Rgba.White);
        Box(lights, new Vector3(0.55f, 1.0f, 1.95f), new Vector3(0.24f, 0.24f, 0.05f), Rgba.White);
        return (r, 0.32f, Mounts(0.86f, 1.3f, -1.25f, r), new Vector3(1.8f, 1.5f, 4.0f));
    }

    private static (float, float, Vector3[], Vector3) Pickup(MeshData m, MeshData lights)
    {
        var paint = Rgba.FromBytes(190, 40, 40);
        var dark = Rgba.FromBytes(30, 30, 34);
        var glass = new Rgba(0.55f, 0.7f, 0.82f);
        float r = 0.47f;
        Box(m, new Vector3(0, 0.9f, 0.2f), new Vector3(1.9f, 0.6f, 4.8f), paint);           // chassis body
        Box(m, new Vector3(0, 1.55f, 0.55f), new Vector3(1.8f, 0.75f, 1.7f), paint);        // cab
        Box(m, new Vector3(0, 1.6f, 1.41f), new Vector3(1.62f, 0.55f, 0.05f), glass);       // windscreen
        Box(m, new Vector3(0.91f, 1.62f, 0.55f), new Vector3(0.03f, 0.45f, 1.3f), glass);
        Box(m, new Vector3(-0.91f, 1.62f, 0.55f), new Vector3(0.03f, 0.45f, 1.3f), glass);
        Box(m, new Vector3(0, 1.35f, -1.4f), new Vector3(1.9f, 0.3f, 0.08f), paint);        // bed walls
        Box(m, new Vector3(0.92f, 1.35f, -0.9f), new Vector3(0.08f, 0.3f, 1.9f), paint);
        Box(m, new Vector3(-0.92f, 1.35f, -0.9f), new Vector3(0.08f, 0.3f, 1.9f), paint);
        Box(m, new Vector3(0, 1.35f, -1.85f), new Vector3(1.9f, 0.3f, 0.08f), paint);
        Box(m, new Vector3(0, 0.55f, 2.65f), new Vector3(2.0f, 0.2f, 0.18f), dark);
        Box(m, new Vector3(0, 0.55f, -2.25f), new Vector3(2.0f, 0.2f, 0.18f), dark);
        Box(lights, new Vector3(-0.65f, 1.05f, 2.61f), new Vector3(0.34f, 0.16f, 0.05f), Rgba.White);
        Box(lights, new Vector3(0.65f, 1.05f, 2.61f), new Vector3(0.34f, 0.16f, 0.05f), Rgba.White);
        return (r, 0.34f, Mounts(0.92f, 1.6f, -1.35f, r), new Vector3(2.0f, 1.7f, 5.0f));
    }

    private static (float, float, Vector3[], Vector3) Truck(MeshData m, MeshData lights)
    {
        var paint = Rgba.FromBytes(40, 90, 170);
        var dark = Rgba.FromBytes(28, 30, 34);
        var cargo = Rgba.FromBytes(200, 190, 170);
        float r = 0.62f;
        Box(m, new Vector3(0, 0.95f, 0), new Vector3(2.1f, 0.4f, 6.4f), dark);             // frame
        Box(m, new Vector3(0, 1.95f, 2.2f), new Vector3(2.4f, 1.6f, 1.9f), paint);          // cab
        Box(m, new Vector3(0, 2.25f, 3.16f), new Vector3(2.1f, 0.7f, 0.05f), new Rgba(0.55f, 0.7f, 0.82f));
        Box(m, new Vector3(0, 1.45f, 3.18f), new Vector3(2.0f, 0.5f, 0.05f), dark);         // grille
        Box(m, new Vector3(0, 2.2f, -0.9f), new Vector3(2.5f, 2.1f, 4.0f), cargo);          // box body
        Box(m, new Vector3(0, 3.3f, -0.9f), new Vector3(2.5f, 0.1f, 4.0f), paint);
        Box(m, new Vector3(0, 0.75f, 3.3f), new Vector3(2.5f, 0.3f, 0.25f), dark);          // bumper
        Box(lights, new Vector3(-0.8f, 1.35f, 3.2f), new Vector3(0.35f, 0.22f, 0.05f), Rgba.White);
        Box(lights, new Vector3(0.8f, 1.35f, 3.2f), new Vector3(0.35f, 0.22f, 0.05f), Rgba.White);
        return (r, 0.5f, Mounts(1.05f, 2.1f, -1.9f, r), new Vector3(2.5f, 2.6f, 6.6f));
    }

    // ---- helpers ----

    private static Vector3[] Mounts(float halfTrack, float front, float rear, float radius) => new[]
    {
        new Vector3(-halfTrack, radius, front), new Vector3(halfTrack, radius, front),
        new Vector3(-halfTrack, radius, rear), new Vector3(halfTrack, radius, rear),
    };

    private static void Box(MeshData m, Vector3 centre, Vector3 size, Rgba colour) =>
        m.Append(Primitives.Box(size, colour), Matrix4x4.CreateTranslation(centre));

    private static void Tube(MeshData m, Vector3 a, Vector3 b, float radius, Rgba colour)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return;
        var up = Vector3.Normalize(d);
        var axis = Vector3.Cross(Vector3.UnitY, up);
        var rot = axis.LengthSquared() < 1e-8f ? Matrix4x4.Identity : Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, up), -1f, 1f)));
        m.Append(Primitives.Cylinder(radius, len, 6, colour, flat: true), rot * Matrix4x4.CreateTranslation((a + b) / 2f));
    }

    /// <summary>The tyre and hub with fewer sides and no tread, for wheels a few pixels across.</summary>
    private static MeshData FarWheelMesh(float radius, float width)
    {
        var m = new MeshData("FarWheel");
        var turn = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        m.Append(Primitives.Cylinder(radius * 1.02f, width, 10, Rgba.FromBytes(30, 30, 32), flat: true), turn);
        m.Append(Primitives.Cylinder(radius * 0.55f, width + 0.02f, 6, Rgba.FromBytes(170, 170, 175), flat: true), turn);
        return m;
    }

    /// <summary>A tyre with a lighter hub; the axle is X so the wheel spins about its local X.</summary>
    private static MeshData WheelMesh(float radius, float width)
    {
        var m = new MeshData("Wheel");
        var turn = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        m.Append(Primitives.Cylinder(radius, width, 14, Rgba.FromBytes(28, 28, 30), flat: true), turn);
        m.Append(Primitives.Cylinder(radius * 0.55f, width + 0.02f, 10, Rgba.FromBytes(170, 170, 175), flat: true), turn);
        // tread blocks so the spin reads
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var block = Primitives.Box(new Vector3(width * 0.9f, radius * 0.18f, radius * 0.22f), Rgba.FromBytes(45, 45, 48));
            m.Append(block, Matrix4x4.CreateTranslation(0, radius * 0.97f, 0) * Matrix4x4.CreateRotationX(a));
        }
        return m;
    }
}
