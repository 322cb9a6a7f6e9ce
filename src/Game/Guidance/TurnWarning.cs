using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Guidance;

/// <summary>
/// "SLOW DOWN" with chevrons toward the turn, shown while the car is too fast for a bend of the route within braking
/// reach, or for the way the arrow points (see <see cref="TurnCue"/>). Reads its <see cref="RouteGuide"/> after the
/// guide's step each frame; only while the arrow is shown.
/// </summary>
public sealed class TurnWarning : Component
{
    public const string Words = "SLOW DOWN";
    /// <summary>Seconds the cue stays up at least, so it does not blink on a bend's edge.</summary>
    public const float MinSeconds = 1f;

    public RouteGuide? Guide;
    public SceneObject? Cue;
    public Text? Label;
    /// <summary>Prompts in the same place that go first: while one shows, the cue stays down.</summary>
    public SceneObject?[] GivesWayTo = Array.Empty<SceneObject?>();

    /// <summary>1 while the cue shows for a turn to the right, -1 to the left, 0 while it is down.</summary>
    public int Side { get; private set; }

    private float _shownFor;
    private VehicleController? _car;
    private SceneObject? _carObject;

    /// <summary>Chevrons pointing to the cue's side, drawn when the frame is painted.</summary>
    public Picture Chevrons(bool leftEnd) => new(leftEnd ? "TurnChevronsLeft" : "TurnChevronsRight", (p, r, tint) =>
    {
        float dir = Side >= 0 ? 1f : -1f, h = r.Height * 0.42f, w = r.Height * 0.3f;
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        for (int i = -1; i <= 1; i++)
        {
            var tip = c + new Vector2((i * w * 1.1f + w * 0.5f) * dir, 0f);
            var back = tip - new Vector2(w * dir, 0f);
            p.FillTriangle(tip, back + new Vector2(0f, -h), back + new Vector2(0f, h), tint);
            // Cut out the back of the chevron so three read as arrows, not a bar.
            var notch = back + new Vector2(w * 0.45f * dir, 0f);
            p.FillTriangle(notch, back + new Vector2(0f, -h * 0.55f), back + new Vector2(0f, h * 0.55f), new Rgba(0.55f, 0.08f, 0.05f, tint.A));
        }
    });

    protected override void OnDisable()
    {
        Side = 0;
        Cue?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        var g = Guide;
        var vehicle = g?.VehicleOf?.Invoke();
        if (!ReferenceEquals(vehicle, _carObject)) (_carObject, _car) = (vehicle, vehicle?.GetComponent<VehicleController>());
        int side = 0;
        bool shown = Side != 0;
        if (g != null && g.IsActiveAndEnabled && g.Line is { } line && vehicle != null && _car != null)
        {
            float speed = MathF.Max(0f, _car.ForwardSpeedKmh / 3.6f);
            TurnCue.Bend? bend = null;
            // Bends only while on the route and going its way: off it, or past a missed checkpoint, the arrow leads.
            if (g.RouteDistance <= RouteGuide.OffRoute && !g.Missed)
                bend = TurnCue.Worst(line, g.Along, TurnCue.BrakingReach(speed, 0f) + TurnCue.Chord, speed, TurnCue.Give(shown));
            var to = g.Target - vehicle.Transform.Position;
            float targetDistance = new Vector2(to.X, to.Z).Length();
            side = TurnCue.Judge(speed, bend, targetDistance, g.Angle, shown);
        }
        _shownFor = shown ? _shownFor + Time.DeltaTime : 0f;
        // Held a moment once up, on its side, unless the guide is gone.
        if (side == 0 && shown && _shownFor < MinSeconds && g != null && g.IsActiveAndEnabled) side = Side;
        foreach (var o in GivesWayTo)
            if (o is { ActiveSelf: true }) side = 0;
        Side = side;
        if (Cue != null && Cue.ActiveSelf != (side != 0)) Cue.SetActive(side != 0);
        if (side != 0 && Label != null) Label.Color = (int)(_shownFor * 4f) % 2 == 0 ? new Rgba(1f, 0.62f, 0.15f, 1f) : Rgba.White;
    }
}
