using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;

namespace Offroad.Game.Content.World;

/// <summary>
/// On a mud volume: the drawn mud's surface. The patch is drawn a little above the ground the wheels run on, so ruts
/// laid at the wheels' contact would lie under it, out of sight; they are raised onto this surface instead.
/// </summary>
public sealed class MudSurface : Component
{
    // The patch's triangles in the world, three corners each, and the square they cover.
    private Vector3[] _corners = Array.Empty<Vector3>();
    private Vector2 _min, _max;

    /// <summary>Takes the surface from MESH as drawn with WORLD (a copy: the mesh may later be handed to the renderer).</summary>
    public void Take(MeshData mesh, Matrix4x4 world)
    {
        var idx = mesh.Indices;
        var pos = mesh.Positions;
        _corners = new Vector3[idx.Count - idx.Count % 3];
        _min = new Vector2(float.MaxValue);
        _max = new Vector2(float.MinValue);
        for (int i = 0; i < _corners.Length; i++)
        {
            var p = Vector3.Transform(pos[idx[i]], world);
            _corners[i] = p;
            _min = Vector2.Min(_min, new Vector2(p.X, p.Z));
            _max = Vector2.Max(_max, new Vector2(p.X, p.Z));
        }
    }

    /// <summary>The drawn mud's highest point straight above or below world X, Z; null off the patch.</summary>
    public float? HeightAt(float x, float z)
    {
        if (x < _min.X || z < _min.Y || x > _max.X || z > _max.Y) return null;
        float? top = null;
        for (int i = 0; i < _corners.Length; i += 3)
        {
            var (a, b, c) = (_corners[i], _corners[i + 1], _corners[i + 2]);
            float d = (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);
            if (MathF.Abs(d) < 1e-8f) continue;
            float u = ((x - a.X) * (c.Z - a.Z) - (z - a.Z) * (c.X - a.X)) / d;
            float w = ((b.X - a.X) * (z - a.Z) - (b.Z - a.Z) * (x - a.X)) / d;
            if (u < 0f || w < 0f || u + w > 1f) continue;
            float y = a.Y + u * (b.Y - a.Y) + w * (c.Y - a.Y);
            if (top is not float t || y > t) top = y;
        }
        return top;
    }

    /// <summary>POINT raised onto the drawn mud where the mud stands above it, else as it is.</summary>
    public Vector3 OnTop(Vector3 point) => HeightAt(point.X, point.Z) is float y && y > point.Y ? point with { Y = y } : point;
}
