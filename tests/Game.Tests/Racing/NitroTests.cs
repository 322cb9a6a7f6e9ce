using System.Numerics;
using Offroad.Game.Racing;

namespace Offroad.Game.Tests.Racing;

public class NitroTests
{
    /// <summary>Race 4 past its countdown with the opponents stopped.</summary>
    internal static (RaceGame G, GameManager Gm, NosFunc Nos) Racing()
    {
        var g = new RaceGame(4);
        g.ToGo();
        var gm = g.Manager;
        // The opponents stand aside: a boost into the car ahead would crash it in slow motion.
        gm.StopAllEnemies();
        return (g, gm, gm.ActivePlayer!.GetComponent<PlayerScript>()!.NosItems);
    }

    [Fact]
    public void A_boost_lasts_five_seconds_with_flames_sound_and_the_gas_held_and_a_later_release_changes_nothing()
    {
        var (g, gm, nos) = Racing();
        using var _ = g;
        var gas = gm.mobileButtons!.GasButton!;
        gm.NosDownPress();
        Assert.True(nos.IsNosRun);
        Assert.True(nos.NosBoosterParticles!.ActiveSelf);
        Assert.True(gm.NosBoosterSound!.ActiveSelf);
        Assert.True(gas.IsMarkedPressed, "the boost holds the gas");
        Assert.Equal(0.05f, g.Player.Body.Drag);
        // 4.9 s and then 0.2 s more bracket the 5 s end, with 5.1 s as the second reading.
        g.Seconds(4.9f);
        Assert.True(nos.IsNosRun, "still boosting at 4.9 s");
        g.Seconds(0.2f);
        Assert.False(nos.IsNosRun, "over after 5 s");
        Assert.False(nos.NosBoosterParticles.ActiveSelf);
        Assert.False(gm.NosBoosterSound.ActiveSelf);
        Assert.False(gas.IsMarkedPressed);
        // The control let go long after: everything stays off.
        gas.Press();
        gm.NosUpPress();
        Assert.False(nos.IsNosRun);
        Assert.False(nos.NosBoosterParticles.ActiveSelf);
        Assert.False(gas.IsMarkedPressed, "a gas held at the release is marked released");
    }

    [Fact]
    public void A_second_boost_ends_when_the_first_would_have()
    {
        var (g, gm, nos) = Racing();
        using var _ = g;
        gm.NosDownPress();
        // Keeps the first scheduled end, to show that the second press stores a new one without
        // cancelling the old.
        var first = gm.myNos;
        g.Seconds(2f);
        gm.NosDownPress();
        Assert.NotSame(first, gm.myNos);
        // Measured from the first press this is 2 + 2.9 = 4.9 s, and the next step makes it 5.1 s.
        // The second boost is then only 3.1 s old, yet it stops. The last 3 s run past its own end
        // at 7 s, which must not switch anything back on.
        g.Seconds(2.9f);
        Assert.True(nos.IsNosRun);
        g.Seconds(0.2f);
        Assert.False(nos.IsNosRun, "the first boost's end stops the second");
        g.Seconds(3f);
        Assert.False(nos.IsNosRun);
        Assert.False(nos.NosBoosterParticles!.ActiveSelf);
    }

    /// <summary>
    /// The gain is acceleration times time: 40 × 0.2 = 8 m/s from 30 m/s. At 52 m/s the car is
    /// already over the 50 m/s limit, so the push adds nothing.
    /// </summary>
    [Theory]
    // speed m/s at the start, expected gain from the push over 0.2 s (m/s)
    [InlineData(30f, 8f)]
    [InlineData(52f, 0f)]
    public void The_push_is_forty_a_second_squared_below_fifty_metres_a_second(float speed, float gain)
    {
        // The same fall with and without the boost: air drag and gravity take the same in both, so the
        // difference is the push alone.
        float pushed = Coast(speed, boost: true), coasting = Coast(speed, boost: false);
        Assert.True(MathF.Abs(pushed - coasting - gain) < 0.3f, $"from {speed} m/s: the push gave {pushed - coasting:0.000} m/s, expected {gain}");
        // Coasting must lose speed, which proves that air drag was acting during the comparison.
        Assert.True(coasting < 0f, $"from {speed} m/s: coasting lost {-coasting:0.000} m/s to the air");
    }

    /// <summary>Forward speed gained over 0.2 s high above the track, with the boost running or not.</summary>
    private static float Coast(float speed, bool boost)
    {
        var (g, _, nos) = Racing();
        using var _g = g;
        var body = g.Player.Body;
        var heading = g.Player.Transform.Rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, heading);
        // At 300 m up the wheels touch nothing, so tyre grip and engine drive stay out of the
        // result.
        body.Teleport(body.Position + new Vector3(0, 300f, 0), heading);
        body.Velocity = fwd * speed;
        body.AngularVelocity = Vector3.Zero;
        // Setting the flag directly gives the push without the held gas or the timed end that
        // NosDownPress brings.
        nos.IsNosRun = boost;
        // A step's forces reach the velocity on the next step: measure from a frame in, when the push is flowing.
        g.Game.Frames(1);
        float before = Vector3.Dot(body.Velocity, fwd);
        g.Seconds(0.2f);
        return Vector3.Dot(body.Velocity, fwd) - before;
    }

    [Fact]
    public void The_camera_widens_during_a_boost_even_above_the_push_limit_and_narrows_after()
    {
        var (g, gm, nos) = Racing();
        using var _ = g;
        var cam = nos.mainCam!;
        Assert.Same(gm.vehicleCamera!.GetChild(0)!.GetChild(0)!.GetComponent<Offroad.Platform.Rendering.Camera>(), cam);
        Assert.Equal(60f, cam.FieldOfView, 1);
        var body = g.Player.Body;
        var heading = g.Player.Transform.Rotation;
        body.Teleport(body.Position + new Vector3(0, 400f, 0), heading);
        // 60 m/s is above the push limit, so any widening comes from the boost being on and not
        // from gaining speed.
        body.Velocity = Vector3.Transform(Vector3.UnitZ, heading) * 60f;
        gm.NosDownPress();
        // The view goes from 60 to about 70 degrees in 0.34 s, roughly 30 a second. At that rate
        // 0.84 s would give about 85, so the later reading near 80 shows that it stops there.
        g.Seconds(0.34f);
        Assert.InRange(cam.FieldOfView, 69f, 71f);
        g.Seconds(0.5f);
        Assert.InRange(cam.FieldOfView, 80f, 80.6f);
        Assert.True(Vector3.Dot(body.Velocity, Vector3.Transform(Vector3.UnitZ, heading)) < 60.1f, "no push above 50 m/s");
        gm.NosUpPress();
        g.Seconds(1f);
        Assert.Equal(60f, cam.FieldOfView, 1);
    }

    [Fact]
    public void Driving_through_a_nitro_pickup_boosts_and_a_checkpoint_chimes_each_once()
    {
        var (g, gm, nos) = Racing();
        using var _ = g;
        var pickup = g.Game.Engine.FindWithTag("nos")!;
        var check = g.Game.Engine.FindWithTag("check")!;
        var body = g.Player.Body;
        body.Teleport(pickup.Transform.Position, body.Rotation);
        // Standing still keeps the car inside the pickup for the two frames in which the contact
        // is noticed.
        body.Velocity = Vector3.Zero;
        g.Game.Frames(2);
        Assert.False(pickup.ActiveSelf);
        Assert.True(nos.IsNosRun);
        // Taken after the nitro pickup, so the one extra play below belongs to the checkpoint
        // alone.
        int chimes = gm.checkPointClip!.PlayCount;
        body.Teleport(check.Transform.Position, check.Transform.Rotation);
        body.Velocity = Vector3.Zero;
        g.Game.Frames(2);
        Assert.False(check.ActiveSelf);
        Assert.Equal(chimes + 1, gm.checkPointClip.PlayCount);
        Assert.True(gm.checkPointParticle!.IsPlaying);
    }
}
