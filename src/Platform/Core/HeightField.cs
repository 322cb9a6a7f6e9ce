using System.Numerics;
using System.Runtime.CompilerServices;

namespace Offroad.Platform.Core;

/// <summary>
/// A square grid of ground heights: <see cref="Resolution"/> by <see cref="Resolution"/> samples spanning
/// <see cref="Size"/> metres from <see cref="Origin"/> (the corner of least x and z). Heights are stored row by row
/// (index = z * Resolution + x). Each grid square is two triangles split from its (x, z) corner to its (x+1, z+1)
/// corner; <see cref="Sample"/> and <see cref="Normal"/> follow those triangles exactly, so what is drawn, what
/// wheels touch and what agents walk on agree.
/// </summary>
public sealed class HeightField
{
    public HeightField(Vector2 origin, float size, int resolution, float[]? heights = null)
    {
        if (resolution < 2) throw new ArgumentOutOfRangeException(nameof(resolution), "a height field needs at least 2 samples a side");
        if (!(size > 0f)) throw new ArgumentOutOfRangeException(nameof(size), "the size must be positive");
        if (heights != null && heights.Length != resolution * resolution) throw new ArgumentException($"expected {resolution * resolution} heights, got {heights.Length}", nameof(heights));
        Origin = origin;
        Size = size;
        Resolution = resolution;
        Heights = heights ?? new float[resolution * resolution];
        _cellSize = size / (resolution - 1);
    }

    // Worked out once: wheels, coasting and guidance sample the ground thousands of times a second.
    private readonly float _cellSize;

    /// <summary>Builds a field by sampling HEIGHT(x, z) at every grid point.</summary>
    public static HeightField FromFunction(Vector2 origin, float size, int resolution, Func<float, float, float> height)
    {
        var field = new HeightField(origin, size, resolution);
        for (int z = 0; z < resolution; z++)
        for (int x = 0; x < resolution; x++)
        {
            var p = field.GridPoint(x, z);
            field.Heights[z * resolution + x] = height(p.X, p.Y);
        }
        return field;
    }

    /// <summary>World (x, z) of the grid's least corner.</summary>
    public Vector2 Origin { get; }

    /// <summary>Metres along each side.</summary>
    public float Size { get; }

    /// <summary>Samples along each side.</summary>
    public int Resolution { get; }

    /// <summary>Metres between neighbouring samples.</summary>
    public float CellSize => _cellSize;

    /// <summary>Row by row: index z * Resolution + x.</summary>
    public float[] Heights { get; }

    public float this[int x, int z]
    {
        get => Heights[Math.Clamp(z, 0, Resolution - 1) * Resolution + Math.Clamp(x, 0, Resolution - 1)];
        set => Heights[z * Resolution + x] = value;
    }

    /// <summary>World (x, z) of grid sample (X, Z).</summary>
    public Vector2 GridPoint(int x, int z) => Origin + new Vector2(x, z) * CellSize;

    public Vector3 Vertex(int x, int z)
    {
        var p = GridPoint(x, z);
        return new Vector3(p.X, this[x, z], p.Y);
    }

    public bool Contains(float x, float z) => x >= Origin.X && z >= Origin.Y && x <= Origin.X + Size && z <= Origin.Y + Size;

    /// <summary>Height of the drawn surface at (x, z); outside the grid the edge is extended.</summary>
    public float Sample(float x, float z)
    {
        Locate(x, z, out int i, out int j, out float fx, out float fz);
        // Locate keeps I and J within 0 .. Resolution - 2: the square's corners need no clamping.
        var h = Heights;
        int k = j * Resolution + i;
        float h00 = h[k], h10 = h[k + 1], h01 = h[k + Resolution], h11 = h[k + Resolution + 1];
        return fx >= fz
            ? h00 + fx * (h10 - h00) + fz * (h11 - h10)
            : h00 + fz * (h01 - h00) + fx * (h11 - h01);
    }

    /// <summary>Up-facing unit normal of the triangle under (x, z).</summary>
    public Vector3 Normal(float x, float z)
    {
        Locate(x, z, out int i, out int j, out float fx, out float fz);
        float h00 = this[i, j], h10 = this[i + 1, j], h01 = this[i, j + 1], h11 = this[i + 1, j + 1];
        float c = CellSize;
        float dx, dz;
        if (fx >= fz) { dx = (h10 - h00) / c; dz = (h11 - h10) / c; }
        else { dz = (h01 - h00) / c; dx = (h11 - h01) / c; }
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

    /// <summary>
    /// Height at (x, z) of a smooth surface through every grid sample (Catmull-Rom both ways), and its up-facing unit
    /// NORMAL. Unlike the drawn triangles its slope has no kink at the grid lines, where a fast wheel would be thrown off
    /// a curved slope; it stays within a few centimetres of them.
    /// </summary>
    public float SmoothSample(float x, float z, out Vector3 normal)
    {
        Locate(x, z, out int i, out int j, out float fx, out float fz);
        var wx = CatmullRom(fx);
        var wz = CatmullRom(fz);
        // Locate keeps I and J within 0 .. Resolution - 2: only the outer ring of the 4 by 4 patch can fall off the grid.
        int n = Resolution, last = n - 1;
        int x0 = Math.Max(i - 1, 0), x3 = Math.Min(i + 2, last);
        var hs = Heights;
        float h = 0f, dx = 0f, dz = 0f;
        // Summed in the same order as a plain 4 by 4 loop, so the wheels' ground is the same to the last bit.
        Row(hs, Math.Max(j - 1, 0) * n, x0, i, x3, wx, wz.W0, wz.D0, ref h, ref dx, ref dz);
        Row(hs, j * n, x0, i, x3, wx, wz.W1, wz.D1, ref h, ref dx, ref dz);
        Row(hs, (j + 1) * n, x0, i, x3, wx, wz.W2, wz.D2, ref h, ref dx, ref dz);
        Row(hs, Math.Min(j + 2, last) * n, x0, i, x3, wx, wz.W3, wz.D3, ref h, ref dx, ref dz);
        float c = CellSize;
        normal = Vector3.Normalize(new Vector3(-dx / c, 1f, -dz / c));
        return h;
    }

    // One row of the patch: its height and slope across, weighed into the sums by the row's weight and slope.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Row(float[] hs, int k, int x0, int i, int x3, in Spline wx, float wz, float dwz, ref float h, ref float dx, ref float dz)
    {
        float s0 = hs[k + x0], s1 = hs[k + i], s2 = hs[k + i + 1], s3 = hs[k + x3];
        float row = 0f, rowSlope = 0f;
        row += wx.W0 * s0;
        rowSlope += wx.D0 * s0;
        row += wx.W1 * s1;
        rowSlope += wx.D1 * s1;
        row += wx.W2 * s2;
        rowSlope += wx.D2 * s2;
        row += wx.W3 * s3;
        rowSlope += wx.D3 * s3;
        h += wz * row;
        dx += wz * rowSlope;
        dz += dwz * row;
    }

    // The four weights of a Catmull-Rom span at some T (0..1) and their slopes.
    private readonly record struct Spline(float W0, float W1, float W2, float W3, float D0, float D1, float D2, float D3);

    private static Spline CatmullRom(float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return new Spline(
            0.5f * (-t + 2f * t2 - t3),
            0.5f * (2f - 5f * t2 + 3f * t3),
            0.5f * (t + 4f * t2 - 3f * t3),
            0.5f * (-t2 + t3),
            0.5f * (-1f + 4f * t - 3f * t2),
            0.5f * (-10f * t + 9f * t2),
            0.5f * (1f + 8f * t - 9f * t2),
            0.5f * (-2f * t + 3f * t2));
    }

    /// <summary>Smooth normal at grid sample (X, Z), for shading.</summary>
    public Vector3 VertexNormal(int x, int z)
    {
        float c = CellSize;
        float dx = (this[x + 1, z] - this[x - 1, z]) / ((Math.Min(x + 1, Resolution - 1) - Math.Max(x - 1, 0)) * c);
        float dz = (this[x, z + 1] - this[x, z - 1]) / ((Math.Min(z + 1, Resolution - 1) - Math.Max(z - 1, 0)) * c);
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Locate(float x, float z, out int i, out int j, out float fx, out float fz)
    {
        float gx = Math.Clamp((x - Origin.X) / _cellSize, 0f, Resolution - 1);
        float gz = Math.Clamp((z - Origin.Y) / _cellSize, 0f, Resolution - 1);
        i = Math.Min((int)gx, Resolution - 2);
        j = Math.Min((int)gz, Resolution - 2);
        fx = gx - i;
        fz = gz - j;
    }
}
