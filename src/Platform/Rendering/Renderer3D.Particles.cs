/*
 * Draws soft spots over the scene as quads spanned by two half-axis vectors, most of them the
 * camera's right and up. AddHalo only queues an entry in _halos, which DrawHalos later turns into
 * one additive batch. DrawParticles walks the emitters twice, blended ones first and additive ones
 * after, passing them on through _additive. Both drawing methods flush the pending batch before
 * changing render state and again before restoring it, because queued quads take whatever state is
 * current when they are flushed.
 */
using System.Numerics;
using Offroad.Platform.Core;
using Raylib_cs;

namespace Offroad.Platform.Rendering;

// Particles and the glow round bright things: camera-facing quads, see-through and additive, each a soft round spot
// worked out per pixel (the spot shader), which a software renderer does far quicker than a filtered texture read.
public sealed unsafe partial class Renderer3D
{
    // Bright emissive things (lamps, headlights, windows at night) get a soft halo at High.
    private void AddHalo(Material m, Vector3 centre, float radius)
    {
        var e = m.Emission;
        // Weighted brightness, so green counts most: pure blue at 1 gives 0.11 and gets no halo,
        // pure green gives 0.59 and does. Once the list is full, further halos are dropped.
        if (0.3f * e.R + 0.59f * e.G + 0.11f * e.B < 0.3f || _halos.Count >= MaxHalos || radius > 3f) return;
        _halos.Add((centre, radius, e));
    }

    private void DrawHalos(Camera cam, RenderSettings s)
    {
        // Faint by day, where a lamp hardly glows against the sunlit scene; full at night.
        byte alpha = (byte)(18 + 62 * s.Darkness);
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.BeginShaderMode(_spotShader);
        Rlgl.SetTexture(_white.Id);
        Rlgl.Begin(RlQuads);
        foreach (var (centre, radius, c) in _halos)
        {
            // Half the quad's side; the constant keeps tiny lamps visible: radius 0.1 gives 0.43.
            float size = radius * 1.8f + 0.25f;
            Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), alpha);
            Quad(centre, right * size, up * size);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(RenderSettings s, Camera cam)
    {
        var all = _engine.ComponentsOfType<ParticleEmitter>();
        var camPos = cam.Transform.Position;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var tint = s.Tint;
        var fog = s.FogColor;
        // With fog off or an empty range the end is infinite, so the fog fraction below comes out
        // as 0 and the division never meets a zero span.
        float fogStart = s.FogStart, fogEnd = s.FogEnabled && s.FogEnd > s.FogStart ? s.FogEnd : float.PositiveInfinity;

        Rlgl.DrawRenderBatchActive();
        // Stretched quads take their side from a cross product and can wind opposite to the
        // others, so culling could drop them.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(_spotShader);
        _additive.Clear();
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                if (_additive.Count == 0) break;
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginBlendMode(BlendMode.Additive);
            }
            int count = pass == 0 ? all.Count : _additive.Count;
            for (int i = 0; i < count; i++)
            {
                var e = pass == 0 ? all[i] : _additive[i];
                if (e.AliveCount == 0 || !e.IsActiveAndEnabled) continue;
                // Deferred before the distance test, which the second pass applies; _additive may
                // therefore hold emitters that draw nothing.
                if (pass == 0 && e.Additive) { _additive.Add(e); continue; }
                if (Vector3.DistanceSquared(e.Transform.Position, camPos) > e.DrawDistance * e.DrawDistance) continue;
                Rlgl.SetTexture(_white.Id);
                Rlgl.Begin(RlQuads);
                foreach (ref readonly var p in e.Particles)
                {
                    var c = p.Color;
                    if (!e.Emissive) c = new Rgba(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A);
                    float d = Vector3.Distance(p.Position, camPos);
                    // Additive quads skip fog: mixed towards the fog colour they would add its
                    // light to the picture.
                    if (d > fogStart && !e.Additive)
                    {
                        float f = Math.Clamp((d - fogStart) / (fogEnd - fogStart), 0f, 1f);
                        c = new Rgba(c.R + (fog.R - c.R) * f, c.G + (fog.G - c.G) * f, c.B + (fog.B - c.B) * f, c.A);
                    }
                    float size = p.Size * 0.5f;
                    Vector3 ax, ay;
                    if (e.Stretch > 0 && p.Velocity.LengthSquared() > 1e-4f)
                    {
                        var along = p.Velocity * e.Stretch * 0.5f;
                        // Perpendicular to both the flight and the line of sight, so the streak
                        // shows its full width; a particle flying straight along that line has no
                        // such direction and uses the camera's right.
                        var side = Vector3.Cross(p.Velocity, p.Position - camPos);
                        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) * size : right * size;
                        // Speed 10, Stretch 0.1 and Size 0.2 give a half-length of 0.5 + 0.1, a
                        // streak 1.2 long and 0.2 wide.
                        ax = side; ay = along + Vector3.Normalize(along) * size;
                    }
                    else
                    {
                        float a = p.Rotation * MathF.PI / 180f, ca = MathF.Cos(a), sa = MathF.Sin(a);
                        ax = (right * ca + up * sa) * size;
                        ay = (up * ca - right * sa) * size;
                        // Height swings between 0.35 and 1 of full: lowest at Rotation 0, full
                        // near 78.5 degrees.
                        if (e.SpinMax > 0) ay *= 0.35f + 0.65f * MathF.Abs(MathF.Sin(p.Rotation * 0.02f)); // paper turning over
                    }
                    Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A));
                    Quad(p.Position, ax, ay);
                    if (_glowFrame && e.Additive && (DrawnParticles & 1) == 0)
                    {
                        // A faint wide copy round every other flame: the glow of nitro and fire at High. One round
                        // each, wider, filled the screen's pixels several times over in a fire seen close.
                        Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A * 0.6f));
                        Quad(p.Position, ax * 2f, ay * 2f);
                    }
                    DrawnParticles++;
                    // Only the core quad is recorded, not its glow copy.
                    RecordedParticles?.Add(new ParticleQuad(p.Position, ax, ay, new Color(B(c.R), B(c.G), B(c.B), B(c.A)), e.Additive));
                }
                Rlgl.End();
            }
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        // Matches the second pass, which begins the blend mode only when the list has entries.
        if (_additive.Count > 0) Raylib.EndBlendMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// AX and AY are half-extents from the centre C, so the quad measures twice each; corners run
    /// round the edge in order.
    /// </summary>
    private static void Quad(Vector3 c, Vector3 ax, Vector3 ay)
    {
        var a = c - ax - ay; var b = c + ax - ay; var d = c + ax + ay; var e = c - ax + ay;
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(e.X, e.Y, e.Z);
    }
}
