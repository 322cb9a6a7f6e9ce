/*
 * Puts vehicle models 0 to 3 through driving situations and checks the motion that comes out:
 * turning, leaning, climbing and hitting things. Each run builds its own HandlingRig, sets up any
 * wall or trunk, then mostly launches at a speed and holds it with a fixed steering value.
 * Callbacks passed to HoldSpeed gather extremes, sums or times into captured locals, and the
 * assertions read those once the drive is over. The wall and slope tests start without a launch,
 * on the gas alone.
 */
using System.Numerics;
using Offroad.Game.Content.Audio;
using Offroad.Game.Content.Sandbox;
using Offroad.Game.Content.Vehicles;
using Offroad.Game.Content.World;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Content.Vehicles;

/// <summary>What a player with on/off keys feels: taps that turn a little and straighten, a car that stays on its wheels, walls that stop it.</summary>
public class KeyboardHandlingTests
{
    /// <summary>
    /// Each index goes both to HandlingRig and to Name, so it has to be a valid position in
    /// VehicleCatalogue.All. A model whose index is not listed here gets no handling checks.
    /// </summary>
    public static TheoryData<int> Vehicles => new() { 0, 1, 2, 3 };

    private static string Name(int model) => VehicleCatalogue.All[model].DisplayName;

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void A_tap_of_the_key_at_80_kmh_turns_it_a_little_and_it_runs_straight_again_within_half_a_second(int model)
    {
        using var rig = new HandlingRig(model);
        rig.Launch(80f);
        // Read after the launch, so that only the turn from the tap and the coasting after it is
        // measured.
        float before = rig.Heading;
        rig.HoldSpeed(80f, 1f, 0.4f);
        // NaN stands for "has not straightened yet". A comparison with NaN is false, so a car that
        // never drops below 5 deg/s also fails the settled limit further down.
        float settled = float.NaN, t = 0f, after = 0f;
        rig.HoldSpeed(80f, 0f, 2f, () =>
        {
            t += HandlingRig.Step;
            // The sample that settles it only sets the time; the later ones feed the peak. A yaw
            // rate that falls under 5 and then swings back to 8 deg/s therefore leaves after at 8
            // and fails.
            if (float.IsNaN(settled)) { if (MathF.Abs(rig.YawRate) < 5f) settled = t; }
            else after = MathF.Max(after, MathF.Abs(rig.YawRate));
        });
        // Signed, and taken after the two seconds of coasting: a turn the wrong way comes out
        // negative and fails the range.
        float turned = rig.Heading - before;
        Assert.True(turned is >= 5f and <= 20f, $"{Name(model)}: a 0.4 s tap at 80 km/h turned it {turned:0.0} degrees");
        Assert.True(settled <= 0.5f, $"{Name(model)}: still turning at 5 deg/s or more {settled:0.00} s after the key came up");
        Assert.True(after < 5f, $"{Name(model)}: turned again at {after:0.0} deg/s once it had straightened (a lingering turn or an overshoot)");
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Knocked_aside_at_80_kmh_by_a_bump_it_runs_straight_again_at_once_and_stays_near_its_line(int model)
    {
        using var rig = new HandlingRig(model);
        rig.Launch(80f);
        float before = rig.Heading, t = 0f, settled = float.NaN;
        // What a wheel's bump does for a step: a kick of 40 degrees a second of turn.
        rig.Vehicle.Body.AngularVelocity += new Vector3(0f, 40f * MathF.PI / 180f, 0f);
        // Steering stays at zero throughout, so the car has to lose the kick without the player's
        // help.
        rig.HoldSpeed(80f, 0f, 2f, () => { t += HandlingRig.Step; if (float.IsNaN(settled) && MathF.Abs(rig.YawRate) < 5f) settled = t; });
        float off = MathF.Abs(rig.Heading - before);
        Assert.True(settled <= 0.15f, $"{Name(model)} turned on for {settled:0.00} s");
        Assert.True(off < 2.5f, $"{Name(model)} was left {off:0.0} degrees off its line");
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Full_lock_at_110_kmh_still_turns_it_at_12_degrees_a_second(int model)
    {
        using var rig = new HandlingRig(model);
        rig.Launch(110f);
        // SteerLock is given metres a second: 110 km/h is about 30.6.
        float lockAt110 = rig.Vehicle.SteerLock(110f / 3.6f);
        // Half a second for the turn to build up, left out of the average below.
        rig.HoldSpeed(110f, 1f, 0.5f);
        float sum = 0f, least = float.PositiveInfinity;
        int n = 0;
        // The yaw rate is summed with its sign, so swinging back the other way lowers the mean.
        // The lowest speed is kept because a spin would show as a loss of speed.
        rig.HoldSpeed(110f, 1f, 1f, () => { sum += rig.YawRate; n++; least = MathF.Min(least, rig.Vehicle.SpeedKmh); });
        Assert.True(sum / n >= 12f, $"{Name(model)}: {sum / n:0.0} deg/s on full lock at 110 km/h");
        Assert.True(least > 95f, $"{Name(model)} holds its speed through the turn ({least:0} km/h), it does not spin");
        // The lock at 20 km/h must be more than three times the lock at 110: if it were 30 degrees
        // there, it would have to be under 10 here.
        Assert.True(lockAt110 < rig.Vehicle.SteerLock(20f / 3.6f) / 3f, $"{Name(model)}: the lock narrows with speed, {lockAt110:0.0} degrees at 110 km/h");
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void It_stays_on_its_wheels_across_a_20_degree_slope_at_40_kmh_and_on_full_lock_at_60_kmh(int model)
    {
        foreach (float steer in new[] { 0f, 1f, -1f })
        {
            using var rig = new HandlingRig(model, 20f, across: true);
            rig.Launch(40f);
            float lean = 0f;
            bool rolled = false;
            // Both values latch: a moment on its side or one peak of lean counts, even if the car
            // rights itself before the four seconds are up.
            rig.HoldSpeed(40f, steer, 4f, () => { lean = MathF.Max(lean, rig.Lean); rolled |= rig.RolledOver; });
            Assert.False(rolled, $"{Name(model)} rolled across the slope at 40 km/h, steering {steer}");
            Assert.True(lean < 15f, $"{Name(model)} leaned {lean:0} degrees against the slope, steering {steer}");
        }
        using (var rig = new HandlingRig(model))
        {
            rig.Launch(60f);
            float lean = 0f;
            bool rolled = false;
            rig.HoldSpeed(60f, 1f, 5f, () => { lean = MathF.Max(lean, rig.Lean); rolled |= rig.RolledOver; });
            Assert.False(rolled, $"{Name(model)} rolled on full lock at 60 km/h");
            Assert.True(lean < 10f, $"{Name(model)} leaned {lean:0} degrees on full lock at 60 km/h");
        }
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Driven_at_a_wall_it_stops_with_a_bump_and_does_not_climb_it(int model)
    {
        // Head on from a run-up, glancing from a run-up, and glancing with the gas held from close by: the glancing
        // one from close by is how the buggy went up house walls.
        foreach (var (ahead, angle) in new[] { (25f, 0f), (25f, 60f), (2f, 60f) })
        {
            using var rig = new HandlingRig(model);
            rig.Wall(ahead, angle);
            var v = rig.Vehicle;
            // The height at rest, before any frame has run, is the zero for the rise. The extremes
            // start at 0, so dips below it are ignored.
            float ground = v.Body.Position.Y, rise = 0f, pitch = 0f, backAfterHit = 0f;
            int hits = 0;
            v.Impacted += _ => hits++;
            v.Input = new VehicleInput(1f, 0f);
            for (int i = 0; i < 8f / HandlingRig.Step; i++)
            {
                rig.Frames(1);
                rise = MathF.Max(rise, v.Body.Position.Y - ground);
                // The Y of the unit forward vector is the sine of the nose's angle: 0.26 is about
                // 15 degrees. Rounding can push it just past 1, where Asin gives NaN, hence the
                // clamp.
                pitch = MathF.Max(pitch, MathF.Asin(Math.Clamp(v.Transform.Forward.Y, -1f, 1f)) * 180f / MathF.PI);
                // Only speeds after the first impact count, and negative ones mean rolling
                // backwards.
                if (hits > 0) backAfterHit = MathF.Min(backAfterHit, v.ForwardSpeedKmh);
            }
            string what = $"{Name(model)} at a wall {angle} degrees off square from {ahead} m";
            Assert.True(rise < 0.7f && pitch < 15f, $"{what}: rose {rise:0.00} m, nose up {pitch:0} degrees");
            // Up.Y is the cosine of the tilt, so 0.9 allows about 26 degrees, judged where the car
            // ends up.
            Assert.True(v.Transform.Up.Y > 0.9f, $"{what}: on its wheels");
            // Only the run-ups must register a hit; from 2 m away none is demanded.
            if (ahead > 10f) Assert.True(hits >= 1, $"{what}: the hit was felt");
            if (angle == 0f) Assert.True(backAfterHit < -1f, $"{what}: it came back off the wall ({backAfterHit:0.0} km/h)");
        }
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Hitting_a_tree_is_one_impact_with_the_speed_lost_into_it_a_thud_dust_and_leaves(int model)
    {
        using var rig = new HandlingRig(model);
        rig.Trunk(30f);
        var v = rig.Vehicle;
        var fx = v.GetComponent<ImpactEffects>()!;
        var hits = new List<float>();
        // Filled in by the handler at the moment of the hit, since particle counts go on changing
        // during the rest of the drive.
        int dust = 0, leaves = 0;
        var dustAt = Vector3.Zero;
        // The effects hear the hit first: they were put on the vehicle when it was built.
        v.Impacted += kmh => { hits.Add(kmh); dust = fx.Dust!.AliveCount; leaves = fx.Leaves!.AliveCount; dustAt = fx.Dust.Transform.Position; };
        rig.Launch(40f);
        rig.HoldSpeed(40f, 0f, 4f);
        // The speed is still held after the hit, so a car that keeps knocking against the trunk
        // would add entries here.
        Assert.True(hits.Count == 1, $"{Name(model)}: {hits.Count} impacts ({string.Join(", ", hits.Select(h => h.ToString("0")))} km/h)");
        Assert.InRange(hits[0], 25f, 45f);
        Assert.Equal(Solids.TrunkName, v.LastImpactOther?.Name);
        Assert.True(v.LastImpactPoint.Z > 25f, $"at the trunk, {v.LastImpactPoint}");
        Assert.Equal(1, fx.Sound!.PlayCount);
        Assert.Same(GameClips.Thud, fx.Sound.LastOneShot);
        Assert.True(dust > 5 && leaves > 5, $"{dust} dust and {leaves} leaf particles");
        // dustAt dates from the hit while LastImpactPoint is read at the end; they can be compared
        // because there was just one impact.
        Assert.True(Vector3.Distance(dustAt, v.LastImpactPoint) < 0.01f, "the dust rises where the car met the tree");
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void It_pulls_away_up_a_28_degree_slope(int model)
    {
        // The story's routes climb to about 24 degrees over 8 m; a car stopped on one must get going again.
        using var rig = new HandlingRig(model, 28f);
        var start = rig.Vehicle.Body.Position;
        // Full gas from a standstill, with no launch to lend it momentum.
        rig.Hold(new VehicleInput(1f, 0f), 6f);
        float climbed = Vector3.Distance(start, rig.Vehicle.Body.Position);
        Assert.True(climbed > 20f, $"{Name(model)} climbed {climbed:0.0} m in 6 s");
    }
}
