using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;

namespace Offroad.Game.Content.Vehicles;

/// <summary>
/// Shapes a vehicle is built from that do not read as boxes: panels with chamfered edges (optionally narrower on top,
/// like a cab that leans in), tyres with shoulders, tread and a spoked rim, and a seated driver.
/// </summary>
public static class BodyPanels
{
    /// <summary>
    /// A box of SIZE at CENTRE with every edge cut back by BEVEL metres (26 flat faces); TOP scales the upper face's
    /// X and Z, so a cab or bonnet can lean in.
    /// </summary>
    public static void Panel(MeshData m, Vector3 centre, Vector3 size, Rgba colour, float bevel = 0.06f, Vector2? top = null)
    {
        var h = size / 2f;
        float b = MathF.Min(bevel, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.9f);
        var t = top ?? Vector2.One;
        Vector3 P(float x, float y, float z)
        {
            // Upper points pulled in toward the middle by TOP.
            if (y > 0) { x *= t.X; z *= t.Y; }
            return centre + new Vector3(x, y, z);
        }
        // Each corner is cut into three points, one on each of the faces that meet there.
        Vector3 Cx(int sx, int sy, int sz) => P(sx * h.X, sy * (h.Y - b), sz * (h.Z - b));
        Vector3 Cy(int sx, int sy, int sz) => P(sx * (h.X - b), sy * h.Y, sz * (h.Z - b));
        Vector3 Cz(int sx, int sy, int sz) => P(sx * (h.X - b), sy * (h.Y - b), sz * h.Z);
        foreach (int s in new[] { -1, 1 })
        {
            Face(m, centre, colour, Cx(s, -1, -1), Cx(s, 1, -1), Cx(s, 1, 1), Cx(s, -1, 1));
            Face(m, centre, colour, Cy(-1, s, -1), Cy(1, s, -1), Cy(1, s, 1), Cy(-1, s, 1));
            Face(m, centre, colour, Cz(-1, -1, s), Cz(1, -1, s), Cz(1, 1, s), Cz(-1, 1, s));
            foreach (int u in new[] { -1, 1 })
            {
                // The chamfers along the twelve edges.
                Face(m, centre, colour, Cx(s, u, -1), Cx(s, u, 1), Cy(s, u, 1), Cy(s, u, -1));
                Face(m, centre, colour, Cx(s, -1, u), Cx(s, 1, u), Cz(s, 1, u), Cz(s, -1, u));
                Face(m, centre, colour, Cy(-1, s, u), Cy(1, s, u), Cz(1, s, u), Cz(-1, s, u));
                foreach (int w in new[] { -1, 1 })
                    Tri(m, centre, colour, Cx(s, u, w), Cy(s, u, w), Cz(s, u, w));
            }
        }
    }

    /// <summary>A tyre of RADIUS and WIDTH on the X axle: rounded shoulders, a block tread, a dished rim with SPOKES.</summary>
    public static MeshData Tyre(float radius, float width, Rgba rim, int spokes = 5)
    {
        var m = new MeshData("Wheel");
        var rubber = Rgba.FromBytes(30, 30, 32);
        var block = Rgba.FromBytes(44, 44, 46);
        var turn = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        const int sides = 16;
        float shoulder = radius * 0.12f;
        // The carcass: a band and two leaning shoulders, so the tyre reads round at the edge.
        m.Append(Primitives.Cylinder(radius, width - shoulder * 2f, sides, rubber), turn);
        foreach (int s in new[] { -1, 1 })
            Ring(m, s * (width / 2f - shoulder), s * width / 2f, radius, radius - shoulder, sides, rubber);
        // Sidewalls inside the rim.
        var wall = Primitives.Cylinder(radius - shoulder, width, sides, rubber, flat: true);
        m.Append(wall, turn);
        // Tread: blocks across the band, leaning one way then the other, so the roll reads.
        const int blocks = 16;
        for (int i = 0; i < blocks; i++)
        {
            float a = i * MathF.Tau / blocks;
            float lean = (i & 1) == 0 ? 0.3f : -0.3f;
            var piece = Primitives.Box(new Vector3(width * 0.85f, radius * 0.1f, radius * 0.16f), block);
            m.Append(piece, Matrix4x4.CreateRotationY(lean) * Matrix4x4.CreateTranslation(0, radius + radius * 0.02f, 0) * Matrix4x4.CreateRotationX(a));
        }
        // The rim: a dish set into the sidewall, a hub and spokes.
        float rimR = radius * 0.6f;
        float face = width / 2f + 0.012f;
        foreach (int s in new[] { -1, 1 })
        {
            m.Append(Primitives.Cylinder(rimR, 0.02f, 16, Shade(rim, 0.55f), flat: true), turn * Matrix4x4.CreateTranslation(s * (face - 0.012f), 0, 0));
            m.Append(Primitives.Cylinder(rimR * 0.3f, 0.05f, 10, rim, flat: true), turn * Matrix4x4.CreateTranslation(s * face, 0, 0));
            for (int k = 0; k < spokes; k++)
            {
                float a = k * MathF.Tau / spokes;
                var spoke = Primitives.Box(new Vector3(0.03f, rimR * 0.95f, rimR * 0.22f), rim);
                m.Append(spoke, Matrix4x4.CreateTranslation(s * face, rimR * 0.5f, 0) * Matrix4x4.CreateRotationX(a));
            }
        }
        return m;
    }

    /// <summary>A driver sitting at SEAT (hips), facing +Z, hands on a wheel REACH metres ahead; HELMET for the buggy.</summary>
    public static void Driver(MeshData m, Vector3 seat, float reach, Rgba shirt, bool helmet)
    {
        var skin = Rgba.FromBytes(214, 170, 132);
        var dark = Rgba.FromBytes(36, 36, 40);
        var torso = seat + new Vector3(0, 0.32f, -0.02f);
        m.Append(Primitives.Capsule(0.17f, 0.6f, 8, 2, shirt), Matrix4x4.CreateRotationX(-0.15f) * Matrix4x4.CreateTranslation(torso));
        var head = seat + new Vector3(0, 0.74f, 0.02f);
        m.Append(Primitives.Sphere(0.12f, 10, 7, skin), Matrix4x4.CreateTranslation(head));
        if (helmet)
        {
            m.Append(Primitives.Sphere(0.145f, 10, 7, Rgba.FromBytes(235, 235, 240)), Matrix4x4.CreateTranslation(head + new Vector3(0, 0.03f, -0.02f)));
            Panel(m, head + new Vector3(0, 0.01f, 0.11f), new Vector3(0.2f, 0.07f, 0.05f), dark, 0.015f); // visor
        }
        else
            m.Append(Primitives.Sphere(0.125f, 10, 5, Rgba.FromBytes(60, 42, 30)), Matrix4x4.CreateScale(1f, 0.55f, 1f) * Matrix4x4.CreateTranslation(head + new Vector3(0, 0.05f, -0.01f))); // hair
        // Arms out to the steering wheel, legs forward to the pedals.
        var wheel = seat + new Vector3(0, 0.42f, reach);
        foreach (int s in new[] { -1, 1 })
        {
            var shoulder = torso + new Vector3(s * 0.17f, 0.18f, 0.02f);
            var hand = wheel + new Vector3(s * 0.15f, 0, -0.03f);
            Limb(m, shoulder, (shoulder + hand) / 2f + new Vector3(s * 0.06f, -0.1f, 0), 0.05f, shirt);
            Limb(m, (shoulder + hand) / 2f + new Vector3(s * 0.06f, -0.1f, 0), hand, 0.045f, skin);
            var hip = seat + new Vector3(s * 0.1f, 0.02f, 0.05f);
            var knee = hip + new Vector3(0, 0.12f, reach * 0.7f);
            Limb(m, hip, knee, 0.07f, dark);
            Limb(m, knee, knee + new Vector3(0, -0.35f, 0.12f), 0.06f, dark);
        }
        m.Append(Primitives.Cylinder(0.17f, 0.03f, 12, dark, flat: true), Matrix4x4.CreateRotationX(MathF.PI / 2 - 0.4f) * Matrix4x4.CreateTranslation(wheel));
        Limb(m, wheel, wheel + new Vector3(0, -0.2f, 0.25f), 0.025f, dark);
    }

    /// <summary>A round rod from A to B.</summary>
    public static void Limb(MeshData m, Vector3 a, Vector3 b, float radius, Rgba colour, int sides = 6)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return;
        var up = d / len;
        var axis = Vector3.Cross(Vector3.UnitY, up);
        var rot = axis.LengthSquared() < 1e-8f
            ? (up.Y < 0 ? Matrix4x4.CreateRotationX(MathF.PI) : Matrix4x4.Identity)
            : Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(up.Y, -1f, 1f)));
        m.Append(Primitives.Cylinder(radius, len, sides, colour, flat: true), rot * Matrix4x4.CreateTranslation((a + b) / 2f));
    }

    /// <summary>COLOUR darkened (below 1) or lightened toward white (above 1).</summary>
    public static Rgba Shade(Rgba c, float k) => k <= 1f
        ? new Rgba(c.R * k, c.G * k, c.B * k, c.A)
        : Rgba.Lerp(c, Rgba.White, Math.Clamp(k - 1f, 0f, 1f));

    // A band of SIDES quads round the X axis from (X0, R0) to (X1, R1), facing away from the axle's middle.
    private static void Ring(MeshData m, float x0, float x1, float r0, float r1, int sides, Rgba colour)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            Vector3 At(float x, float r, float a) => new(x, MathF.Cos(a) * r, MathF.Sin(a) * r);
            Face(m, Vector3.Zero, colour, At(x0, r0, a0), At(x0, r0, a1), At(x1, r1, a1), At(x1, r1, a0));
        }
    }

    // A flat quad facing away from INSIDE.
    private static void Face(MeshData m, Vector3 inside, Rgba colour, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Normal(a, b, c, d, inside);
        if (n == Vector3.Zero) return;
        Primitives.Quad(m, a, b, c, d, n, colour);
    }

    private static void Tri(MeshData m, Vector3 inside, Rgba colour, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Normal(a, b, c, c, inside);
        if (n == Vector3.Zero) return;
        int i0 = m.AddVertex(a, n, colour), i1 = m.AddVertex(b, n, colour), i2 = m.AddVertex(c, n, colour);
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0) m.AddTriangle(i0, i2, i1);
        else m.AddTriangle(i0, i1, i2);
    }

    private static Vector3 Normal(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a);
        if (n.LengthSquared() < 1e-14f) return Vector3.Zero;
        n = Vector3.Normalize(n);
        var middle = (a + b + c + d) / 4f;
        return Vector3.Dot(n, middle - inside) < 0 ? -n : n;
    }
}
