using System.Numerics;

namespace Offroad.Game.Guidance;

/// <summary>
/// When to tell a player to slow down for a turn: the route arrow only swings once the turn is a second away, and
/// at 80-100 km/h the car's turning circle is far too wide by then. Two things are read: the sharpest bend of the
/// route within braking reach ahead, and the arrow's own target when it is so close and so far round that the car
/// would circle it at this speed. Speeds in metres a second, angles in radians (positive to the right).
/// </summary>
public static class TurnCue
{
    /// <summary>
    /// Metres of route each side of a point over which its bend is measured: long enough that a kink where a route
    /// leaves a road reads as the corner a car cuts, short enough to find a hairpin.
    /// </summary>
    public const float Chord = 20f;
    /// <summary>Sideways pull, m/s2, a player on the keys holds comfortably through a bend on the keys (under half of what the tyres give).</summary>
    public const float Comfortable = 4.5f;
    /// <summary>Braking a player starts with, m/s2 (well short of the brakes' most), and seconds to see the cue and act.</summary>
    public const float Braking = 6f, Reaction = 1.5f;
    /// <summary>Bends gentler than this, radians over two chords, never call for the cue.</summary>
    public const float GentleTurn = 0.1f;
    /// <summary>The arrow further round than this, radians, is a turn to make now.</summary>
    public const float WideArrow = 0.6f;
    /// <summary>The arrow further round than this, radians, gives the chevrons its side: they never point against it.</summary>
    public const float ArrowSide = 0.2f;
    /// <summary>Speed over the safe one, m/s, before the cue shows; it goes when the car is within the safe speed plus half of it.</summary>
    public const float Margin = 2f;
    /// <summary>Metres of route looked along for bends, at most.</summary>
    public const float MaxLook = 160f;

    /// <summary>A bend ahead: metres to its middle, its turn (signed), and the speed it can be taken at.</summary>
    public readonly record struct Bend(float Distance, float Turn, float SafeSpeed);

    /// <summary>The speed, m/s, at which the car can follow a circle of RADIUS metres.</summary>
    public static float SafeSpeed(float radius) => MathF.Sqrt(Comfortable * MathF.Max(radius, 0f));

    /// <summary>The turn, signed, at S metres along: between the chord leading to it and the one leading on.</summary>
    public static float TurnAt(RouteLine line, float s)
    {
        var a = line.PointAt(s - Chord);
        var b = line.PointAt(s);
        var c = line.PointAt(s + Chord);
        var u = new Vector2(b.X - a.X, b.Z - a.Z);
        var v = new Vector2(c.X - b.X, c.Z - b.Z);
        if (u.LengthSquared() < 1f || v.LengthSquared() < 1f) return 0f;
        // Right of travel on the ground (x, z) is (z, -x) of the heading: the cross product's sign flips.
        float cross = u.X * v.Y - u.Y * v.X, dot = Vector2.Dot(u, v);
        return -MathF.Atan2(cross, dot);
    }

    /// <summary>
    /// The bend between ALONG and ALONG + AHEAD metres that needs the most braking from SPEED: the one whose safe
    /// speed is lowest for the room left to brake in. Null when every bend on the way can be taken at this speed
    /// less GIVE (see <see cref="Give"/>).
    /// </summary>
    public static Bend? Worst(RouteLine line, float along, float ahead, float speed, float give = 0f)
    {
        Bend? worst = null;
        float worstNeed = 0f;
        float end = MathF.Min(line.Length - Chord * 0.5f, along + MathF.Min(ahead, MaxLook));
        for (float s = along; s <= end; s += 2f)
        {
            float turn = TurnAt(line, s);
            if (MathF.Abs(turn) < GentleTurn) continue;
            float safe = SafeSpeed(Chord / MathF.Abs(turn));
            if (speed <= safe + give) continue;
            float d = s - along;
            // How much of the room to brake in this bend takes: over 1 it cannot be made in time.
            float need = BrakingReach(speed, safe) / MathF.Max(d, 1f);
            if (need > worstNeed) { worstNeed = need; worst = new Bend(d, turn, safe); }
        }
        return worst;
    }

    /// <summary>Speed over the safe one, m/s, that raises the cue, or keeps it up once SHOWN.</summary>
    public static float Give(bool shown) => shown ? Margin * 0.5f : Margin;

    /// <summary>Metres a player covers from SPEED to SAFE: the reaction, then steady braking.</summary>
    public static float BrakingReach(float speed, float safe) =>
        speed * Reaction + MathF.Max(0f, speed * speed - safe * safe) / (2f * Braking);

    /// <summary>
    /// The speed, m/s, at which the car can still turn to a target DISTANCE metres away at ANGLE off its heading: the
    /// circle through it that the car's heading touches, or, for a target behind, a turn round
    /// within half its distance (a quarter straight behind).
    /// Infinite when the target is near enough straight ahead.
    /// </summary>
    public static float SpeedToReach(float distance, float angle)
    {
        float a = MathF.Abs(angle);
        if (a < WideArrow) return float.PositiveInfinity;
        // Behind, going round the circle through it would be most of a lap: a player turns round tighter, slower.
        float radius = a >= MathF.PI / 2f ? distance / 2f * (1.5f - a / MathF.PI) : distance / (2f * MathF.Sin(a));
        return SafeSpeed(radius);
    }

    /// <summary>
    /// Whether to show the cue, and to which side: for a BEND ahead within braking reach of SPEED, or for the arrow
    /// (its target TARGETDISTANCE metres away at ARROWANGLE) too far round to make at this speed. SHOWN keeps a cue up
    /// until the car is within the safe speed plus half the margin. 0 for no cue, 1 a turn to the right, -1 to the left.
    /// The side is the arrow's once it points a little off ahead: a car facing across the route turns toward the
    /// arrow, whichever way the route bends further on.
    /// </summary>
    public static int Judge(float speed, Bend? bend, float targetDistance, float arrowAngle, bool shown)
    {
        float give = Give(shown);
        int arrowSide = arrowAngle >= 0f ? 1 : -1;
        if (speed > SpeedToReach(targetDistance, arrowAngle) + give) return arrowSide;
        // A bend counts only while the car faces the route's way.
        if (bend is { } b && MathF.Abs(arrowAngle) < MathF.PI / 2f && speed > b.SafeSpeed + give
            && (shown || b.Distance <= BrakingReach(speed, b.SafeSpeed)))
            return MathF.Abs(arrowAngle) >= ArrowSide ? arrowSide : b.Turn >= 0f ? 1 : -1;
        return 0;
    }
}
