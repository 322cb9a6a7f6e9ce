using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Content.World;

/// <summary>
/// The static colliders of the scenery (houses, trees, rocks, fences), kept in the physics world only near a moving
/// body or a vehicle camera. The world walks every static collider each step (to notice moves, and to see whether the step can coast), so
/// hundreds of trees standing in it would cost every step; switched in by area around each body instead, a valley of
/// them costs nothing where nobody drives. Areas are switched on before the physics step that could reach them.
/// </summary>
public sealed class SolidScenery : Component
{
    /// <summary>Metres on a side of one area.</summary>
    public const float CellSize = 20f;

    /// <summary>Switch areas by distance (true) or keep every collider in the world (false, to compare).</summary>
    public static bool SwitchByDistance { get => SwitchByDistanceSlot.Value; set => SwitchByDistanceSlot.Value = value; }
    private static readonly EngineLocal<bool> SwitchByDistanceSlot = new(true);

    // Reach around a body: its own size and a margin, plus where it can be in LookAhead seconds.
    private const float Margin = 8f;
    private const float LookAhead = 0.6f;
    // Reach around a vehicle camera: its own room and the few metres it moves in a step.
    private const float CameraMargin = 3f;
    // An area no body needs any more stays in for this many steps, so a body on a boundary does not flicker it.
    private const int HoldSteps = 25;

    private float _origin;
    private int _side;
    private List<SceneObject>[] _cells = Array.Empty<List<SceneObject>>();
    private int[] _neededAt = Array.Empty<int>();
    private bool[] _on = Array.Empty<bool>();
    private readonly List<int> _live = new();
    private int _stamp;
    private PhysicsWorld? _physics;

    /// <summary>Colliders added.</summary>
    public int Count { get; private set; }

    /// <summary>Areas in the world now, for tests and figures.</summary>
    public int LiveCells => _live.Count;

    /// <summary>Covers a square of SIZE metres centred on the origin; call before adding.</summary>
    public void Cover(float size)
    {
        _side = Math.Max(1, (int)MathF.Ceiling(size / CellSize));
        _origin = -_side * CellSize / 2f;
        _cells = new List<SceneObject>[_side * _side];
        _neededAt = new int[_side * _side];
        _on = new bool[_side * _side];
    }

    /// <summary>Takes SOLID (an object holding static colliders) into the area where it stands; it leaves the world soon after the start unless a body is near.</summary>
    public void Add(SceneObject solid)
    {
        if (_side == 0) Cover(800f);
        int cell = CellOf(solid.Transform.Position);
        (_cells[cell] ??= new List<SceneObject>()).Add(solid);
        Count++;
        // Every area starts in the world, so each collider's body is made while the scene loads; the areas no body
        // needs leave within HoldSteps and keep their bodies parked, so switching one back in later makes nothing new.
        if (!_on[cell])
        {
            _on[cell] = true;
            _live.Add(cell);
        }
        if (!solid.ActiveSelf) solid.SetActive(true);
    }

    private int CellOf(Vector3 p)
    {
        int x = Math.Clamp((int)MathF.Floor((p.X - _origin) / CellSize), 0, _side - 1);
        int z = Math.Clamp((int)MathF.Floor((p.Z - _origin) / CellSize), 0, _side - 1);
        return z * _side + x;
    }

    protected override void Awake() => _physics = PhysicsWorld.Of(Engine);

    protected override void FixedUpdate()
    {
        if (!SwitchByDistance || _side == 0 || _physics == null) return;
        _stamp++;
        var bodies = _physics.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.IsSimulated) continue;
            // The transform, not the body: game code may have just moved the object, and the step will take it there.
            var p = b.Transform.Position;
            var v = b.Velocity;
            Need(p, Margin + MathF.Sqrt(v.X * v.X + v.Z * v.Z) * LookAhead);
        }
        // The vehicle camera tests its view of the car against the scenery round it, which may be past a body's reach.
        var cameras = Engine.ComponentsOfType<FollowCamera>();
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsActiveAndEnabled) Need(cameras[i].Transform.Position, CameraMargin);
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            int c = _live[i];
            if (_stamp - _neededAt[c] > HoldSteps) Switch(c, false);
        }
    }

    private void Need(Vector3 p, float reach)
    {
        int x0 = Math.Clamp((int)MathF.Floor((p.X - reach - _origin) / CellSize), 0, _side - 1);
        int x1 = Math.Clamp((int)MathF.Floor((p.X + reach - _origin) / CellSize), 0, _side - 1);
        int z0 = Math.Clamp((int)MathF.Floor((p.Z - reach - _origin) / CellSize), 0, _side - 1);
        int z1 = Math.Clamp((int)MathF.Floor((p.Z + reach - _origin) / CellSize), 0, _side - 1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int c = z * _side + x;
                if (_cells[c] == null) continue;
                _neededAt[c] = _stamp;
                if (!_on[c]) Switch(c, true);
            }
    }

    private void Switch(int cell, bool on)
    {
        _on[cell] = on;
        if (on) _live.Add(cell);
        else _live.Remove(cell);
        var list = _cells[cell];
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed) list[i].SetActive(on);
    }

    /// <summary>Makes a holder for solids under PARENT with this component, covering SIZE metres.</summary>
    public static SolidScenery Create(Engine engine, SceneObject? parent, float size)
    {
        var o = engine.CreateObject("Solids", parent);
        var s = o.AddComponent<SolidScenery>();
        s.Cover(size);
        return s;
    }
}

/// <summary>Static collider objects for scenery: boxes for walls and rocks, upright capsules for trunks and posts.</summary>
public static class Solids
{
    /// <summary>Name of a tree's trunk post: a car that hits one shakes leaves down.</summary>
    public const string TrunkName = "Trunk";

    /// <summary>A box of SIZE (full extents) centred on CENTER, turned by YAWDEGREES.</summary>
    public static SceneObject Box(Engine engine, SceneObject? parent, Vector3 center, Vector3 size, float yawDegrees = 0f, string name = "Solid")
    {
        var o = engine.CreateObject(name, parent);
        o.Transform.Position = center;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>An upright capsule of RADIUS standing on BASE, HEIGHT tall (round ends included).</summary>
    public static SceneObject Post(Engine engine, SceneObject? parent, Vector3 basePoint, float radius, float height, string name = "Solid")
    {
        var o = engine.CreateObject(name, parent);
        o.Transform.Position = basePoint + new Vector3(0, height / 2f, 0);
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = MathF.Max(height, 2f * radius);
        return o;
    }
}
