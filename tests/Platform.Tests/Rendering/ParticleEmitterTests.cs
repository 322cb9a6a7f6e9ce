/*
 * Tests the life of particle emitters: emission on game time, bursts, stopping and restarting,
 * switching the object on and off, the smoke tied to a fire, and repeatable motion. The Emitter
 * helper adds the component first and configures it afterwards, so settings reach an emitter that
 * may already be live. Tests then advance the engine in 0.02 s frames and read AliveCount or
 * Particles. Reading Particles also brings the motion up to date, and the last test checks that
 * how often this is done has no effect on the result.
 */
using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Tests.Support;

namespace Offroad.Platform.Tests.Rendering;

public class ParticleEmitterTests
{
    /// <summary>
    /// Setup runs after AddComponent. With an active object the emitter is thus already switched on
    /// when its settings arrive, and Apply has to take effect on it directly.
    /// </summary>
    private static ParticleEmitter Emitter(Engine e, Action<ParticleEmitter> setup, bool active = true)
    {
        var o = e.CreateObject("Fx", null, active);
        var p = o.AddComponent<ParticleEmitter>();
        setup(p);
        return p;
    }

    [Fact]
    public void Continuous_emission_follows_the_rate_on_game_time_and_stands_still_at_time_scale_zero()
    {
        using var t = new TestEngine(0.02f);
        // Equal minimum and maximum lifetimes take chance out of the count, and 100 s outlasts the
        // test, so no particle dies. One second at rate 10 gives 10 particles; 9 is accepted
        // because 0.2 particles per frame may add up to just under the last one.
        var fx = Emitter(t.Engine, p => { p.Rate = 10; p.LifetimeMin = p.LifetimeMax = 100; p.Duration = 100; });
        t.Frames(50); // one second
        Assert.InRange(fx.AliveCount, 9, 10);
        int before = fx.AliveCount;
        // Copied out, so that later frames cannot change the values they are compared with.
        var positions = fx.Particles.ToArray().Select(p => p.Position).ToArray();
        t.Engine.Clock.TimeScale = 0;
        t.Frames(50);
        Assert.Equal(before, fx.AliveCount);
        Assert.Equal(positions, fx.Particles.ToArray().Select(p => p.Position).ToArray());
    }

    [Fact]
    public void A_one_shot_burst_plays_then_ends_by_itself_and_stop_ends_a_loop_once_particles_die()
    {
        using var t = new TestEngine(0.02f);
        var burst = Emitter(t.Engine, p => { p.Apply(ParticlePreset.Confetti); });
        Assert.True(burst.IsPlaying);
        // No frame has run yet: the whole burst comes out as the preset is applied.
        Assert.Equal(160, burst.AliveCount);
        t.Frames(300); // confetti lives at most 4 s
        Assert.False(burst.IsPlaying);
        Assert.Equal(0, burst.AliveCount);

        var loop = Emitter(t.Engine, p => { p.Rate = 50; p.LifetimeMin = p.LifetimeMax = 0.5f; });
        // 20 frames are 0.4 s, shorter than the 0.5 s lifetime, so particles are still in the air
        // when Stop is called. The 30 frames after it are 0.6 s, enough for the youngest to die.
        t.Frames(20);
        Assert.True(loop.AliveCount > 0);
        loop.Stop();
        Assert.False(loop.IsEmitting);
        Assert.True(loop.IsPlaying, "particles already out keep flying");
        t.Frames(30);
        Assert.Equal(0, loop.AliveCount);
        Assert.False(loop.IsPlaying);
        // An emitter that has run out must be able to start afresh.
        loop.Play();
        t.Frames(5);
        Assert.True(loop.AliveCount > 0);
    }

    [Fact]
    public void Playing_on_switch_on_and_switching_off_clears()
    {
        using var t = new TestEngine(0.02f);
        var fx = Emitter(t.Engine, p => p.Apply(ParticlePreset.Dust), active: false);
        Assert.False(fx.IsPlaying);
        fx.SceneObject.SetActive(true);
        Assert.True(fx.IsPlaying);
        t.Frames(20);
        Assert.True(fx.AliveCount > 0);
        fx.SceneObject.SetActive(false);
        // Checked without a frame in between: switching off has to clear the particles at once,
        // not let them fly out as Stop does.
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.AliveCount);
    }

    [Fact]
    public void Fire_comes_with_smoke_that_plays_and_stops_with_it()
    {
        using var t = new TestEngine(0.02f);
        var o = t.Engine.CreateObject("Fire");
        var fire = ParticleEmitter.AddTo(o, ParticlePreset.Fire);
        // AddTo puts the smoke on a child object found by the name "Smoke", with an emitter of its
        // own. The calls below go to the fire only and must reach that child.
        var smoke = o.FindChild("Smoke")!.GetComponent<ParticleEmitter>()!;
        Assert.Equal(ParticlePreset.Smoke, smoke.Preset);
        Assert.True(fire.Emissive && !smoke.Emissive);
        // Clearing matters here: after a plain Stop the smoke would count as playing until its
        // last particle died.
        fire.Stop(clear: true);
        Assert.False(smoke.IsPlaying);
        fire.Play();
        Assert.True(smoke.IsEmitting);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Each run has an engine and emitter of its own and sets no seed, so new emitters must
        // start from the same one by default.
        Vector3[] Run()
        {
            using var t = new TestEngine(0.02f);
            var fx = Emitter(t.Engine, p => p.Apply(ParticlePreset.Mud));
            t.Frames(30);
            return fx.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        var a = Run();
        // Guards against two empty runs that would count as equal.
        Assert.NotEmpty(a);
        Assert.Equal(a, Run());
    }

    [Theory]
    [InlineData(ParticlePreset.Mud)]
    [InlineData(ParticlePreset.Dust)]
    [InlineData(ParticlePreset.Rain)]
    [InlineData(ParticlePreset.Snow)]
    [InlineData(ParticlePreset.Fire)]
    [InlineData(ParticlePreset.Confetti)]
    [InlineData(ParticlePreset.NitroFlame)]
    public void Every_preset_puts_particles_out_within_their_cap(ParticlePreset preset)
    {
        using var t = new TestEngine(0.02f);
        var fx = Emitter(t.Engine, p => p.Apply(preset));
        t.Frames(25);
        Assert.InRange(fx.AliveCount, 1, fx.MaxParticles);
        // Age must be strictly below Life, so a particle that has reached its end must be gone
        // from the list already.
        Assert.All(fx.Particles.ToArray(), p => Assert.True(p.Age < p.Life && p.Size > 0));
    }

    // Motion is played through only when the particles are read: read seldom, they must end where read every frame.
    [Theory]
    [InlineData(ParticlePreset.Snow, 40)]      // flutter
    [InlineData(ParticlePreset.Confetti, 90)]  // gravity, drag and spin
    [InlineData(ParticlePreset.Mud, 30)]
    [InlineData(ParticlePreset.Rain, 600)]     // longer than the kept history of steps
    public void Particles_read_seldom_move_as_particles_read_every_frame(ParticlePreset preset, int frames)
    {
        (Vector3, Vector3, float, float)[] Run(bool readEveryFrame)
        {
            using var t = new TestEngine(0.02f);
            var fx = Emitter(t.Engine, p => { p.Apply(preset); p.Looping = true; });
            for (int i = 0; i < frames; i++)
            {
                t.Frames(1);
                // The value is dropped on purpose: reading the property is what plays the motion
                // through to this frame.
                if (readEveryFrame) _ = fx.Particles;
                // Halfway through, gravity changes. The run that has not read anything so far must
                // still move the earlier steps with the old gravity and the later ones with the
                // new, instead of using the latest value for the whole flight.
                if (i == frames / 2) fx.Gravity += new Vector3(0.5f, -1f, 0f); // a change mid-flight counts from then on
            }
            return fx.Particles.ToArray().Select(p => (p.Position, p.Velocity, p.Rotation, p.Age)).ToArray();
        }
        var seldom = Run(readEveryFrame: false);
        Assert.NotEmpty(seldom);
        // The floats are compared exactly, so catching up on many steps at once must give the very
        // numbers that going step by step gives.
        Assert.Equal(Run(readEveryFrame: true), seldom);
    }
}
