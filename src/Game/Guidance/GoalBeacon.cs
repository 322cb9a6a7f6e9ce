using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;

namespace Offroad.Game.Guidance;

/// <summary>
/// A tall beam of light standing on the goal a <see cref="RouteGuide"/> leads to: orange on the next checkpoint, red
/// on one that was missed, green on the finish once it counts. Drawn only (no collider), two quads facing the camera.
/// It is seen from far off and over hills: far off it is drawn near the camera at a smaller size, which looks the
/// same from the camera (so no fog or hill on the way hides it), and it never grows thinner than a few pixels; close
/// by it fades, so it does not hide the road at the gate.
/// </summary>
public sealed class GoalBeacon : Component
{
    /// <summary>Metres the beam stands above its goal.</summary>
    public const float Height = 70f;
    /// <summary>Metres across the beam at its goal.</summary>
    public const float Width = 2.4f;
    /// <summary>The least the beam spans across the view, radians (about ten pixels of a 720-line window).</summary>
    public const float LeastAngularWidth = 0.014f;
    /// <summary>
    /// Beyond this many metres from the camera the beam is drawn this far off (smaller, the same to the eye): inside
    /// the fog's start, and near enough that only the slope beside the car can hide it, not the hills on the way.
    /// </summary>
    public const float DrawnWithin = 18f;
    /// <summary>Within this many metres (on the ground) the beam starts to fade, and is faintest at the gate.</summary>
    public const float FadeFrom = 45f, FadeTo = 10f;

    public static readonly Rgba CheckpointColour = new(1f, 0.62f, 0.15f), MissedColour = new(1f, 0.18f, 0.12f), FinishColour = new(0.3f, 1f, 0.45f);

    /// <summary>The guide whose goal the beam marks; the beam shows while the guide does.</summary>
    public RouteGuide? Guide;

    private MeshRenderer _renderer = null!;
    private Material _material = null!;

    /// <summary>The colour shown now (for tests and screenshots).</summary>
    public Rgba Colour { get; private set; }
    /// <summary>True while the beam is drawn.</summary>
    public bool Shown => _renderer.Enabled;

    /// <summary>A beam for GUIDE, in the 3D scene under PARENT (or at the root).</summary>
    public static GoalBeacon Create(Engine engine, RouteGuide guide, SceneObject? parent = null)
    {
        var o = engine.CreateObject("GoalBeacon", parent);
        var b = o.AddComponent<GoalBeacon>();
        b.Guide = guide;
        return b;
    }

    protected override void Awake()
    {
        _renderer = SceneObject.AddComponent<MeshRenderer>();
        _renderer.Mesh = _beams[0];
        _material = new Material(Rgba.White) { Transparent = true, Unlit = true };
        _renderer.Material = _material;
        _renderer.CastsShadow = false;
        // Placed within the fog's start each frame, so no distance cull applies.
        _renderer.AlwaysDraw = true;
        _renderer.Enabled = false;
        Engine.GetSystem(e => new BeaconPlacement(e));
    }

    /// <summary>Puts the beam where CAMERA sees it on its goal; called once the cameras have moved this frame.</summary>
    internal void Place(Camera? camera)
    {
        var g = Guide;
        bool show = camera != null && g != null && g.IsActiveAndEnabled && g.HasGoal;
        if (_renderer.Enabled != show) _renderer.Enabled = show;
        if (!show) return;
        var colour = g!.Missed ? MissedColour : g.GoalIsFinish ? FinishColour : CheckpointColour;
        var eye = camera!.Transform.Position;
        var foot = g.GoalPosition;
        var toFoot = foot - eye;
        float dist = MathF.Max(toFoot.Length(), 0.01f);
        float widen = MathF.Max(1f, dist * LeastAngularWidth / Width);
        var fog = RenderSettings.Of(Engine);
        float near = fog.FogEnabled && fog.FogEnd > fog.FogStart ? MathF.Min(fog.FogStart * 0.8f, DrawnWithin) : DrawnWithin;
        near = Math.Clamp(MathF.Min(near, camera.Far * 0.5f), 6f, DrawnWithin);
        float k = dist > near ? near / dist : 1f;
        Transform.Position = eye + toFoot * k;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-toFoot.X, -toFoot.Z));
        Transform.LocalScale = new Vector3(k * widen, k, k * widen);
        float flat = new Vector2(toFoot.X, toFoot.Z).Length();
        float alpha = 0.2f + 0.8f * Math.Clamp((flat - FadeTo) / (FadeFrom - FadeTo), 0f, 1f);
        if (g.Missed) alpha *= 0.75f + 0.25f * MathF.Sin((float)Time.RealTime * 6f);
        Colour = colour.WithAlpha(alpha);
        var mesh = _beams[g.Missed ? 1 : g.GoalIsFinish ? 2 : 0];
        if (_renderer.Mesh != mesh) _renderer.Mesh = mesh;
        _material.Color = Rgba.White.WithAlpha(alpha);
        // Its own light, so it reads at dusk and at night as by day.
        _material.Emission = new Rgba(colour.R * 0.3f, colour.G * 0.3f, colour.B * 0.3f);
    }

    // One beam of each colour: the colour is in the vertices, so the core can be white-hot in all three.
    private readonly MeshData[] _beams = { Beam(CheckpointColour), Beam(MissedColour), Beam(FinishColour) };

    // A soft outer beam and a bright core, fading toward the top, seen from both sides.
    private static MeshData Beam(Rgba colour)
    {
        var m = new MeshData("GoalBeacon");
        void Strip(float half, float bottomAlpha, float topAlpha, Rgba shade)
        {
            var n = -Vector3.UnitZ;
            var low = shade.WithAlpha(bottomAlpha);
            var high = shade.WithAlpha(topAlpha);
            int a = m.AddVertex(new Vector3(-half, 0f, 0f), n, low);
            int b = m.AddVertex(new Vector3(half, 0f, 0f), n, low);
            int c = m.AddVertex(new Vector3(half, Height, 0f), n, high);
            int d = m.AddVertex(new Vector3(-half, Height, 0f), n, high);
            m.AddTriangle(a, b, c); m.AddTriangle(a, c, d);
            m.AddTriangle(a, c, b); m.AddTriangle(a, d, c);
        }
        // Below full strength: the day's ambient and the emission add up, and a saturated orange turns yellow.
        Strip(Width * 0.5f, 0.6f, 0f, Scale(colour, 0.6f));
        Strip(Width * 0.16f, 1f, 0.3f, Scale(Rgba.Lerp(colour, Rgba.White, 0.35f), 0.75f));
        return m;
    }

    private static Rgba Scale(Rgba c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
