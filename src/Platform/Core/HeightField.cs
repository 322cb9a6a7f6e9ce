using System.Numerics;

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
        Span<float> wx = stackalloc float[4], dwx = stackalloc float[4], wz = stackalloc float[4], dwz = stackalloc float[4];
        CatmullRom(fx, wx, dwx);
        CatmullRom(fz, wz, dwz);
        float h = 0f, dx = 0f, dz = 0f;
        for (int b = 0; b < 4; b++)
        {
            float row = 0f, rowSlope = 0f;
            for (int a = 0; a < 4; a++)
            {
                float s = this[i - 1 + a, j - 1 + b];
                row += wx[a] * s;
                rowSlope += dwx[a] * s;
            }
            h += wz[b] * row;
            dx += wz[b] * rowSlope;
            dz += dwz[b] * row;
        }
        float c = CellSize;
        normal = Vector3.Normalize(new Vector3(-dx / c, 1f, -dz / c));
        return h;
    }

    // The four weights of a Catmull-Rom span at T (0..1) and their slopes.
    private static void CatmullRom(float t, Span<float> w, Span<float> dw)
    {
        float t2 = t * t, t3 = t2 * t;
        w[0] = 0.5f * (-t + 2f * t2 - t3);
        w[1] = 0.5f * (2f - 5f * t2 + 3f * t3);
        w[2] = 0.5f * (t + 4f * t2 - 3f * t3);
        w[3] = 0.5f * (-t2 + t3);
        dw[0] = 0.5f * (-1f + 4f * t - 3f * t2);
        dw[1] = 0.5f * (-10f * t + 9f * t2);
        dw[2] = 0.5f * (1f + 8f * t - 9f * t2);
        dw[3] = 0.5f * (-2f * t + 3f * t2);
    }

    /// <summary>Smooth normal at grid sample (X, Z), for shading.</summary>
    public Vector3 VertexNormal(int x, int z)
    {
        float c = CellSize;
        float dx = (this[x + 1, z] - this[x - 1, z]) / ((Math.Min(x + 1, Resolution - 1) - Math.Max(x - 1, 0)) * c);
        float dz = (this[x, z + 1] - this[x, z - 1]) / ((Math.Min(z + 1, Resolution - 1) - Math.Max(z - 1, 0)) * c);
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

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
