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
    /// <summary>The materials that show the vehicle's state: the paint and tyres that get muddy, the brake lamps.</summary>
    public required Material Paint { get; init; }
    /// <summary>The paint of the sills, bumpers and arches, which the mud reaches first (none at Low).</summary>
    public Material? LowerPaint { get; init; }
    public required Material Tyres { get; init; }
    public required Material Brakes { get; init; }
    public required float TyreWidth { get; init; }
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
        /// <summary>The body from plain boxes with no driver: the far mesh's, and the near one at Low quality.</summary>
        public required MeshData PlainBody { get; init; }
        /// <summary>The body's panels below the wheel tops, split off <see cref="Body"/> so their dirt can run ahead.</summary>
        public required MeshData LowerBody { get; init; }
        public required MeshData Lights { get; init; }
        /// <summary>The rear lamps, lit by the material while the vehicle brakes.</summary>
        public required MeshData BrakeLights { get; init; }
        /// <summary>Windscreens and windows, drawn see-through.</summary>
        public required MeshData Glass { get; init; }
        public required MeshData Wheel { get; init; }
        public required MeshData FarWheel { get; init; }
        /// <summary>Body and wheels as one mesh, drawn in their place far off.</summary>
        public required MeshData Far { get; init; }
        /// <summary>A coil-over, stretched between each wheel and the body.</summary>
        public required MeshData Strut { get; init; }
        public required float WheelRadius { get; init; }
        public required float TyreWidth { get; init; }
        public required Vector3[] WheelMounts { get; init; }
        public required Vector3 BodySize { get; init; }

        public IEnumerable<MeshData> All => Glass.Positions.Count > 0
            ? new[] { Body, LowerBody, Lights, BrakeLights, Glass, Wheel, FarWheel, Far, Strut }
            : new[] { Body, LowerBody, Lights, BrakeLights, Wheel, FarWheel, Far, Strut };
    }

    /// <summary>The rim colour of each look.</summary>
    private static readonly Rgba[] Rims =
    {
        Rgba.FromBytes(60, 60, 66), Rgba.FromBytes(150, 150, 140), Rgba.FromBytes(205, 205, 212), Rgba.FromBytes(220, 220, 226),
    };

    /// <summary>The meshes of look INDEX, named after NAME.</summary>
    public static Meshes MakeMeshes(int index, string name)
    {
        var parts = new Parts(new MeshData($"{name}Body"), new MeshData($"{name}Lights"), new MeshData($"{name}BrakeLights"), new MeshData($"{name}Glass"));
        var (wheelR, wheelW, mounts, size) = Look(index, parts);
        // The same look again from plain boxes, for far off and for Low quality (what the vehicles were before).
        var plain = new Parts(new MeshData($"{name}PlainBody"), new MeshData("PlainLights"), new MeshData("PlainBrakeLights"), new MeshData("PlainGlass"));
        _plain = true;
        try { Look(index, plain); }
        finally { _plain = false; }
        var farWheel = FarWheelMesh(wheelR, wheelW);
        var (lower, upper) = SplitAt(parts.Body, wheelR * 1.9f, name);
        // Far off, body, glass and wheels are one mesh, one draw: the wheels' turning and travel are too small to see there.
        var far = new MeshData($"{name}Far");
        far.Append(plain.Body, Matrix4x4.Identity);
        far.Append(plain.Glass, Matrix4x4.Identity, new Rgba(1f, 1f, 1f, 1f / Glass.A));
        for (int i = 0; i < 4; i++) far.Append(farWheel, Matrix4x4.CreateTranslation(mounts[i]));
        return new Meshes
        {
            Body = upper, LowerBody = lower, PlainBody = plain.Body, Lights = parts.Lights, BrakeLights = parts.BrakeLights, Glass = parts.Glass,
            Wheel = WheelMesh(wheelR, wheelW, Rims[Math.Clamp(index, 0, Rims.Length - 1)]), FarWheel = farWheel, Far = far, Strut = Vehicles.Strut.MakeMesh(),
            WheelRadius = wheelR, TyreWidth = wheelW, WheelMounts = mounts, BodySize = size,
        };
    }

    private static (float, float, Vector3[], Vector3) Look(int index, Parts parts) => index switch
    {
        0 => Buggy(parts),
        1 => Jeep(parts),
        2 => Pickup(parts),
        _ => Truck(parts),
    };

    /// <summary>
    /// Metres from the camera within which the built look (panels, tread, rims, driver) is drawn; beyond, the plain
    /// boxes in one mesh. The detail is lost at a few pixels a panel, and a field of cars each drawn whole cost a
    /// quarter of the frame.
    /// </summary>
    public const float NearDistance = 22f;

    // Set while the plain look is built: panels are plain boxes and the driver and spare tyre's tread are left out.
    // Per thread, since looks are made ahead on worker threads.
    [ThreadStatic] private static bool _plain;

    /// <summary>Builds look INDEX under PARENT; MESHES, when given, are that look's meshes made ahead.</summary>
    public static VehicleModel Build(SceneObject parent, int index, string name, Meshes? meshes = null)
    {
        var engine = parent.Engine;
        var made = meshes ?? MakeMeshes(index, name);
        var root = engine.CreateObject(name, parent);
        // Low quality keeps the plain boxes and plain wheels, and their speed.
        bool low = DisplaySettings.Of(engine).Quality == QualityPreset.Low;
        var bodyObj = engine.CreateObject("Body", root);
        var r = bodyObj.AddComponent<MeshRenderer>();
        r.Mesh = low ? made.PlainBody : made.Body;
        r.Material = new Material(Rgba.White) { Gloss = 0.35f };
        MeshRenderer? lowerPanels = null;
        if (!low)
        {
            lowerPanels = engine.CreateObject("LowerPanels", bodyObj).AddComponent<MeshRenderer>();
            lowerPanels.Mesh = made.LowerBody;
            lowerPanels.Material = new Material(Rgba.White) { Gloss = 0.35f };
        }
        var lights = engine.CreateObject("Headlights", bodyObj);
        var lr = lights.AddComponent<MeshRenderer>();
        lr.Mesh = made.Lights;
        lr.Material = new Material(Rgba.White) { Emission = new Rgba(1f, 0.95f, 0.8f) };
        var brakes = engine.CreateObject("BrakeLights", bodyObj).AddComponent<MeshRenderer>();
        brakes.Mesh = made.BrakeLights;
        brakes.Material = new Material(VehicleLook.BrakeOff) { Emission = Rgba.Black };
        MeshRenderer? glass = null;
        if (made.Glass.Positions.Count > 0)
        {
            glass = engine.CreateObject("Glass", bodyObj).AddComponent<MeshRenderer>();
            glass.Mesh = made.Glass;
            glass.Material = new Material(Rgba.White) { Transparent = true };
            glass.CastsShadow = false;
        }

        var wheels = new SceneObject[4];
        string[] labels = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };
        var tyres = new Material(Rgba.White) { Gloss = 0.1f };
        for (int i = 0; i < 4; i++)
        {
            var w = engine.CreateObject(labels[i], root);
            w.Transform.LocalPosition = made.WheelMounts[i];
            var wr = w.AddComponent<MeshRenderer>();
            wr.Mesh = low ? made.FarWheel : made.Wheel;
            wr.FarMesh = made.FarWheel;
            wr.FarDistance = NearDistance;
            wr.Material = tyres;
            wheels[i] = w;
        }
        var group = root.AddComponent<LodGroup>();
        group.FarMesh = made.Far;
        group.FarMaterial = r.Material;
        group.Distance = NearDistance;
        r.Group = group;
        if (glass != null) glass.Group = group;
        if (lowerPanels != null) lowerPanels.Group = group;
        foreach (var w in wheels) w.GetComponent<MeshRenderer>()!.Group = group;
        if (!low) AddStruts(root, wheels, made, group);
        return new VehicleModel
        {
            Root = root, Body = bodyObj, Wheels = wheels, WheelRadius = made.WheelRadius, WheelMounts = made.WheelMounts, BodySize = made.BodySize,
            Paint = r.Material, LowerPaint = lowerPanels?.Material, Tyres = tyres, Brakes = brakes.Material, TyreWidth = made.TyreWidth,
        };
    }

    // The triangles of BODY whose middles lie below LINE (metres above the ground), and the rest.
    private static (MeshData Lower, MeshData Upper) SplitAt(MeshData body, float line, string name)
    {
        var lower = new MeshData($"{name}LowerBody");
        var upper = new MeshData(body.Name);
        var maps = (Lower: new Dictionary<int, int>(), Upper: new Dictionary<int, int>());
        bool colours = body.Colors.Count == body.Positions.Count, uvs = body.TexCoords.Count == body.Positions.Count;
        int Copy(MeshData to, Dictionary<int, int> map, int v)
        {
            if (!map.TryGetValue(v, out int at))
                map[v] = at = to.AddVertex(body.Positions[v], body.Normals[v], colours ? body.Colors[v] : null, uvs ? body.TexCoords[v] : null);
            return at;
        }
        var idx = body.Indices;
        for (int i = 0; i + 2 < idx.Count; i += 3)
        {
            float y = (body.Positions[idx[i]].Y + body.Positions[idx[i + 1]].Y + body.Positions[idx[i + 2]].Y) / 3f;
            var (to, map) = y < line ? (lower, maps.Lower) : (upper, maps.Upper);
            to.AddTriangle(Copy(to, map, idx[i]), Copy(to, map, idx[i + 1]), Copy(to, map, idx[i + 2]));
        }
        return (lower, upper);
    }

    // A coil-over inboard of each wheel, from its hub up to the body, leaning in a little at the top.
    private static void AddStruts(SceneObject root, SceneObject[] wheels, Meshes made, LodGroup group)
    {
        var material = new Material(Rgba.White) { Gloss = 0.2f };
        for (int i = 0; i < 4; i++)
        {
            var hub = made.WheelMounts[i];
            float inward = -MathF.Sign(hub.X);
            var o = root.Engine.CreateObject(wheels[i].Name.Replace("Wheel", "Strut"), root);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = made.Strut;
            r.Material = material;
            r.CastsShadow = false;
            r.Group = group;
            var strut = o.AddComponent<Strut>();
            strut.Wheel = wheels[i];
            strut.Group = group;
            strut.FootOffset = new Vector3(inward * (made.TyreWidth * 0.5f + 0.06f), 0f, 0f);
            strut.Top = hub + new Vector3(inward * (made.TyreWidth * 0.5f + 0.32f), made.WheelRadius * 1.45f, 0f);
        }
    }

    // ---- the four looks ----

    private static readonly Rgba Glass = new(0.42f, 0.58f, 0.7f, 0.38f);
    private static readonly Rgba Lens = Rgba.FromBytes(90, 14, 12);
    private static readonly Rgba Chrome = Rgba.FromBytes(196, 198, 204);

    private static (float, float, Vector3[], Vector3) Buggy(Parts p)
    {
        var m = p.Body;
        var paint = Rgba.FromBytes(245, 150, 30);
        var cage = Rgba.FromBytes(40, 40, 44);
        var dark = Rgba.FromBytes(70, 70, 75);
        float r = 0.46f;
        Panel(m, new Vector3(0, 0.55f, 0), new Vector3(1.5f, 0.35f, 3.0f), paint, 0.1f);                    // tub
        Panel(m, new Vector3(0, 0.78f, 1.15f), new Vector3(1.3f, 0.18f, 0.7f), paint, 0.07f, new Vector2(0.9f, 0.85f)); // nose
        Panel(m, new Vector3(0, 0.85f, -1.1f), new Vector3(1.2f, 0.45f, 0.8f), dark, 0.08f, new Vector2(0.9f, 0.9f)); // engine
        foreach (var z in new[] { -1.25f, -1.1f, -0.95f }) Panel(m, new Vector3(0, 1.09f, z), new Vector3(1.0f, 0.04f, 0.06f), cage, 0.015f); // cooling fins
        Panel(m, new Vector3(0, 0.82f, -0.05f), new Vector3(0.55f, 0.16f, 0.5f), Rgba.FromBytes(30, 30, 30), 0.05f);  // seat
        Panel(m, new Vector3(0, 1.1f, -0.3f), new Vector3(0.55f, 0.6f, 0.12f), Rgba.FromBytes(30, 30, 30), 0.05f);     // seat back
        foreach (var x in new[] { -0.78f, 0.78f })
            foreach (var z in new[] { 1.05f, -1.05f })
                Panel(m, new Vector3(x, 0.98f, z), new Vector3(0.42f, 0.06f, 0.95f), paint, 0.025f);           // mudguards
        Driver(m, new Vector3(0, 0.82f, -0.05f), 0.5f, Rgba.FromBytes(200, 60, 40), helmet: true);
        // open roll cage: four posts and a roof frame
        foreach (var x in new[] { -0.62f, 0.62f })
        {
            Tube(m, new Vector3(x, 0.7f, 0.55f), new Vector3(x * 0.9f, 1.75f, 0.2f), 0.05f, cage);
            Tube(m, new Vector3(x, 0.7f, -0.6f), new Vector3(x * 0.9f, 1.75f, -0.45f), 0.05f, cage);
            Tube(m, new Vector3(x * 0.9f, 1.75f, 0.2f), new Vector3(x * 0.9f, 1.75f, -0.45f), 0.05f, cage);
            Tube(m, new Vector3(x, 0.75f, -0.6f), new Vector3(x * 0.8f, 1.1f, -1.45f), 0.04f, cage);         // rear stays
        }
        Tube(m, new Vector3(-0.56f, 1.75f, 0.2f), new Vector3(0.56f, 1.75f, 0.2f), 0.05f, cage);
        Tube(m, new Vector3(-0.56f, 1.75f, -0.45f), new Vector3(0.56f, 1.75f, -0.45f), 0.05f, cage);
        Tube(m, new Vector3(-0.75f, 0.5f, 1.6f), new Vector3(0.75f, 0.5f, 1.6f), 0.06f, cage); // bumper
        Tube(m, new Vector3(-0.5f, 0.5f, 1.6f), new Vector3(-0.4f, 0.8f, 1.5f), 0.04f, cage);
        Tube(m, new Vector3(0.5f, 0.5f, 1.6f), new Vector3(0.4f, 0.8f, 1.5f), 0.04f, cage);
        foreach (var x in new[] { -0.4f, 0.4f })
        {
            Panel(m, new Vector3(x, 0.9f, 1.49f), new Vector3(0.28f, 0.2f, 0.06f), Chrome, 0.02f);
            Panel(p.Lights, new Vector3(x, 0.9f, 1.525f), new Vector3(0.22f, 0.14f, 0.03f), Rgba.White, 0.02f);
            Panel(m, new Vector3(x * 1.2f, 0.85f, -1.5f), new Vector3(0.2f, 0.12f, 0.04f), Lens, 0.015f);
            Panel(p.BrakeLights, new Vector3(x * 1.2f, 0.85f, -1.525f), new Vector3(0.16f, 0.08f, 0.02f), Rgba.White, 0.01f);
        }
        return (r, 0.36f, Mounts(0.95f, 1.05f, -1.05f, r), new Vector3(1.6f, 1.2f, 3.2f));
    }

    private static (float, float, Vector3[], Vector3) Jeep(Parts p)
    {
        var m = p.Body;
        var paint = Rgba.FromBytes(96, 112, 60);
        var dark = Rgba.FromBytes(35, 38, 30);
        float r = 0.44f;
        Panel(m, new Vector3(0, 0.85f, 0), new Vector3(1.75f, 0.7f, 3.8f), paint, 0.09f);                  // body
        Panel(m, new Vector3(0, 1.22f, 1.35f), new Vector3(1.6f, 0.12f, 1.0f), paint, 0.05f, new Vector2(0.96f, 0.95f)); // bonnet top
        foreach (var x in new[] { -0.95f, 0.95f })
            foreach (var z in new[] { 1.3f, -1.25f })
                Panel(m, new Vector3(x, 1.12f, z), new Vector3(0.26f, 0.1f, 1.05f), dark, 0.035f);             // flared arches
        Panel(m, new Vector3(0, 1.2f, -0.25f), new Vector3(1.5f, 0.06f, 1.6f), Rgba.FromBytes(50, 46, 38), 0.02f); // cabin floor seen from above
        Panel(m, new Vector3(-0.4f, 1.35f, -0.45f), new Vector3(0.5f, 0.55f, 0.1f), dark, 0.04f);             // seat backs
        Panel(m, new Vector3(0.4f, 1.35f, -0.45f), new Vector3(0.5f, 0.55f, 0.1f), dark, 0.04f);
        Driver(m, new Vector3(-0.4f, 0.95f, -0.25f), 0.5f, Rgba.FromBytes(180, 150, 100), helmet: false);
        Panel(p.Glass, new Vector3(0, 1.55f, 0.75f), new Vector3(1.5f, 0.55f, 0.04f), Glass, 0.01f);        // windscreen
        Panel(m, new Vector3(0, 1.84f, 0.75f), new Vector3(1.64f, 0.06f, 0.08f), dark, 0.02f);               // its frame
        Panel(m, new Vector3(0, 1.27f, 0.75f), new Vector3(1.64f, 0.06f, 0.08f), dark, 0.02f);
        Panel(m, new Vector3(0, 1.88f, -0.45f), new Vector3(1.72f, 0.08f, 2.4f), dark, 0.04f);               // soft top
        foreach (var x in new[] { -0.82f, 0.82f })
        {
            foreach (var z in new[] { 0.75f, -1.6f })
                Panel(m, new Vector3(x, 1.55f, z), new Vector3(0.07f, 0.7f, 0.07f), dark, 0.02f);
            Panel(m, new Vector3(x * 1.08f, 0.7f, 0f), new Vector3(0.12f, 0.08f, 1.3f), dark, 0.02f);         // side step
        }
        Panel(m, new Vector3(0, 0.95f, 1.92f), new Vector3(1.3f, 0.4f, 0.05f), dark, 0.02f);                 // grille
        for (int i = -3; i <= 3; i++) Panel(m, new Vector3(i * 0.13f, 0.95f, 1.95f), new Vector3(0.05f, 0.34f, 0.03f), paint, 0.01f); // slots
        Panel(m, new Vector3(0, 0.5f, 2.0f), new Vector3(1.9f, 0.16f, 0.16f), dark, 0.04f);                  // bumper
        Panel(m, new Vector3(0, 0.5f, -1.95f), new Vector3(1.8f, 0.14f, 0.14f), dark, 0.04f);
        // The spare on the back, its axle along Z.
        var spareAt = Matrix4x4.CreateTranslation(0, 1.05f, -2.05f);
        if (_plain) m.Append(Primitives.Cylinder(0.4f, 0.25f, 14, dark), Matrix4x4.CreateRotationX(MathF.PI / 2) * spareAt);
        else m.Append(BodyPanels.Tyre(0.4f, 0.25f, Chrome), Matrix4x4.CreateRotationY(MathF.PI / 2) * spareAt);
        foreach (var x in new[] { -0.55f, 0.55f })
        {
            m.Append(Primitives.Cylinder(0.16f, 0.05f, 12, Chrome), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, 1.0f, 1.945f));
            p.Lights.Append(Primitives.Cylinder(0.13f, 0.03f, 12, Rgba.White), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, 1.0f, 1.975f));
            Panel(m, new Vector3(x * 1.35f, 0.95f, -1.91f), new Vector3(0.14f, 0.24f, 0.04f), Lens, 0.015f);
            Panel(p.BrakeLights, new Vector3(x * 1.35f, 0.95f, -1.935f), new Vector3(0.1f, 0.2f, 0.02f), Rgba.White, 0.01f);
        }
        return (r, 0.32f, Mounts(0.86f, 1.3f, -1.25f, r), new Vector3(1.8f, 1.5f, 4.0f));
    }

    private static (float, float, Vector3[], Vector3) Pickup(Parts p)
    {
        var m = p.Body;
        var paint = Rgba.FromBytes(190, 40, 40);
        var dark = Rgba.FromBytes(30, 30, 34);
        float r = 0.47f;
        Panel(m, new Vector3(0, 0.9f, 0.2f), new Vector3(1.9f, 0.6f, 4.8f), paint, 0.11f);                 // chassis body
        Panel(m, new Vector3(0, 1.24f, 1.95f), new Vector3(1.8f, 0.1f, 1.1f), paint, 0.05f, new Vector2(0.95f, 0.9f)); // bonnet
        // The cab as a frame with glass, so the driver shows through it.
        Cab(p, paint, new Vector3(0.9f, 1.2f, -0.28f), new Vector3(-0.9f, 1.93f, 1.4f), 0.24f);
        Driver(m, new Vector3(-0.42f, 1.08f, 0.55f), 0.45f, Rgba.FromBytes(60, 90, 150), helmet: false);
        foreach (var x in new[] { -0.42f, 0.42f }) Panel(m, new Vector3(x, 1.45f, 0.3f), new Vector3(0.5f, 0.55f, 0.1f), dark, 0.04f); // seat backs
        Panel(m, new Vector3(0, 1.35f, -1.4f), new Vector3(1.9f, 0.3f, 0.08f), paint, 0.03f);               // bed walls
        Panel(m, new Vector3(0.92f, 1.35f, -0.9f), new Vector3(0.08f, 0.3f, 1.9f), paint, 0.03f);
        Panel(m, new Vector3(-0.92f, 1.35f, -0.9f), new Vector3(0.08f, 0.3f, 1.9f), paint, 0.03f);
        Panel(m, new Vector3(0, 1.35f, -1.85f), new Vector3(1.9f, 0.3f, 0.08f), paint, 0.03f);
        Panel(m, new Vector3(0, 1.21f, -0.9f), new Vector3(1.76f, 0.04f, 1.84f), Rgba.FromBytes(60, 58, 56), 0.01f); // bed floor
        foreach (var x in new[] { -1f, 1f })
            foreach (var z in new[] { 1.6f, -1.35f })
                Panel(m, new Vector3(x * 0.99f, 1.18f, z), new Vector3(0.16f, 0.1f, 1.1f), dark, 0.035f);      // arches
        Panel(m, new Vector3(0, 0.95f, 2.6f), new Vector3(1.5f, 0.32f, 0.06f), dark, 0.02f);                // grille
        Panel(m, new Vector3(0, 0.55f, 2.65f), new Vector3(2.0f, 0.2f, 0.18f), Chrome, 0.06f);
        Panel(m, new Vector3(0, 0.55f, -2.25f), new Vector3(2.0f, 0.2f, 0.18f), dark, 0.06f);
        foreach (var x in new[] { -0.65f, 0.65f })
        {
            Panel(m, new Vector3(x, 1.05f, 2.6f), new Vector3(0.4f, 0.2f, 0.05f), Chrome, 0.02f);
            Panel(p.Lights, new Vector3(x, 1.05f, 2.63f), new Vector3(0.34f, 0.16f, 0.03f), Rgba.White, 0.02f);
            Panel(m, new Vector3(x * 1.35f, 1.2f, -2.21f), new Vector3(0.18f, 0.3f, 0.04f), Lens, 0.015f);
            Panel(p.BrakeLights, new Vector3(x * 1.35f, 1.2f, -2.235f), new Vector3(0.14f, 0.26f, 0.02f), Rgba.White, 0.01f);
        }
        return (r, 0.34f, Mounts(0.92f, 1.6f, -1.35f, r), new Vector3(2.0f, 1.7f, 5.0f));
    }

    private static (float, float, Vector3[], Vector3) Truck(Parts p)
    {
        var m = p.Body;
        var paint = Rgba.FromBytes(40, 90, 170);
        var dark = Rgba.FromBytes(28, 30, 34);
        var cargo = Rgba.FromBytes(200, 190, 170);
        float r = 0.62f;
        Panel(m, new Vector3(0, 0.95f, 0), new Vector3(2.1f, 0.4f, 6.4f), dark, 0.06f);                    // frame
        Panel(m, new Vector3(0, 1.55f, 2.2f), new Vector3(2.4f, 0.8f, 1.9f), paint, 0.12f);                // cab below the windows
        Cab(p, paint, new Vector3(1.2f, 1.95f, 1.3f), new Vector3(-1.2f, 2.75f, 3.15f), 0.3f);
        Driver(m, new Vector3(-0.55f, 1.78f, 2.3f), 0.5f, Rgba.FromBytes(230, 200, 60), helmet: false);
        Panel(m, new Vector3(-0.55f, 2.1f, 1.95f), new Vector3(0.6f, 0.7f, 0.12f), dark, 0.04f);           // seat back
        Panel(m, new Vector3(0, 1.45f, 3.18f), new Vector3(2.0f, 0.5f, 0.05f), dark, 0.02f);                // grille
        for (int i = -4; i <= 4; i++) Panel(m, new Vector3(i * 0.2f, 1.45f, 3.21f), new Vector3(0.06f, 0.42f, 0.03f), Chrome, 0.01f);
        Panel(m, new Vector3(0, 2.2f, -0.9f), new Vector3(2.5f, 2.1f, 4.0f), cargo, 0.08f);                 // box body
        for (int i = 0; i < 7; i++)
            foreach (var x in new[] { -1.26f, 1.26f })
                Panel(m, new Vector3(x, 2.2f, -2.7f + i * 0.6f), new Vector3(0.04f, 2.0f, 0.08f), BodyPanels.Shade(cargo, 0.8f), 0.015f); // ribs
        Panel(m, new Vector3(0, 3.3f, -0.9f), new Vector3(2.5f, 0.1f, 4.0f), paint, 0.04f);
        Panel(m, new Vector3(0, 2.2f, -2.92f), new Vector3(2.3f, 1.9f, 0.04f), BodyPanels.Shade(cargo, 0.88f), 0.01f); // doors
        Panel(m, new Vector3(0, 0.75f, 3.3f), new Vector3(2.5f, 0.3f, 0.25f), dark, 0.07f);                 // bumper
        foreach (var x in new[] { -1.3f, 1.3f })
        {
            foreach (var z in new[] { 2.1f, -1.9f })
                Panel(m, new Vector3(x * 0.92f, 1.32f, z), new Vector3(0.35f, 0.08f, 1.5f), dark, 0.03f);     // wings over the wheels
            Panel(m, new Vector3(x, 2.35f, 2.9f), new Vector3(0.08f, 0.3f, 0.05f), Chrome, 0.02f);          // mirrors
            m.Append(Primitives.Cylinder(0.09f, 1.4f, 8, Chrome), Matrix4x4.CreateTranslation(x * 0.9f, 2.6f, 1.35f)); // stacks
        }
        foreach (var x in new[] { -0.8f, 0.8f })
        {
            Panel(m, new Vector3(x, 1.35f, 3.19f), new Vector3(0.42f, 0.28f, 0.05f), Chrome, 0.02f);
            Panel(p.Lights, new Vector3(x, 1.35f, 3.22f), new Vector3(0.35f, 0.22f, 0.03f), Rgba.White, 0.02f);
            Panel(m, new Vector3(x * 1.3f, 0.95f, -3.22f), new Vector3(0.3f, 0.18f, 0.05f), Lens, 0.015f);
            Panel(p.BrakeLights, new Vector3(x * 1.3f, 0.95f, -3.25f), new Vector3(0.26f, 0.14f, 0.02f), Rgba.White, 0.01f);
        }
        return (r, 0.5f, Mounts(1.05f, 2.1f, -1.9f, r), new Vector3(2.5f, 2.6f, 6.6f));
    }

    /// <summary>
    /// A cab from corner A (right, sill, back) to B (left, roof, front): the roof, the back wall, pillars and glass
    /// all round, the windscreen leaning back by LEAN metres at the top.
    /// </summary>
    private static void Cab(Parts p, Rgba paint, Vector3 a, Vector3 b, float lean)
    {
        var m = p.Body;
        float hx = MathF.Abs(a.X), y0 = a.Y, y1 = b.Y, z0 = a.Z, z1 = b.Z;
        float roofZ1 = z1 - lean;
        Panel(m, new Vector3(0, y1 - 0.05f, (z0 + roofZ1) / 2f), new Vector3(hx * 2f - 0.06f, 0.1f, roofZ1 - z0), paint, 0.04f);
        Panel(m, new Vector3(0, (y0 + y1) / 2f, z0 + 0.05f), new Vector3(hx * 2f - 0.06f, y1 - y0, 0.1f), paint, 0.04f);
        foreach (var s in new[] { -1f, 1f })
        {
            float x = s * (hx - 0.05f);
            Tube(m, new Vector3(x, y0, z1), new Vector3(x, y1 - 0.08f, roofZ1), 0.05f, paint);           // windscreen pillars
            Tube(m, new Vector3(x, y0, z0 + 0.1f), new Vector3(x, y1 - 0.08f, z0 + 0.1f), 0.05f, paint);
            Tube(m, new Vector3(x, y0, (z0 + z1) / 2f), new Vector3(x, y1 - 0.08f, (z0 + roofZ1) / 2f), 0.04f, paint);
            Pane(p.Glass, new Vector3(x, y0, z0 + 0.12f), new Vector3(x, y0, z1 - 0.02f), new Vector3(x, y1 - 0.1f, roofZ1 - 0.02f),
                new Vector3(x, y1 - 0.1f, z0 + 0.12f), new Vector3(s, 0, 0));
        }
        Pane(p.Glass, new Vector3(-hx + 0.08f, y0, z1), new Vector3(hx - 0.08f, y0, z1), new Vector3(hx - 0.08f, y1 - 0.1f, roofZ1),
            new Vector3(-hx + 0.08f, y1 - 0.1f, roofZ1), Vector3.Normalize(new Vector3(0, lean, y1 - y0)));
    }

    // A pane seen from both sides: glass is drawn with its back faces culled like everything else.
    private static void Pane(MeshData glass, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
    {
        Primitives.Quad(glass, a, b, c, d, n, Glass);
        Primitives.Quad(glass, a, b, c, d, -n, Glass);
    }

    // ---- helpers ----

    /// <summary>The meshes one look is built into.</summary>
    private readonly record struct Parts(MeshData Body, MeshData Lights, MeshData BrakeLights, MeshData Glass);

    private static Vector3[] Mounts(float halfTrack, float front, float rear, float radius) => new[]
    {
        new Vector3(-halfTrack, radius, front), new Vector3(halfTrack, radius, front),
        new Vector3(-halfTrack, radius, rear), new Vector3(halfTrack, radius, rear),
    };

    private static void Panel(MeshData m, Vector3 centre, Vector3 size, Rgba colour, float bevel, Vector2? top = null)
    {
        if (_plain) m.Append(Primitives.Box(size, colour), Matrix4x4.CreateTranslation(centre));
        else BodyPanels.Panel(m, centre, size, colour, bevel, top);
    }

    private static void Driver(MeshData m, Vector3 seat, float reach, Rgba shirt, bool helmet)
    {
        if (!_plain) BodyPanels.Driver(m, seat, reach, shirt, helmet);
    }

    private static void Tube(MeshData m, Vector3 a, Vector3 b, float radius, Rgba colour) => BodyPanels.Limb(m, a, b, radius, colour);

    /// <summary>The tyre and hub with fewer sides and no tread, for wheels a few pixels across.</summary>
    private static MeshData FarWheelMesh(float radius, float width)
    {
        var m = new MeshData("FarWheel");
        var turn = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        m.Append(Primitives.Cylinder(radius * 1.02f, width, 10, Rgba.FromBytes(30, 30, 32), flat: true), turn);
        m.Append(Primitives.Cylinder(radius * 0.55f, width + 0.02f, 6, Rgba.FromBytes(170, 170, 175), flat: true), turn);
        return m;
    }

    /// <summary>The tyre and rim; the axle is X so the wheel spins about its local X.</summary>
    private static MeshData WheelMesh(float radius, float width, Rgba rim) => BodyPanels.Tyre(radius, width, rim);
}
