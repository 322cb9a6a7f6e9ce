using System.Numerics;
using Offroad.Platform.Rendering;

namespace Offroad.Game.Tests.Support;

/// <summary>Where a drawn mesh lies, read from its triangles as the renderer gets them.</summary>
public static class DrawnSurface
{
    /// <summary>The highest point of R's mesh straight above or below world X, Z; null off the mesh.</summary>
    public static float? HeightAt(MeshRenderer r, float x, float z)
    {
        var mesh = r.Mesh!;
        var world = r.Transform.LocalToWorld;
        float? top = null;
        var p = new Vector2(x, z);
        for (int i = 0; i + 2 < mesh.Indices.Count; i += 3)
        {
            var a = Vector3.Transform(mesh.Positions[mesh.Indices[i]], world);
            var b = Vector3.Transform(mesh.Positions[mesh.Indices[i + 1]], world);
            var c = Vector3.Transform(mesh.Positions[mesh.Indices[i + 2]], world);
            var (a2, b2, c2) = (new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), new Vector2(c.X, c.Z));
            float d = Cross(b2 - a2, c2 - a2);
            if (MathF.Abs(d) < 1e-8f) continue;
            float u = Cross(p - a2, c2 - a2) / d, w = Cross(b2 - a2, p - a2) / d;
            if (u < 0f || w < 0f || u + w > 1f) continue;
            float y = a.Y + u * (b.Y - a.Y) + w * (c.Y - a.Y);
            top = top is float t ? MathF.Max(t, y) : y;
        }
        return top;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
