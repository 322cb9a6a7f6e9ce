using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Rendering.Meshes;

namespace Offroad.Game.Content.Story;

/// <summary>
/// Marker stakes either side of a level's route wherever it leaves the roads and trails, so a cross-country
/// stretch reads as a way to drive rather than an empty field. One mesh per level, shown with the level.
/// </summary>
public static class RouteMarkers
{
    /// <summary>Metres between pairs of stakes along the route.</summary>
    public const float Spacing = 16f;
    /// <summary>Metres from the route's middle to each stake.</summary>
    public const float Side = 4.5f;

    /// <summary>The stakes' tops' glow at full dark.</summary>
    public static readonly Rgba TopGlow = new(1f, 0.45f, 0.1f);

    public static int Add(LevelBuild b, IReadOnlyList<Vector3> path)
    {
        if (path.Count < 2) return 0;
        var valley = b.Valley;
        var mesh = new MeshData("RouteMarkers");
        var tops = new MeshData("RouteMarkerTops");
        var post = new Rgba(0.93f, 0.92f, 0.88f, 1f);
        var top = new Rgba(0.95f, 0.5f, 0.1f, 1f);
        int pairs = 0;
        float next = Spacing;
        float along = 0f;
        for (int i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var d = path[i] - a;
            float len = new Vector2(d.X, d.Z).Length();
            while (len > 0f && next <= along + len)
            {
                var p = a + d * ((next - along) / len);
                var dir = Vector3.Normalize(new Vector3(d.X, 0, d.Z));
                var right = new Vector3(dir.Z, 0, -dir.X);
                if (!valley.NearRoad(new Vector2(p.X, p.Z), 1f))
                {
                    foreach (float side in new[] { -Side, Side })
                    {
                        var q = p + right * side;
                        var foot = new Vector3(q.X, valley.Terrain.Height(q.X, q.Z), q.Z);
                        Shapes.AddBox(mesh, foot + new Vector3(0, 0.5f, 0), new Vector3(0.14f, 1f, 0.14f), post);
                        Shapes.AddBox(tops, foot + new Vector3(0, 0.95f, 0), new Vector3(0.18f, 0.22f, 0.18f), top);
                    }
                    pairs++;
                }
                next += Spacing;
            }
            along += len;
        }
        if (pairs == 0) return 0;
        var o = b.Engine.CreateObject("RouteMarkers", b.Root);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(Rgba.White);
        r.CastsShadow = false;
        // The tops glow as the light goes, so a cross-country stretch stays marked at dusk and at night.
        Offroad.Game.Content.World.RoadGlow.Lights(o, "RouteMarkerTops", tops, TopGlow);
        return pairs;
    }
}
