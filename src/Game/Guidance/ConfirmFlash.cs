using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;

namespace Offroad.Game.Guidance;

/// <summary>
/// A green tick that pops up and fades away: the confirmation that a checkpoint was driven through. Its object
/// stays on; only the drawing comes and goes, so it never hangs in the view like a goal to drive at.
/// </summary>
public sealed class ConfirmFlash : Component
{
    /// <summary>Seconds from the flash until the tick has faded out.</summary>
    public const float Seconds = 1.4f;
    private const float PopSeconds = 0.15f;

    private MeshRenderer? _renderer;
    private Material _material = null!;
    private float _age = float.MaxValue;
    private Vector3 _size = Vector3.One;

    /// <summary>0 to 1: how strongly the tick shows now.</summary>
    public float Strength { get; private set; }
    /// <summary>True while the tick is drawn.</summary>
    public bool Drawn => _renderer is { Enabled: true } && SceneObject.ActiveInHierarchy;

    /// <summary>A tick SIZE metres tall on OBJECT, drawn for a moment each time it flashes.</summary>
    public static ConfirmFlash AddTo(SceneObject obj, float size)
    {
        // The renderer first: an object that is off gets its components' creation step only when switched on.
        var r = obj.GetComponent<MeshRenderer>() ?? obj.AddComponent<MeshRenderer>();
        r.Mesh = Tick(size);
        r.Enabled = false;
        var f = obj.AddComponent<ConfirmFlash>();
        f._size = obj.Transform.LocalScale;
        return f;
    }

    protected override void Awake()
    {
        _renderer = SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        _material = new Material(Rgba.White) { Transparent = true, Unlit = true, Emission = new Rgba(0.2f, 0.85f, 0.3f) };
        _renderer.Material = _material;
        _renderer.CastsShadow = false;
        _renderer.Enabled = false;
    }

    // Switched on is the first confirmation.
    protected override void OnEnable() => Flash();

    /// <summary>Shows the tick again from full strength.</summary>
    public void Flash()
    {
        if (_renderer == null) return;
        _age = 0f;
        _renderer.Enabled = true;
        Show();
    }

    protected override void Update()
    {
        if (_renderer is not { Enabled: true }) return;
        // Real time: the tick fades during a pause too, it confirms rather than informs.
        _age += Time.UnscaledDeltaTime;
        if (_age >= Seconds) { _renderer.Enabled = false; Strength = 0f; return; }
        Show();
    }

    private void Show()
    {
        float pop = Math.Clamp(_age / PopSeconds, 0f, 1f);
        float fade = _age <= PopSeconds ? 1f : 1f - (_age - PopSeconds) / (Seconds - PopSeconds);
        Strength = Math.Clamp(MathF.Min(pop * 2f, 1f) * fade, 0f, 1f);
        _material.Color = new Rgba(0.3f, 1f, 0.4f, 0.9f * Strength);
        // A small overshoot as it appears.
        float scale = 0.7f + 0.45f * pop - 0.15f * MathF.Max(0f, pop * 2f - 1f);
        Transform.LocalScale = _size * scale;
    }

    // A check mark in the object's XY plane (facing back along +Z toward a camera it hangs in front of).
    private static MeshData Tick(float size)
    {
        var m = new MeshData("ConfirmTick");
        var n = -Vector3.UnitZ;
        float t = size * 0.14f;
        void Bar(Vector2 a, Vector2 b)
        {
            var d = Vector2.Normalize(b - a);
            var side = new Vector2(-d.Y, d.X) * t * 0.5f;
            int i0 = m.AddVertex(new Vector3(a - side, 0f), n), i1 = m.AddVertex(new Vector3(a + side, 0f), n);
            int i2 = m.AddVertex(new Vector3(b + side, 0f), n), i3 = m.AddVertex(new Vector3(b - side, 0f), n);
            m.AddTriangle(i0, i1, i2); m.AddTriangle(i0, i2, i3);
            m.AddTriangle(i0, i2, i1); m.AddTriangle(i0, i3, i2);
        }
        var corner = new Vector2(-0.1f, -0.35f) * size;
        Bar(new Vector2(-0.42f, 0.02f) * size, corner);
        Bar(corner, new Vector2(0.45f, 0.45f) * size);
        return m;
    }
}
