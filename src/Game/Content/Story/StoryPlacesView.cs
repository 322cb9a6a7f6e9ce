using System.Numerics;
using Offroad.Game.Content.Animals;
using Offroad.Game.Content.World;
using Offroad.Game.Story;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;

namespace Offroad.Game.Content.Story;

/// <summary>
/// A way to look at the story valley's places from a script in the sandbox, without the story scene:
/// <c>load Sandbox</c>, <c>call StoryPlacesView.Build</c>, then <c>call StoryPlacesView.Look GarageJeep</c> and a
/// <c>screenshot</c> (see scripts/view_story_places.txt).
/// </summary>
public static class StoryPlacesView
{
    private static readonly EngineLocal<IReadOnlyDictionary<string, SceneObject>?> Places = new();

    /// <summary>Builds every place into the sandbox's valley, all switched on.</summary>
    public static void Build()
    {
        var valley = ValleyWorld.LatestBuilt ?? throw new InvalidOperationException("no valley is standing: load Sandbox first");
        var engine = valley.Root.Engine;
        var env = engine.CreateObject("Env");
        var places = StoryEnvironment.Build(engine, valley, env);
        Places.Set(engine, places);
        foreach (var p in places.Values) p.SetActive(true);
    }

    /// <summary>Shows or hides one place, as the level set-up would.</summary>
    public static void Show(string name, bool on)
    {
        if (Places.Value is { } places && places.TryGetValue(name, out var p)) p.SetActive(on);
    }

    /// <summary>Three tigers in front of the player's vehicle: standing, walking on the spot, and in the attack pose.</summary>
    public static void Tigers()
    {
        var valley = ValleyWorld.LatestBuilt ?? throw new InvalidOperationException("load Sandbox first");
        var engine = valley.Root.Engine;
        var player = engine.FindWithTag("Player")!.Transform;
        var fwd = player.Forward;
        fwd = Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z));
        var right = Vector3.Cross(Vector3.UnitY, fwd);
        for (int i = 0; i < 3; i++)
        {
            var t = Tiger.Build(engine, null, $"ViewTiger{i}");
            var at = player.Position + fwd * 9f + right * (i - 1) * 3f;
            t.Transform.Position = valley.Terrain.OnGround(at.X, at.Z);
            t.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(right.X, right.Z));
            var a = t.GetComponent<TigerAnimator>()!;
            a.MeasureSpeed = false;
            a.Speed = i == 1 ? 2f : i == 2 ? 0f : 0f;
            a.Attack = i == 2;
        }
        var eye = player.Position + fwd * 4.5f + right * 1.5f + Vector3.UnitY * 1.8f;
        LookFrom(eye.X, eye.Y, eye.Z, player.Position.X + fwd.X * 9f, player.Position.Y + 1f, player.Position.Z + fwd.Z * 9f);
    }

    /// <summary>Puts the viewing camera where it sees the place NAME (a name of <see cref="StoryPlaces.All"/>).</summary>
    public static void Look(string name) => Look(name, 0f);

    /// <summary>As <see cref="Look(string)"/>, from YAWDEGREES round the place (0: from the nearest road).</summary>
    public static void Look(string name, float yawDegrees)
    {
        var valley = ValleyWorld.LatestBuilt ?? throw new InvalidOperationException("load Sandbox first");
        var spot = StoryPlaces.All.FirstOrDefault(s => s.Name == name);
        if (spot.Name == null) throw new ArgumentException($"no place named {name}");
        var at = spot.Position(valley);
        // From the road's side, as a driver comes on it.
        float along = valley.Road.ClosestDistance(at, out _);
        var road = valley.Road.PositionAt(along);
        var from = new Vector3(road.X - at.X, 0, road.Z - at.Z);
        if (from.LengthSquared() < 1f) from = valley.Road.RightAt(along);
        from = Vector3.Transform(Vector3.Normalize(from), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
        float back = spot.Radius * 1.6f + 8f;
        var eye = at + from * back;
        eye.Y = MathF.Max(eye.Y, valley.Terrain.Height(eye.X, eye.Z)) + spot.Radius * 0.55f + 4f;
        LookFrom(eye.X, eye.Y, eye.Z, at.X, at.Y + 1.5f, at.Z);
    }

    /// <summary>The viewing camera at an eye point looking at a target point.</summary>
    public static void LookFrom(float x, float y, float z, float tx, float ty, float tz)
    {
        var valley = ValleyWorld.LatestBuilt ?? throw new InvalidOperationException("load Sandbox first");
        var engine = valley.Root.Engine;
        var cam = engine.Roots.FirstOrDefault(r => r.Name == "PlacesViewCamera" && !r.IsDestroyed) ?? MakeCamera(engine);
        var eye = new Vector3(x, y, z);
        cam.Transform.Position = eye;
        cam.Transform.Rotation = LookRotation(new Vector3(tx, ty, tz) - eye);
    }

    private static SceneObject MakeCamera(Engine engine)
    {
        var o = engine.CreateObject("PlacesViewCamera");
        var c = o.AddComponent<Camera>();
        c.Depth = 50f;
        c.FieldOfView = 55f;
        c.Far = RenderSettings.Of(engine).FogEnd + 40f;
        return o;
    }

    private static Quaternion LookRotation(Vector3 forward)
    {
        var z = Vector3.Normalize(forward);
        var x = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, z));
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
