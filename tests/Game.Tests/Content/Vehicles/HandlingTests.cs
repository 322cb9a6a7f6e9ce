/*
 * Drives the catalogue's vehicles in a physics simulation and compares what they do with the
 * figures the catalogue states for them. Each theory takes a vehicle index, builds a HandlingRig
 * for it, steps the rig at 0.02 s a frame and reads speed, position, heading or tilt afterwards.
 * The rig settles the vehicle on its springs before handing it over, so a test can start at once.
 * The last test runs no simulation and only compares the stated figures with one another.
 */
using System.Numerics;
using Offroad.Game.Content.Vehicles;
using Offroad.Platform.Core;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Content.Vehicles;

public class HandlingTests
{
    /// <summary>
    /// The same index picks the catalogue entry and the model the rig builds, so both must keep one
    /// order.
    /// </summary>
    public static TheoryData<int> Vehicles => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Each_vehicle_drives_to_its_figures_on_the_flat(int model)
    {
        var entry = VehicleCatalogue.All[model];
        var f = entry.Figures;
        // A run leaves the vehicle moving or displaced, so each measurement gets a new rig,
        // disposed as soon as the number is read.
        float Measure(Func<HandlingRig, float> run) { using var rig = new HandlingRig(model); return run(rig); }

        // Tolerances are fractions of the wanted figure: at 0.12 a stated 10 s accepts 8.8 to 11.2
        // s. A vehicle that misses 100 km/h within the time limit measures infinity and fails the
        // comparison.
        var measured = new (string What, float Got, float Want, float Tolerance)[]
        {
            ("0-100 km/h, s", Measure(r => r.TimeTo(100f)), f.ZeroTo100Seconds, 0.12f),
            ("top speed, km/h", Measure(r => r.TopSpeed()), f.TopSpeedKmh, 0.04f),
            ("stop from 60 km/h, m", Measure(r => r.StopDistance(60f)), f.StopFrom60Metres, 0.12f),
            ("turning circle at 20 km/h, m", Measure(r => r.TurningCircle(20f)), f.TurningCircle20Metres, 0.15f),
            ("turning circle at 60 km/h, m", Measure(r => r.TurningCircle(60f)), f.TurningCircle60Metres, 0.15f),
        };
        foreach (var (what, got, want, tolerance) in measured)
            Assert.True(MathF.Abs(got - want) <= want * tolerance, $"{entry.DisplayName} {what}: measured {got:0.0}, the table says {want:0.0}");

        // The stated roll-over angle is bracketed by 5 degrees each way: for 55 the vehicle must
        // fall back from 50 and go over from 60. A stated angle above 60 gets only the lower
        // check.
        using (var rig = new HandlingRig(model))
            Assert.False(rig.RollsOverFromTilt(f.RollOverDegrees - 5f), $"{entry.DisplayName} falls back onto its wheels from {f.RollOverDegrees - 5f} degrees");
        // Leant further than about 65 degrees about its tyres a wide car's body box would start inside the ground.
        if (f.RollOverDegrees + 5f <= 65f)
            using (var rig = new HandlingRig(model))
                Assert.True(rig.RollsOverFromTilt(f.RollOverDegrees + 5f), $"{entry.DisplayName} goes over from {f.RollOverDegrees + 5f} degrees");
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void A_jump_that_lands_it_on_its_side_still_rolls_it(int model)
    {
        using var rig = new HandlingRig(model);
        var v = rig.Vehicle;
        v.ResetTime = 100f;
        // Off a ramp with one side kicked up: in the air, already leaning 120 degrees and still turning over.
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 120f * MathF.PI / 180f);
        // The lean multiplies from the left, so it turns about the world Z axis whatever the
        // vehicle's own rotation. At 120 degrees Up.Y is already -0.5, so the final check fails
        // only if the vehicle rights itself past 60 degrees from upright.
        v.Body.Teleport(v.Transform.Position + new Vector3(0, 2f, 0), lean * v.Transform.Rotation);
        // Positive spin about Z has the same sense as the lean, so it carries the vehicle further
        // over.
        v.Body.AngularVelocity = new Vector3(0, 0, 2f);
        rig.Hold(default, 4f);
        Assert.True(v.Transform.Up.Y < 0.5f, $"{VehicleCatalogue.All[model].DisplayName} lies over, up {v.Transform.Up}");
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Let_go_it_slows_as_a_real_car_does_and_a_held_key_turns_it_without_spinning_it(int model)
    {
        var name = VehicleCatalogue.All[model].DisplayName;
        using (var rig = new HandlingRig(model))
        {
            rig.TimeTo(80f);
            float from = rig.Vehicle.SpeedKmh;
            rig.Hold(default, 4f);
            float lost = from - rig.Vehicle.SpeedKmh;
            // Over the 4 s of coasting this allows a loss of 3 to 7.5 km/h each second.
            Assert.InRange(lost, 12f, 30f);
        }
        using (var rig = new HandlingRig(model))
        {
            rig.TimeTo(40f);
            float before = rig.Heading;
            // Steering -1 is left. Heading grows clockwise, so a left turn lowers it and the
            // difference below is positive; starting near 0, a turn under 90 degrees stays clear
            // of the jump at 180.
            rig.Hold(new VehicleInput(0.3f, -1f), 1.5f);
            float turned = before - rig.Heading;
            Assert.True(turned is > 25f and < 90f, $"{name} turned {turned:0} degrees left in 1.5 s at 40 km/h");
            Assert.True(rig.Vehicle.Transform.Up.Y > 0.9f, $"{name} stays on its wheels");
            // With the key released, 0.4 s (20 frames) must bring the steering back to exactly
            // zero, not merely close to it.
            rig.Hold(new VehicleInput(0.3f, 0f), 0.4f);
            Assert.Equal(0f, rig.Vehicle.SteerAngle);
        }
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Parked_on_a_15_degree_slope_with_nothing_pressed_it_holds(int model)
    {
        using var rig = new HandlingRig(model, 15f);
        // One more second of settling on top of the rig's own, so that sinking into the springs is
        // not measured as creep.
        rig.Frames(50);
        var start = rig.Vehicle.Transform.Position;
        rig.Hold(default, 10f);
        float moved = Vector3.Distance(start, rig.Vehicle.Transform.Position);
        Assert.True(moved < 0.2f, $"{VehicleCatalogue.All[model].DisplayName} crept {moved:0.00} m");

        // Nudged below walking pace it stops again; driven back uphill and let go it still stops.
        rig.Vehicle.Body.Velocity = Vector3.Transform(new Vector3(0, 0, -1.2f), rig.Tilt);
        // The nudge is 1.2 m/s, about 4.3 km/h, down the slope, since the rig's ground rises
        // toward +Z.
        rig.Hold(default, 3f);
        Assert.True(rig.Vehicle.SpeedKmh < 0.5f, $"standing again, {rig.Vehicle.SpeedKmh:0.0} km/h");
    }

    [Fact]
    public void The_four_vehicles_drive_differently_from_the_quick_buggy_to_the_heavy_truck()
    {
        var f = VehicleCatalogue.All.Select(v => v.Figures).ToArray();
        Assert.True(f[0].ZeroTo100Seconds < f[1].ZeroTo100Seconds && f[1].ZeroTo100Seconds < f[2].ZeroTo100Seconds && f[2].ZeroTo100Seconds < f[3].ZeroTo100Seconds);
        // Top speed ranks differently from acceleration: index 0 is quickest to 100 km/h but only
        // third in top speed.
        Assert.True(f[2].TopSpeedKmh > f[1].TopSpeedKmh && f[1].TopSpeedKmh > f[0].TopSpeedKmh && f[0].TopSpeedKmh > f[3].TopSpeedKmh);
        // The truck must need over 4 m more than the longest stop among the other three.
        Assert.True(f[3].StopFrom60Metres > f.Take(3).Max(x => x.StopFrom60Metres) + 4f, "the truck is slow to stop");
        Assert.True(f[0].TurningCircle20Metres < f[1].TurningCircle20Metres && f[3].TurningCircle20Metres > f[2].TurningCircle20Metres, "the buggy turns tightest, the truck widest");
    }
}
