using System.Numerics;
using Offroad.Platform.Scenes;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Racing;

/// <summary>
/// Drives the player's vehicle round the race's line through the player's own controls: it writes the input the
/// driving controls give (only while they are shown, so never before the countdown's Go), fires the nitro control on
/// straights and lets go of it before bends, and presses the respawn button when the vehicle lies on its side.
/// </summary>
public sealed class RaceAutopilot : Component
{
    /// <summary>Driving now; a script sets it (<c>set RaceAutopilot.engaged true</c>), or the <c>--autopilot</c> switch.</summary>
    public bool engaged;

    /// <summary>The racing line, in driving order.</summary>
    public List<Vector3> line = new();
    public bool loop = true;

    /// <summary>Speed it takes a right-angle bend at, km/h.</summary>
    public float cornerKmh = 48f;
    /// <summary>Braking it plans with, m/s².</summary>
    public float deceleration = 5f;

    private int _index;
    private float _stuck, _reverse, _flipped;

    /// <summary>Boosts it has fired.</summary>
    public int Boosts { get; private set; }

    protected override void Start()
    {
        if (Engine.Options.Settings.ContainsKey("autopilot")) engaged = true;
    }

    protected override void LateUpdate()
    {
        var gm = GameManager.Instance;
        if (!engaged || gm?.ActivePlayer == null || line.Count < 2) return;
        var controls = gm.mobileButtons;
        if (controls == null || !controls.IsActiveAndEnabled) return;
        var v = gm.ActivePlayer.GetComponent<VehicleController>();
        if (v == null || v.Body == null) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;

        var pos = v.Transform.Position;
        _index = Nearest(pos, _index);
        float speed = v.ForwardSpeedKmh / 3.6f;
        float look = 7f + MathF.Max(0f, speed) * 0.45f;
        // Off the road: head back to the line first.
        var target = Flat(line[_index] - pos).Length() > 20f ? line[Wrap(_index + 2)] : Ahead(_index, pos, look);
        // Go round a car ahead in our path rather than into it.
        if (TryCarAhead(v, speed, out float across)) target += v.Transform.Right * (across > 0f ? -3.2f : 3.2f);
        var local = v.Transform.InverseTransformDirection(Flat(target - pos));
        float angle = MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
        float steer = Math.Clamp(angle / MathF.Max(v.Stats.MaxSteerDegrees * 0.8f, 1f), -1f, 1f);

        var nos = gm.ActivePlayer.GetComponent<PlayerScript>()?.NosItems;
        // A boost runs past the engine's top speed, up to its own limit.
        float top = nos is { IsNosRun: true } ? MathF.Max(nos.maxVelocity, v.Stats.TopSpeedKmh / 3.6f) : v.Stats.TopSpeedKmh / 3.6f;
        float allowed = Allowed(_index, speed, top);
        float throttle = speed < allowed - 1f ? 1f : speed > allowed + 2f ? 0f : 0.4f;
        float brake = speed > allowed + 3f ? Math.Clamp((speed - allowed) / 6f, 0.3f, 1f) : 0f;
        if (MathF.Abs(angle) > 60f && speed > 8f) { throttle = 0.2f; brake = MathF.Max(brake, 0.3f); }

        Nitro(gm, nos, speed, Allowed(_index, speed, 50f));

        // Wedged against something: back out, steering the other way.
        if (_reverse > 0f) { _reverse -= dt; throttle = -1f; steer = -steer; brake = 0f; }
        else if (throttle > 0.3f && MathF.Abs(v.SpeedKmh) < 3f)
        {
            _stuck += dt;
            if (_stuck > 2f) { _stuck = 0f; _reverse = 1.4f; }
        }
        else _stuck = 0f;

        // On its side or roof and not righting itself: the respawn button.
        if (v.Transform.Up.Y < 0.4f) { _flipped += dt; if (_flipped > 1.5f) { _flipped = 0f; gm.Respawn(); } }
        else _flipped = 0f;

        VehicleSettings.Of(Engine).PlayerInput = new VehicleInput(throttle, steer, brake).Clamped();
    }

    /// <summary>Speed it lets go of the nitro at, m/s: quick, but still a car it can steer on these roads.</summary>
    public const float CruiseLimit = 38f;

    private void Nitro(GameManager gm, NosFunc? nos, float speed, float allowed)
    {
        if (nos == null) return;
        float straight = StraightAhead(_index, 110f);
        if (!nos.IsNosRun && straight < 10f && speed > 12f && speed < CruiseLimit - 6f && allowed > speed + 8f)
        {
            gm.NosDownPress();
            Boosts++;
        }
        else if (nos.IsNosRun && (straight > 20f || speed > allowed || speed > CruiseLimit)) gm.NosUpPress();
    }

    private bool TryCarAhead(VehicleController self, float speed, out float across)
    {
        across = 0f;
        float best = 12f + MathF.Max(0f, speed) * 1.2f;
        bool found = false;
        var pos = self.Transform.Position;
        var fwd = self.Transform.Forward;
        var right = self.Transform.Right;
        foreach (var o in VehicleSettings.Of(Engine).Vehicles)
        {
            if (o == self) continue;
            var d = o.Transform.Position - pos;
            float ahead = Vector3.Dot(d, fwd), side = Vector3.Dot(d, right);
            if (ahead <= 1f || ahead > best || MathF.Abs(side) > 2.8f) continue;
            // Only cars we are closing on.
            if (Vector3.Dot(o.Body.Velocity, fwd) > speed - 1f) continue;
            best = ahead;
            across = side;
            found = true;
        }
        return found;
    }

    private int Nearest(Vector3 pos, int from)
    {
        int n = line.Count, best = from;
        float bestD = float.MaxValue;
        for (int k = -3; k < 12; k++)
        {
            int i = Wrap(from + k);
            float d = Flat(line[i] - pos).LengthSquared();
            if (d < bestD) { bestD = d; best = i; }
        }
        // Lost the thread (a respawn, a long slide): look further along and back, but never across the infield to
        // another part of the lap, which would cut the course and miss the line.
        if (bestD > 30f * 30f)
            for (int k = -30; k <= 12; k++)
            {
                int i = Wrap(from + k);
                float d = Flat(line[i] - pos).LengthSquared();
                if (d < bestD) { bestD = d; best = i; }
            }
        return best;
    }

    private Vector3 Ahead(int index, Vector3 pos, float distance)
    {
        var p = line[index];
        for (int k = 1; k < line.Count; k++)
        {
            var q = line[Wrap(index + k)];
            if (!loop && index + k >= line.Count) return line[^1];
            if (Flat(q - pos).Length() >= distance) return q;
            p = q;
        }
        return p;
    }

    /// <summary>The speed, m/s, that lets it slow in time for every bend over the next stretch.</summary>
    private float Allowed(int index, float speed, float top)
    {
        float allowed = top;
        float corner = cornerKmh / 3.6f;
        float along = 0f;
        float reach = 25f + speed * speed / (2f * deceleration);
        for (int k = 1; k < line.Count && along < reach; k++)
        {
            int i = Wrap(index + k);
            if (!loop && index + k + 1 >= line.Count) break;
            along += Flat(line[i] - line[Wrap(i - 1)]).Length();
            float bend = Turn(i, 2);
            float bendSpeed = top + (corner - top) * Math.Clamp(bend / 70f, 0f, 1.3f);
            bendSpeed = MathF.Max(bendSpeed, corner * 0.55f);
            allowed = MathF.Min(allowed, MathF.Sqrt(bendSpeed * bendSpeed + 2f * deceleration * along));
        }
        return allowed;
    }

    /// <summary>Heading change, degrees, over the next DISTANCE metres.</summary>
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

    private float Turn(int i, int span) =>
        AngleBetween(Flat(line[i] - line[Wrap(i - span)]), Flat(line[Wrap(i + span)] - line[i]));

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
