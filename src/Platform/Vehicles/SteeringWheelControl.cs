using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Platform.Vehicles;

/// <summary>An on-screen steering wheel: drag it round with the pointer; let go and it springs back to centre.</summary>
public sealed class SteeringWheelControl : Component
{
    private bool _dragging;
    private float _lastPointerAngle;

    /// <summary>Degrees turned, positive clockwise (to the right).</summary>
    public float Angle { get; set; }

    /// <summary>Turn that gives full steering, degrees either way.</summary>
    public float MaxAngle { get; set; } = 180f;

    /// <summary>Degrees per second it turns back once let go.</summary>
    public float ReturnSpeed { get; set; } = 400f;

    /// <summary>Steering from -1 to 1.</summary>
    public float Steer => MaxAngle > 0 ? Math.Clamp(Angle / MaxAngle, -1f, 1f) : 0f;

    public bool IsDragging => _dragging;

    /// <summary>A wheel picture that turns with <see cref="Angle"/>.</summary>
    public Picture CreatePicture() => new("steering wheel", (p, r, tint) =>
    {
        var c = r.Center;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        p.FillCircle(c, radius, tint);
        p.FillCircle(c, radius * 0.78f, new Rgba(0.12f, 0.12f, 0.14f, tint.A));
        float a = Angle * MathF.PI / 180f;
        for (int i = 0; i < 3; i++)
        {
            // Spokes at 90, 210 and 330 degrees, turned with the wheel (canvas Y points down).
            float s = a + (MathF.PI / 2f + i * 2f * MathF.PI / 3f);
            var tip = c + new Vector2(MathF.Cos(s), MathF.Sin(s)) * radius * 0.8f;
            p.Line(c, tip, radius * 0.14f, tint);
        }
        p.FillCircle(c, radius * 0.2f, tint);
        var top = c + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius * 0.9f;
        p.FillCircle(top, radius * 0.09f, new Rgba(1f, 0.55f, 0.1f, tint.A));
    });

    private long _polledFrame = -1;

    /// <summary>False: the pointer does not turn it (on-screen controls switched off).</summary>
    public bool TakesPointer { get; set; } = true;

    protected override void Update() => Poll();

    /// <summary>Reads the pointer once a frame; the driving controls call it so they see this frame's turn.</summary>
    public void Poll()
    {
        if (_polledFrame == Engine.Clock.FrameCount) return;
        _polledFrame = Engine.Clock.FrameCount;
        var input = Engine.Input;
        var ui = UiSystem.Of(Engine);
        var rect = GetComponent<UiRect>()?.ScreenRect;
        if (rect is not RectF r) return;
        var p = ui.PointerCanvas;
        if (input.MousePressed && TakesPointer && r.Contains(p))
        {
            _dragging = true;
            _lastPointerAngle = PointerAngle(r, p);
        }
        if (_dragging && input.MouseHeld)
        {
            float now = PointerAngle(r, p);
            float delta = now - _lastPointerAngle;
            if (delta > 180f) delta -= 360f;
            if (delta < -180f) delta += 360f;
            _lastPointerAngle = now;
            Angle = Math.Clamp(Angle + delta, -MaxAngle, MaxAngle);
            return;
        }
        _dragging = false;
        float step = ReturnSpeed * Time.UnscaledDeltaTime;
        Angle = MathF.Abs(Angle) <= step ? 0f : Angle - MathF.Sign(Angle) * step;
    }

    protected override void OnDisable()
    {
        _dragging = false;
        Angle = 0f;
    }

    // 0 at the top, growing clockwise.
    private static float PointerAngle(RectF r, Vector2 p)
    {
        var d = p - r.Center;
        return MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
    }
}
