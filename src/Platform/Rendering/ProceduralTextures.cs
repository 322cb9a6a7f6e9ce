namespace Offroad.Platform.Rendering;

/// <summary>
/// Textures made in code, by the name a material gives (<see cref="Material.Texture"/>): RGBA8 pixels that tile.
/// Light greys are meant to be tinted by the material colour.
/// </summary>
public static class ProceduralTextures
{
    public const int Size = 64;

    public static readonly IReadOnlyList<string> Names = new[]
    {
        "checker", "stripes", "arrows", "water", "noise", "grass", "dirt", "bricks", "planks", "windows", "tiger", "soft", "ground",
    };

    public static bool Knows(string name) => Names.Contains(name);

    /// <summary>SIZE x SIZE pixels, four bytes each, rows from the top; null for an unknown name.</summary>
    public static byte[]? Generate(string name)
    {
        if (!Knows(name)) return null;
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
                var (l, a) = Sample(name, u, v, x, y);
                int i = (y * Size + x) * 4;
                byte b = (byte)Math.Clamp((int)(l * 255f), 0, 255);
                px[i] = px[i + 1] = px[i + 2] = b;
                px[i + 3] = (byte)Math.Clamp((int)(a * 255f), 0, 255);
            }
        return px;
    }

    /// <summary>
    /// PX (SIZE x SIZE RGBA8, SIZE a power of two) followed by its smaller levels down to 1x1, each texel the plain
    /// average of the four below it, as one block ready for upload; LEVELS counts them all. Made here because the
    /// GPU's own mipmap generation costs a shader compile of over 100 ms in a software renderer's first frame.
    /// </summary>
    public static byte[] WithMipmaps(byte[] px, int size, out int levels)
    {
        levels = 1;
        int total = size * size * 4;
        for (int s = size / 2; s >= 1; s /= 2) { total += s * s * 4; levels++; }
        var all = new byte[total];
        Array.Copy(px, all, size * size * 4);
        int src = 0, dst = size * size * 4;
        for (int s = size / 2; s >= 1; s /= 2)
        {
            int w = s * 2;
            for (int y = 0; y < s; y++)
                for (int x = 0; x < s; x++)
                    for (int ch = 0; ch < 4; ch++)
                    {
                        int a = src + ((2 * y) * w + 2 * x) * 4 + ch;
                        int sum = all[a] + all[a + 4] + all[a + w * 4] + all[a + w * 4 + 4];
                        all[dst + (y * s + x) * 4 + ch] = (byte)((sum + 2) / 4);
                    }
            src = dst;
            dst += s * s * 4;
        }
        return all;
    }

    // Light (0..1) and alpha of one texel.
    private static (float L, float A) Sample(string name, float u, float v, int x, int y)
    {
        switch (name)
        {
            case "checker": return (((x / 8 + y / 8) & 1) == 0 ? 1f : 0.72f, 1f);
            case "stripes": return (((x / 8) & 1) == 0 ? 1f : 0.35f, 1f);
            case "arrows":
            {
                // Chevrons pointing along +V; scrolling the V offset makes them run.
                float t = (v * 2f + MathF.Abs(u - 0.5f) * 1.4f) % 1f;
                return (t < 0.35f ? 1f : 0.25f, 1f);
            }
            case "water":
            {
                float w = 0.5f + 0.25f * MathF.Sin(u * MathF.Tau * 2 + MathF.Sin(v * MathF.Tau) * 1.5f) + 0.25f * MathF.Sin(v * MathF.Tau * 3 + u * MathF.Tau);
                return (0.78f + 0.22f * w, 1f);
            }
            case "noise": return (0.75f + 0.25f * Noise(x, y, 7), 1f);
            case "grass": return (0.8f + 0.2f * Noise(x, y, 3) - (Hash(x, y * 3) > 0.93f ? 0.15f : 0f), 1f);
            case "dirt": return (0.7f + 0.2f * Noise(x, y, 11) + (Hash(x, y) > 0.96f ? 0.15f : 0f), 1f);
            case "bricks":
            {
                int row = y / 8;
                int shift = (row & 1) * 8;
                bool mortar = y % 8 == 0 || (x + shift) % 16 == 0;
                return (mortar ? 0.95f : 0.7f + 0.1f * Hash(((x + shift) / 16), row), 1f);
            }
            case "planks":
            {
                bool gap = x % 16 == 0;
                float grain = 0.85f + 0.1f * MathF.Sin(v * 40f + (x / 16) * 2.1f);
                return (gap ? 0.45f : grain, 1f);
            }
            case "windows":
            {
                int cx = x % 32, cy = y % 32;
                bool pane = cx > 6 && cx < 26 && cy > 8 && cy < 28;
                return (pane ? 0.3f : 1f, 1f);
            }
            case "tiger":
            {
                float s = MathF.Sin(u * MathF.Tau * 4 + MathF.Sin(v * MathF.Tau * 2) * 1.2f);
                return (s > 0.55f ? 0.12f : 1f, 1f);
            }
            case "ground":
            {
                // Detail for the ground up close: soft blotches, grain and the odd pebble, light enough to tint.
                float l = 0.87f + 0.08f * Noise(x, y, 21) + 0.05f * (Hash(x + 7, y * 5) - 0.5f);
                float stone = Hash(x / 2 + 11, y / 2 + 29);
                if (stone > 0.96f) l += 0.05f;
                else if (stone < 0.03f) l -= 0.07f;
                return (MathF.Min(l, 1f), 1f);
            }
            case "soft":
            {
                // A round spot fading to its edge, for particles.
                float dx = u - 0.5f, dy = v - 0.5f;
                float d = MathF.Sqrt(dx * dx + dy * dy) * 2f;
                float a = Math.Clamp(1f - d, 0f, 1f);
                return (1f, a * a * (3 - 2 * a));
            }
        }
        return (1f, 1f);
    }

    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    // Tileable value noise over cells of CELL texels (64 is a multiple of the cells used).
    private static float Noise(int x, int y, int seed)
    {
        const int cell = 8;
        int n = Size / cell;
        int cx = x / cell, cy = y / cell;
        float fx = (x % cell) / (float)cell, fy = (y % cell) / (float)cell;
        float H(int i, int j) => Hash((i % n) + seed * 31, (j % n) + seed * 17);
        float a = H(cx, cy), b = H(cx + 1, cy), c = H(cx, cy + 1), d = H(cx + 1, cy + 1);
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }
}
