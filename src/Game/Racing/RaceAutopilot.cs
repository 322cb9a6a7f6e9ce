using System.Numerics;
using Offroad.Platform.Vehicles;
using Offroad.Platform.Core;

namespace Offroad.Game.Racing;

/// <summary>
/// The autopilot in a race: hands the race's line to the shared <see cref="Autopilot"/> on the player's vehicle, which
/// drives it through the driving controls (so never before the countdown's Go), and adds what racing needs: the nitro
/// control on straights, let go before bends, the respawn button when the vehicle lies on its side or is stuck, and the way back to the track when the screen
/// offers it.
/// On with <c>--autopilot</c>, the script's <c>autopilot on</c>, or <c>set RaceAutopilot.engaged true</c>.
/// </summary>
public sealed class RaceAutopilot : Component
{
    public bool engaged;

    /// <summary>The racing line, in driving order.</summary>
    public List<Vector3> line = new();
    public bool loop = true;

    /// <summary>Half the road's width, metres: how far out it may go to pass.</summary>
    public float halfWidth = 6f;

    /// <summary>Metres between the middles of two cars side by side with room between.</summary>
    public const float PassingGap = 4.5f;

    /// <summary>Metres it keeps between its middle and a car beside it.</summary>
    public const float SideBySide = 3.5f;

    /// <summary>Speed it lets go of the nitro at, m/s: quick, but still a car it can steer on these roads.</summary>
    public const float CruiseLimit = 38f;

    private Autopilot? _driver;
    private int _index;
    private float _flipped;
    private float _side;
    private float _trafficGap = float.MaxValue, _closest = float.MaxValue;

    /// <summary>The shared autopilot driving the vehicle, once engaged.</summary>
    public Autopilot? Driver => _driver;

    /// <summary>Boosts it has fired.</summary>
    public int Boosts { get; private set; }

    protected override void Start()
    {
        var sw = AutopilotSwitch.Of(Engine);
        if (sw.Enabled) engaged = true;
        sw.Changed += OnSwitch;
    }

    protected override void OnDestroy() => AutopilotSwitch.Of(Engine).Changed -= OnSwitch;

    private void OnSwitch(bool on) => engaged = on;

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm?.ActivePlayer == null || line.Count < 2) return;
        if (!engaged)
        {
            if (_driver != null && _driver.Enabled) _driver.Enabled = false;
            return;
        }
        var v = gm.ActivePlayer.GetComponent<VehicleController>();
        if (v == null || !v.IsActiveAndEnabled) return;
        if (_driver == null) _driver = Attach(gm, v);
        if (!_driver.Enabled) _driver.Enabled = true;
        var controls = gm.mobileButtons;
        if (controls == null || !controls.IsActiveAndEnabled) return;

        _index = Nearest(v.Transform.Position, _index);
        var nos = gm.ActivePlayer.GetComponent<PlayerScript>()?.NosItems;
        float speed = v.ForwardSpeedKmh / 3.6f;
        if (nos != null)
        {
            float straight = StraightAhead(_index, 110f);
            // Not with a car close ahead: a boost then ends in its back.
            if (!nos.IsNosRun && _trafficGap > 60f && _closest > 20f && straight < 10f && speed > 12f && speed < CruiseLimit - 6f)
            {
                gm.NosDownPress();
                Boosts++;
            }
            else if (nos.IsNosRun && (straight > 20f || speed > CruiseLimit || _closest < 8f)) gm.NosUpPress();
        }
        // While boosting it may go past the engine's top speed; the bends still hold it back.
        _driver.MaxSpeedKmh = nos is { IsNosRun: true } ? CruiseLimit * 3.6f : v.Stats.TopSpeedKmh;

        Overtake(gm, v, speed);

        // Lost off the course or stuck, as the screen says: the way back it offers.
        if (gm.GetComponent<TrackReturn>() is { Offered: true }) gm.BackToTrack();
        // On its side or roof and not righting itself: the respawn button.
        if (v.Transform.Up.Y < 0.4f) { _flipped += Time.DeltaTime; if (_flipped > 1.5f) { _flipped = 0f; gm.Respawn(); } }
        else _flipped = 0f;
    }

    /// <summary>
    /// A slower car ahead in its way: moves across to a side of it that fits on the road and clear of cars beside it
    /// (the nearer side first) and goes by, or, with room on neither, holds the car's speed behind it instead of driving
    /// into its back.
    /// </summary>
    private void Overtake(GameManager gm, VehicleController v, float speed)
    {
        var pos = v.Transform.Position;
        var along = Flat(line[Wrap(_index + 1)] - line[_index]);
        if (along.LengthSquared() < 1e-4f) return;
        along = Vector3.Normalize(along);
        var right = Vector3.Cross(Vector3.UnitY, along);
        float mySide = Vector3.Dot(Flat(pos - line[_index]), right);
        float look = 12f + MathF.Max(0f, speed) * 1.6f;
        float edge = MathF.Max(0f, halfWidth - 1f);
        float gap = float.MaxValue, theirSide = 0f, theirSpeed = 0f;
        // How far across it may move without running into a car beside it.
        float lowest = -edge, highest = edge;
        float nearest = float.MaxValue;
        var opponents = gm.OpponentList();
        for (int k = 0; k < opponents.Count; k++)
        {
            var o = opponents[k];
            if (o == null || !o.ActiveInHierarchy) continue;
            // One stopped on the finish line is out of the race: the line is crossed past it or through it.
            var body = o.GetComponent<VehicleController>()?.Body;
            if (body == null || body.Drag > 1f) continue;
            var d = Flat(o.Transform.Position - pos);
            float ahead = Vector3.Dot(d, along);
            if (ahead < -8f || ahead > look) continue;
            float side = mySide + Vector3.Dot(d, right);
            if (MathF.Abs(side - mySide) < PassingGap + 2f) nearest = MathF.Min(nearest, MathF.Max(0f, ahead));
            float across = MathF.Abs(side - mySide);
            // Right behind it on its own line: no reason to move.
            if (ahead < 0f && across < 1.5f) continue;
            // Beside it: a wall on that side.
            if (ahead < 5f && across >= 1.5f)
            {
                if (across > PassingGap + 2f) continue;
                if (side > mySide) highest = MathF.Min(highest, side - SideBySide);
                else lowest = MathF.Max(lowest, side + SideBySide);
                continue;
            }
            if (ahead >= gap) continue;
            float closing = speed - Vector3.Dot(body.Velocity, along);
            // Only cars it is catching, or already close to, are in its way: in front of it or on the line it comes back to.
            if (closing < 0.5f && ahead > 12f) continue;
            if (MathF.Min(MathF.Abs(side - mySide), MathF.Abs(side)) > PassingGap + 0.5f) continue;
            gap = ahead;
            theirSide = side;
            theirSpeed = speed - closing;
        }

        float target = 0f;
        _trafficGap = gap;
        _closest = nearest;
        if (gap < float.MaxValue)
        {
            float left = theirSide - PassingGap, rightSide = theirSide + PassingGap;
            bool leftFits = left >= lowest, rightFits = rightSide <= highest;
            if (leftFits && (!rightFits || MathF.Abs(left - _side) <= MathF.Abs(rightSide - _side))) target = left;
            else if (rightFits) target = rightSide;
            else
            {
                // No room: stay behind it at its speed until the road opens.
                target = _side;
                if (gap < 16f) _driver!.MaxSpeedKmh = MathF.Min(_driver.MaxSpeedKmh, MathF.Max(10f, theirSpeed * 3.6f));
            }
        }
        if (lowest <= highest) target = Math.Clamp(target, lowest, highest);
        else target = _side; // boxed in: hold its place
        float rate = (gap < float.MaxValue ? 3f : 1.5f) * Time.DeltaTime;
        _side += Math.Clamp(target - _side, -rate, rate);
        _driver!.SideOffset = _side;
    }

    private Autopilot Attach(GameManager gm, VehicleController v)
    {
        var a = v.SceneObject.AddComponent<Autopilot>();
        a.Vehicle = v;
        a.Controls = gm.mobileButtons;
        a.MaxSpeedKmh = v.Stats.TopSpeedKmh;
        a.CornerGrip = 6f;
        a.PlannedDeceleration = 5f;
        a.GiveUp = gm.Respawn;
        a.SetPath(line, loop);
        return a;
    }

    private int Nearest(Vector3 pos, int from)
    {
        int best = from;
        float bestD = float.MaxValue;
        for (int k = -3; k < 12; k++)
        {
            int i = Wrap(from + k);
            float d = Flat(line[i] - pos).LengthSquared();
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>Most the heading turns, degrees, over the next DISTANCE metres.</summary>
    private float StraightAhead(int index, float distance)
    {
        float along = 0f, most = 0f;
        var start = Flat(line[Wrap(index + 1)] - line[index]);
        for (int k = 1; k < line.Count && along < distance; k++)
        {
            int i = Wrap(index + k);
            along += Flat(line[i] - line[Wrap(i - 1)]).Length();
            most = MathF.Max(most, AngleBetween(start, Flat(line[Wrap(i + 1)] - line[i])));
        }
        return most;
    }

    private int Wrap(int i)
    {
        int n = line.Count;
        return loop ? ((i % n) + n) % n : Math.Clamp(i, 0, n - 1);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        if (a.LengthSquared() < 1e-6f || b.LengthSquared() < 1e-6f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;
    }
}
