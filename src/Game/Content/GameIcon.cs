using System.Numerics;

namespace Offroad.Game.Content;

/// <summary>
/// The game's icon, painted pixel by pixel on the CPU so the package script can write it without a window and the
/// window shows the same picture: a buggy on a hill against a dusk sky, in a rounded square.
/// </summary>
public static class GameIcon
{
    public const int Size = 256;

    /// <summary>SIZE x SIZE RGBA bytes, rows top to bottom.</summary>
    public static byte[] Paint(int size = Size)
    {
        var px = new byte[size * size * 4];
        const int ss = 3; // samples a side per pixel, for smooth edges
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / ss) / size, (y + (sy + 0.5f) / ss) / size);
                        var c = Sample(p);
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                sum /= ss * ss;
                int i = (y * size + x) * 4;
                float a = sum.W;
                px[i] = ToByte(a > 0f ? sum.X / a : 0f);
                px[i + 1] = ToByte(a > 0f ? sum.Y / a : 0f);
                px[i + 2] = ToByte(a > 0f ? sum.Z / a : 0f);
                px[i + 3] = ToByte(a);
            }
        return px;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // P in 0..1 across, 0 at the top. Returns straight (not premultiplied) RGBA.
    private static Vector4 Sample(Vector2 p)
    {
        if (RoundedBox(p - new Vector2(0.5f), new Vector2(0.46f), 0.12f) > 0f) return Vector4.Zero;
        // Sky: warm orange low, deep blue high; a sun low on the left.
        var sky = Vector3.Lerp(new Vector3(0.99f, 0.62f, 0.22f), new Vector3(0.16f, 0.2f, 0.42f), MathF.Pow(1f - p.Y, 1.6f));
        var col = sky;
        if (Vector2.Distance(p, new Vector2(0.3f, 0.52f)) < 0.13f) col = new Vector3(1f, 0.88f, 0.55f);
        // Far hills, then the near hill the buggy stands on.
        float far = 0.6f + 0.06f * MathF.Sin(p.X * 9f + 1f);
        if (p.Y > far) col = new Vector3(0.36f, 0.42f, 0.3f);
        float near = Hill(p.X);
        if (p.Y > near) col = p.Y < near + 0.025f ? new Vector3(0.55f, 0.4f, 0.24f) : new Vector3(0.3f, 0.52f, 0.24f);
        // The buggy, tilted with the slope under it.
        const float cx = 0.56f;
        float slope = (Hill(cx + 0.05f) - Hill(cx - 0.05f)) / 0.1f, tilt = MathF.Atan(slope);
        var ground = new Vector2(cx, Hill(cx));
        var local = Rotate(p - ground, -tilt);
        var body = new Vector3(0.96f, 0.55f, 0.16f);
        var dark = new Vector3(0.08f, 0.08f, 0.09f);
        if (RoundedBox(local - new Vector2(0f, -0.1f), new Vector2(0.2f, 0.045f), 0.025f) < 0f) col = body;
        // Roll cage: two struts and a roof bar.
        if (Segment(local, new Vector2(-0.1f, -0.14f), new Vector2(-0.05f, -0.24f)) < 0.012f
            || Segment(local, new Vector2(0.08f, -0.14f), new Vector2(0.05f, -0.24f)) < 0.012f
            || Segment(local, new Vector2(-0.06f, -0.24f), new Vector2(0.06f, -0.24f)) < 0.012f) col = dark;
        foreach (float wx in stackalloc float[] { -0.13f, 0.13f })
        {
            float d = Vector2.Distance(local, new Vector2(wx, -0.05f));
            if (d < 0.065f) col = d < 0.03f ? new Vector3(0.72f, 0.72f, 0.74f) : dark;
        }
        return new Vector4(col, 1f);
    }

    private static float Hill(float x) => 0.8f - 0.12f * x + 0.03f * MathF.Sin(x * 6f);

    private static Vector2 Rotate(Vector2 v, float a) =>
        new(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));

    private static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
