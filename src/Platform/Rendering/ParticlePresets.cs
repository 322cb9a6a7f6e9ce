/*
 * Fills a ParticleEmitter's properties with fixed numbers for one of eight effects. Control
 * normally arrives from ParticleEmitter.Apply, which calls in here, records the preset and, if the
 * emitter is emitting, restarts its cycle so that new bursts fire. The code keeps no state of its
 * own: shared settings are first put back to neutral values, then one switch case writes its own
 * over them. The emitter reads most of these values at birth, so particles already out keep their
 * old size, colours and lifetime.
 */
using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Platform.Rendering;

/// <summary>The looks the game's effects use.</summary>
public enum ParticlePreset { Mud, Dust, Rain, Snow, Fire, Smoke, Confetti, NitroFlame }

/// <summary>Settings of each preset; an emitter can be tuned further after applying one.</summary>
public static class ParticlePresets
{
    /// <summary>
    /// Called directly, this changes the settings but neither updates the emitter's Preset nor
    /// restarts its cycle.
    /// </summary>
    public static void Apply(ParticleEmitter e, ParticlePreset preset)
    {
        // Bursts and palette are lists that cases add to, so without clearing them a second
        // Confetti would release 320 pieces instead of 160.
        e.Bursts.Clear();
        e.Palette.Clear();
        e.Additive = e.Emissive = false;
        // Setting Drag or Flutter first plays the emitter's pending steps with the old values, so
        // motion already simulated is not recomputed under the new ones.
        e.Stretch = e.Flutter = e.SpinMax = e.Drag = 0f;
        e.SpawnBox = Vector3.Zero;
        e.Looping = true;
        e.Duration = 5f;
        e.EndSizeScale = 1f;
        // Rate times LifetimeMax estimates the particles alive at once and should stay below
        // MaxParticles, since Spawn silently skips births at the cap.
        switch (preset)
        {
            case ParticlePreset.Mud: // wet clods thrown back and up from a wheel
                e.Rate = 40; e.MaxParticles = 120;
                e.LifetimeMin = 0.5f; e.LifetimeMax = 0.9f;
                e.SpeedMin = 3f; e.SpeedMax = 6f;
                // Spawn normalises Direction, so its length does not affect speed; this one points
                // about 39 degrees above local -Z.
                e.Direction = new Vector3(0, 0.8f, -1f); e.Spread = 25f;
                e.Gravity = new Vector3(0, -14f, 0);
                e.StartSizeMin = 0.08f; e.StartSizeMax = 0.18f; e.EndSizeScale = 0.7f;
                e.StartColor = new Rgba(0.28f, 0.19f, 0.11f); e.EndColor = new Rgba(0.22f, 0.15f, 0.09f, 0f);
                break;
            case ParticlePreset.Dust: // a soft cloud that grows and fades
                e.Rate = 14; e.MaxParticles = 80;
                e.LifetimeMin = 1.2f; e.LifetimeMax = 2f;
                e.SpeedMin = 0.3f; e.SpeedMax = 1.2f;
                // Each step divides velocity by 1 + 1.2 * dt, so the puff soon slows to a gentle
                // drift.
                e.Direction = Vector3.UnitY; e.Spread = 60f; e.Drag = 1.2f;
                e.Gravity = new Vector3(0, 0.2f, 0);
                e.StartSizeMin = 0.4f; e.StartSizeMax = 0.7f; e.EndSizeScale = 3f;
                e.StartColor = new Rgba(0.78f, 0.68f, 0.52f, 0.45f); e.EndColor = new Rgba(0.8f, 0.72f, 0.58f, 0f);
                break;
            case ParticlePreset.Rain: // streaks over an area around the object (keep it above the camera)
                e.Rate = 450; e.MaxParticles = 1200;
                e.LifetimeMin = 0.9f; e.LifetimeMax = 1.1f;
                e.SpeedMin = 16f; e.SpeedMax = 20f;
                e.Direction = new Vector3(0.08f, -1f, 0.04f); e.Spread = 2f;
                e.SpawnBox = new Vector3(40, 2, 40);
                // At 16 to 20 m/s, 0.05 seconds of travel gives streaks of about 0.8 to 1 m.
                e.StartSizeMin = 0.025f; e.StartSizeMax = 0.035f; e.Stretch = 0.05f;
                e.StartColor = new Rgba(0.75f, 0.8f, 0.9f, 0.55f); e.EndColor = new Rgba(0.75f, 0.8f, 0.9f, 0.4f);
                break;
            case ParticlePreset.Snow: // slow flakes that drift
                // Up to about 160 * 7 = 1120 flakes live at once, close to the cap, so raise
                // MaxParticles along with Rate or lifetime.
                e.Rate = 160; e.MaxParticles = 1200;
                e.LifetimeMin = 6f; e.LifetimeMax = 7f;
                e.SpeedMin = 1.2f; e.SpeedMax = 2f;
                e.Direction = -Vector3.UnitY; e.Spread = 15f; e.Flutter = 1.2f;
                e.SpawnBox = new Vector3(40, 2, 40);
                e.StartSizeMin = 0.06f; e.StartSizeMax = 0.12f;
                e.StartColor = new Rgba(1f, 1f, 1f, 0.95f); e.EndColor = new Rgba(1f, 1f, 1f, 0.6f);
                break;
            // Sets up the flames only; the smoke child is created by ParticleEmitter.AddTo.
            case ParticlePreset.Fire: // glowing tongues that rise and shrink
                e.Rate = 45; e.MaxParticles = 100;
                e.LifetimeMin = 0.5f; e.LifetimeMax = 0.9f;
                e.SpeedMin = 1.2f; e.SpeedMax = 2.2f;
                e.Direction = Vector3.UnitY; e.Spread = 12f;
                e.SpawnBox = new Vector3(0.6f, 0.1f, 0.6f);
                e.StartSizeMin = 0.45f; e.StartSizeMax = 0.7f; e.EndSizeScale = 0.2f;
                e.StartColor = new Rgba(1f, 0.75f, 0.25f, 0.9f); e.EndColor = new Rgba(0.9f, 0.2f, 0.05f, 0f);
                e.Additive = e.Emissive = true;
                break;
            case ParticlePreset.Smoke: // rises above fire, grows and thins out
                e.Rate = 10; e.MaxParticles = 60;
                e.LifetimeMin = 2.5f; e.LifetimeMax = 3.5f;
                e.SpeedMin = 0.8f; e.SpeedMax = 1.4f;
                e.Direction = Vector3.UnitY; e.Spread = 15f; e.Drag = 0.3f;
                e.StartSizeMin = 0.5f; e.StartSizeMax = 0.8f; e.EndSizeScale = 3.5f;
                e.StartColor = new Rgba(0.25f, 0.24f, 0.23f, 0.5f); e.EndColor = new Rgba(0.5f, 0.5f, 0.5f, 0f);
                break;
            case ParticlePreset.Confetti: // one burst of spinning paper pieces
                e.Rate = 0; e.MaxParticles = 220; e.Looping = false; e.Duration = 4f;
                // Time 0 makes Play release the burst immediately. Playing again while all 160
                // pieces live adds only 60, up to the cap of 220.
                e.Bursts.Add(new ParticleBurst(0f, 160));
                e.LifetimeMin = 2.5f; e.LifetimeMax = 4f;
                e.SpeedMin = 5f; e.SpeedMax = 10f;
                e.Direction = Vector3.UnitY; e.Spread = 35f; e.Drag = 1.6f;
                e.Gravity = new Vector3(0, -4f, 0);
                e.StartSizeMin = 0.1f; e.StartSizeMax = 0.16f; e.SpinMax = 540f;
                // With a palette filled, only the alpha of these two colours is used.
                e.StartColor = Rgba.White; e.EndColor = Rgba.White.WithAlpha(0.8f);
                e.Palette.AddRange(new[]
                {
                    new Rgba(0.96f, 0.35f, 0.3f), new Rgba(0.98f, 0.78f, 0.2f), new Rgba(0.3f, 0.75f, 0.4f),
                    new Rgba(0.25f, 0.55f, 0.95f), new Rgba(0.85f, 0.4f, 0.9f), new Rgba(1f, 0.55f, 0.15f),
                });
                e.Emissive = true; // festive at night as well
                break;
            case ParticlePreset.NitroFlame: // a short blue-white jet backwards out of the exhaust
                e.Rate = 90; e.MaxParticles = 90;
                e.LifetimeMin = 0.15f; e.LifetimeMax = 0.3f;
                e.SpeedMin = 6f; e.SpeedMax = 9f;
                // Local -Z is turned by the object's rotation at birth; particles then move in
                // world space and do not follow the object.
                e.Direction = -Vector3.UnitZ; e.Spread = 6f;
                e.StartSizeMin = 0.22f; e.StartSizeMax = 0.32f; e.EndSizeScale = 0.3f;
                e.StartColor = new Rgba(0.7f, 0.85f, 1f, 0.95f); e.EndColor = new Rgba(1f, 0.45f, 0.1f, 0f);
                e.Additive = e.Emissive = true;
                break;
        }
    }
}
