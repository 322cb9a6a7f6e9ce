using System.Numerics;
using Offroad.Game.Racing;
using Offroad.Platform.Rendering;
using Offroad.Platform.Rendering.Meshes;
using Offroad.Platform.Ui;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.Racing;

/// <summary>The racing scene's own meshes and templates: arches, pickups, beams, wrecks.</summary>
public static class RaceProps
{
    /// <summary>A gate over a road of HALFWIDTH: two posts and a banner, standing on y = 0 across X.</summary>
    public static MeshData Arch(float halfWidth, Rgba banner, bool low = false)
    {
        var m = new MeshData("Arch");
        float w = halfWidth + 1.5f, h = low ? 4.5f : 6f;
        var post = Rgba.FromBytes(70, 70, 76);
        Shapes.AddBox(m, new Vector3(-w, h / 2f, 0), new Vector3(0.5f, h, 0.5f), post);
        Shapes.AddBox(m, new Vector3(w, h / 2f, 0), new Vector3(0.5f, h, 0.5f), post);
        Shapes.AddBox(m, new Vector3(0, h - 0.6f, 0), new Vector3(w * 2f + 0.5f, low ? 0.6f : 1.2f, 0.3f), banner);
        if (!low)
            // A chequered strip across the road.
            for (int i = 0; i < 12; i++)
            {
                float x = -halfWidth + (i + 0.5f) * halfWidth * 2f / 12f;
                Shapes.AddBox(m, new Vector3(x, 0.16f, (i % 2) * 0.8f - 0.4f), new Vector3(halfWidth * 2f / 12f, 0.04f, 0.8f), Rgba.White);
                Shapes.AddBox(m, new Vector3(x, 0.16f, (1 - i % 2) * 0.8f - 0.4f), new Vector3(halfWidth * 2f / 12f, 0.04f, 0.8f), Rgba.FromBytes(30, 30, 32));
            }
        return m;
    }

    /// <summary>
    /// The lights of an <see cref="Arch"/> of the same size: a lamp on each post's top and a bar under the banner, for a
    /// material that glows as the light goes.
    /// </summary>
    public static MeshData ArchLights(float halfWidth, bool low = false)
    {
        var m = new MeshData("ArchLights");
        float w = halfWidth + 1.5f, h = low ? 4.5f : 6f, banner = low ? 0.6f : 1.2f;
        foreach (float x in new[] { -w, w }) Shapes.AddBox(m, new Vector3(x, h + 0.2f, 0), new Vector3(0.7f, 0.4f, 0.7f), Rgba.White);
        Shapes.AddBox(m, new Vector3(0, h - 0.6f - banner / 2f - 0.08f, 0), new Vector3(w * 2f - 0.4f, 0.16f, 0.36f), Rgba.White);
        return m;
    }

    /// <summary>
    /// A bend sign on a post: a yellow board with two black chevrons pointing the way the road turns (TORIGHT), its
    /// face toward cars coming along +Z (the side facing -Z).
    /// </summary>
    public static MeshData Chevron(bool toRight)
    {
        var m = new MeshData(toRight ? "ChevronRight" : "ChevronLeft");
        Shapes.AddBox(m, new Vector3(0, 0.7f, 0.05f), new Vector3(0.12f, 1.4f, 0.12f), Rgba.FromBytes(60, 60, 66));
        Shapes.AddBox(m, new Vector3(0, 1.75f, 0), new Vector3(1.3f, 0.8f, 0.08f), Rgba.FromBytes(250, 206, 40));
        var ink = Rgba.FromBytes(20, 20, 22);
        float z = -0.05f, dir = toRight ? 1f : -1f;
        foreach (float x0 in new[] { -0.38f, 0.02f })
        {
            // A bar from top back to the point and on down to the bottom back, in the viewer's clockwise order.
            float back = x0 * dir, tip = (x0 + 0.3f) * dir, w = 0.14f * dir;
            Bar(m, new Vector2(back, 2.05f), new Vector2(tip, 1.75f), w, z, ink);
            Bar(m, new Vector2(tip, 1.75f), new Vector2(back, 1.45f), w, z, ink);
        }
        return m;
    }

    private static void Bar(MeshData m, Vector2 from, Vector2 to, float width, float z, Rgba colour)
    {
        var a = new Vector3(from.X, from.Y, z);
        var b = new Vector3(to.X, to.Y, z);
        var off = new Vector3(width, 0, 0);
        // Both windings, so the bar shows whichever way the board is mirrored.
        Shapes.Quad(m, b + off, a + off, a, b, colour);
        Shapes.Quad(m, b, a, a + off, b + off, colour);
    }

    /// <summary>White boxes painted on the road at each of COUNT grid slots, in world space.</summary>
    public static MeshData GridMarks(TrackArea area, int count)
    {
        var m = new MeshData("GridMarks");
        for (int i = 0; i < count; i++)
        {
            var (along, side) = RacingScene.Slot(i);
            var p = area.At(along + 2.6f, side) + new Vector3(0, 0.14f, 0);
            var right = area.Road.RightAt(along);
            var fwd = area.Road.TangentAt(along);
            Shapes.Quad(m, p - right * 1.2f, p + right * 1.2f, p + right * 1.2f + fwd * 0.3f, p - right * 1.2f + fwd * 0.3f, Rgba.White);
        }
        return m;
    }

    /// <summary>A blue nitro bottle with a white band, about a metre tall.</summary>
    public static MeshData NitroCanister()
    {
        var m = new MeshData("Nitro");
        Shapes.AddCylinder(m, new Vector3(0, -0.5f, 0), 0.32f, 0.32f, 0.9f, 10, Rgba.FromBytes(40, 110, 230));
        Shapes.AddCylinder(m, new Vector3(0, -0.1f, 0), 0.34f, 0.34f, 0.18f, 10, Rgba.White, caps: false);
        Shapes.AddCylinder(m, new Vector3(0, 0.4f, 0), 0.32f, 0.1f, 0.25f, 10, Rgba.FromBytes(40, 110, 230));
        Shapes.AddBox(m, new Vector3(0, 0.72f, 0), new Vector3(0.14f, 0.15f, 0.14f), Rgba.FromBytes(200, 200, 206));
        return m;
    }

    /// <summary>A tall translucent column over a vehicle that has just come back.</summary>
    public static MeshData SpawnBeacon()
    {
        var m = new MeshData("Beacon");
        Shapes.AddCylinder(m, new Vector3(0, 0f, 0), 1.8f, 1.2f, 8f, 10, Rgba.White, caps: false);
        return m;
    }

    /// <summary>Two light beams forward from a vehicle's nose, SPREAD metres either side of its middle.</summary>
    public static MeshData LightBeams(float spread)
    {
        var m = new MeshData("Beams");
        foreach (float x in new[] { -spread, spread })
            Shapes.AddCylinder(m, new Vector3(x, 0.6f, 0), 0.15f, 1.6f, 14f, 8, Rgba.White, caps: false);
        // Lay the cones along +Z.
        var turn = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        var beams = new MeshData("Beams");
        beams.Append(m, Matrix4x4.CreateTranslation(0, -0.6f, 0) * turn * Matrix4x4.CreateTranslation(0, 0.6f, 0));
        return beams;
    }

    /// <summary>A burnt-out car with fire and smoke that clears itself away after a few seconds.</summary>
    public static Template WreckTemplate() => new("Wreck", o =>
    {
        var look = o.Engine.CreateObject("Hulk", o);
        var r = look.AddComponent<MeshRenderer>();
        var m = new MeshData("Hulk");
        Shapes.AddBox(m, new Vector3(0, 0.7f, 0), new Vector3(1.9f, 0.9f, 3.8f), Rgba.FromBytes(46, 42, 40));
        Shapes.AddBox(m, new Vector3(0, 1.35f, -0.3f), new Vector3(1.6f, 0.6f, 1.8f), Rgba.FromBytes(30, 28, 28));
        foreach (var w in new[] { new Vector3(-0.95f, 0.4f, 1.3f), new Vector3(0.95f, 0.4f, 1.3f), new Vector3(-0.95f, 0.4f, -1.3f), new Vector3(0.95f, 0.4f, -1.3f) })
            Shapes.AddBox(m, w, new Vector3(0.35f, 0.8f, 0.8f), Rgba.FromBytes(20, 20, 20));
        r.Mesh = m;
        var fire = o.Engine.CreateObject("Fire", o);
        fire.Transform.LocalPosition = new Vector3(0, 1.4f, 0.6f);
        ParticleEmitter.AddTo(fire, ParticlePreset.Fire);
        var smoke = o.Engine.CreateObject("Smoke", o);
        smoke.Transform.LocalPosition = new Vector3(0, 2.2f, 0.4f);
        ParticleEmitter.AddTo(smoke, ParticlePreset.Smoke);
        var sparks = o.Engine.CreateObject("Burst", o);
        sparks.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var burst = ParticleEmitter.AddTo(sparks, ParticlePreset.Fire);
        burst.Rate = 0f;
        burst.Looping = false;
        burst.Bursts.Add(new ParticleBurst(0f, 60));
        burst.SpeedMin = 4f;
        burst.SpeedMax = 9f;
        burst.Spread = 80f;
        o.AddComponent<DestroyAfter>().seconds = 5f;
    });

    /// <summary>A burst of sparks where a staged car passes a mark.</summary>
    public static Template SparkTemplate() => new("Sparks", o =>
    {
        var e = ParticleEmitter.AddTo(o, ParticlePreset.Confetti);
        e.Bursts.Clear();
        e.Bursts.Add(new ParticleBurst(0f, 90));
        o.AddComponent<DestroyAfter>().seconds = 4f;
    });

    /// <summary>A striped barrier across a lane, W metres wide.</summary>
    public static MeshData Barrier(float w)
    {
        var m = new MeshData("Barrier");
        int stripes = Math.Max(2, (int)(w / 0.8f));
        for (int i = 0; i < stripes; i++)
            Shapes.AddBox(m, new Vector3(-w / 2f + (i + 0.5f) * w / stripes, 0.75f, 0), new Vector3(w / stripes, 0.6f, 0.4f), i % 2 == 0 ? Rgba.FromBytes(220, 40, 30) : Rgba.White);
        Shapes.AddBox(m, new Vector3(-w / 2f, 0.5f, 0), new Vector3(0.25f, 1f, 0.25f), Rgba.FromBytes(70, 70, 76));
        Shapes.AddBox(m, new Vector3(w / 2f, 0.5f, 0), new Vector3(0.25f, 1f, 0.25f), Rgba.FromBytes(70, 70, 76));
        return m;
    }
}
