/*
 * Adds driving commands and a speed check to the script runner. Register stores each handler under
 * its command word in ScriptRunner.Extensions, and a handler receives the runner and the words of
 * the line, with the command word itself at index 0. It returns null when the line succeeded, or a
 * message saying why it failed. Handlers check the shape of the line first and only then look up
 * objects through r.Query, whose error text they return unchanged.
 */
using System.Globalization;
using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;
using Offroad.Platform.Vehicles;

namespace Offroad.App.Automation;

/// <summary>
/// Script lines for driving: <c>hold OBJECT</c> and <c>release OBJECT</c> press and let go of an on-screen pedal or
/// arrow (the gas button); <c>teleport OBJECT TARGET</c> puts OBJECT where TARGET is, facing as it faces
/// (<c>#TAG</c>: the nearest active object with that tag); <c>expect-speed OBJECT MIN [MAX]</c> checks a
/// vehicle's speed in km/h; <c>autopilot on|off</c> lets the autopilot drive the player's vehicle.
/// </summary>
public static class VehicleCommands
{
    public static void Register()
    {
        ScriptRunner.Extensions["hold"] = (r, a) => Hold(r, a, press: true);
        ScriptRunner.Extensions["release"] = (r, a) => Hold(r, a, press: false);
        ScriptRunner.Extensions["teleport"] = Teleport;
        ScriptRunner.Extensions["expect-speed"] = ExpectSpeed;
        ScriptRunner.Extensions["autopilot"] = AutopilotLine;
    }

    private static string? AutopilotLine(ScriptRunner r, IReadOnlyList<string> a)
    {
        if (a.Count != 2 || a[1] is not ("on" or "off")) return "expected 'autopilot on' or 'autopilot off'";
        AutopilotSwitch.Of(r.Engine).Enabled = a[1] == "on";
        return null;
    }

    /// <summary>
    /// Press and release share the lookup and the checks. The button stays pressed after a hold
    /// line until something releases it, so a script pairs the two lines.
    /// </summary>
    private static string? Hold(ScriptRunner r, IReadOnlyList<string> a, bool press)
    {
        string cmd = press ? "hold" : "release";
        if (a.Count != 2) return $"expected '{cmd} OBJECT'";
        if (!r.Query.TryFind(a[1], out var obj, out var err)) return err;
        var button = obj.GetComponent<HoldButton>();
        if (button == null) return $"'{a[1]}' is not a hold button";
        // Only a press needs the button to be shown. A release skips this test, so a button hidden
        // while held can still be let go.
        if (press && !button.IsActiveAndEnabled) return $"cannot hold '{a[1]}': it is not shown";
        if (press) button.Press(); else button.Release();
        return null;
    }

    /// <summary>
    /// Reads the target's pose, moves the object, then snaps the cameras; nothing moves if either
    /// lookup fails. An object with a Body is moved through it, any other by its Transform.
    /// </summary>
    private static string? Teleport(ScriptRunner r, IReadOnlyList<string> a)
    {
        if (a.Count != 3) return "expected 'teleport OBJECT TARGET'";
        if (!r.Query.TryFind(a[1], out var obj, out var err)) return err;
        SceneObject? target;
        if (a[2].StartsWith('#'))
        {
            // The slice drops the marker: "#ramp" searches for the tag "ramp".
            target = Nearest(r, obj, a[2][1..]);
            if (target == null) return $"no active object tagged \"{a[2][1..]}\"";
        }
        else if (!r.Query.TryFind(a[2], out target, out err)) return err;
        var position = target.Transform.Position;
        var rotation = target.Transform.Rotation;
        var body = obj.GetComponent<Body>();
        if (body != null)
        {
            body.Teleport(position, rotation);
            if (obj.GetComponent<VehicleController>() != null)
            {
                // A vehicle arrives standing, as a player expects after a jump cut.
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
        else
        {
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
        }
        // This comes after the move so that cameras snap to the new place. Only cameras whose
        // target is exactly this object's Transform are touched, not those following a child of
        // it.
        foreach (var cam in r.Engine.FindComponents<FollowCamera>())
            if (cam.Target == obj.Transform) cam.Snap();
        return null;
    }

    /// <summary>
    /// Compares squared distances, which order the same as real ones: 3 and 4 units away compare as
    /// 9 and 16. The moved object is skipped, since it would win at distance 0 if it bore the tag.
    /// On a tie the first one found stays; null means no candidate.
    /// </summary>
    private static SceneObject? Nearest(ScriptRunner r, SceneObject from, string tag)
    {
        SceneObject? best = null;
        float bestD = float.MaxValue;
        foreach (var o in r.Engine.FindAllWithTag(tag))
        {
            if (o == from || !o.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(o.Transform.Position, from.Transform.Position);
            if (d < bestD) { bestD = d; best = o; }
        }
        return best;
    }

    /// <summary>
    /// Compares the speed at the moment the line runs, with both bounds included. For "expect-speed
    /// Car 20 40", 20 and 40 pass and 41.26 fails with "found 41.3".
    /// </summary>
    private static string? ExpectSpeed(ScriptRunner r, IReadOnlyList<string> a)
    {
        var inv = CultureInfo.InvariantCulture;
        if (a.Count is not (3 or 4) || !float.TryParse(a[2], NumberStyles.Float, inv, out float min)) return "expected 'expect-speed OBJECT MINKMH [MAXKMH]'";
        // Without a MAX word the upper bound stays infinite, which also selects the "at least"
        // wording below.
        float max = float.PositiveInfinity;
        if (a.Count == 4 && !float.TryParse(a[3], NumberStyles.Float, inv, out max)) return "expected 'expect-speed OBJECT MINKMH [MAXKMH]'";
        if (!r.Query.TryFind(a[1], out var obj, out var err)) return err;
        var v = obj.GetComponent<VehicleController>();
        if (v == null) return $"'{a[1]}' is not a vehicle";
        float speed = v.SpeedKmh;
        if (speed >= min && speed <= max) return null;
        string range = float.IsPositiveInfinity(max) ? $"at least {min.ToString(inv)}" : $"{min.ToString(inv)} to {max.ToString(inv)}";
        return $"expected the speed of {a[1]} to be {range} km/h, found {speed.ToString("0.0", inv)}";
    }
}
