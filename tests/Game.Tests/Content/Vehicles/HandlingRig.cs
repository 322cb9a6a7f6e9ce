using System.Numerics;
using Offroad.Game.Content.Sandbox;
using Offroad.Platform.Core;
using Offroad.Platform.Diagnostics;
using Offroad.Platform.Hosting;
using Offroad.Platform.Physics;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Content.Vehicles;

/// <summary>
/// One of the game's vehicles, built as the driving scenes build it, alone on a test ground (a flat slab, or a
/// plane tilted about one axis), driven by code at the fixed step.
/// </summary>
internal sealed class HandlingRig : IDisposable
{
    public const float Step = 0.02f;
    private readonly string _dataDir;

    /// <summary>Vehicle MODEL on a slab. SLOPEDEG tilts the slab about the world X axis (uphill toward +Z) or, with
    /// ACROSS, about Z so the car stands across the slope with its left side downhill.</summary>
    public HandlingRig(int model, float slopeDeg = 0f, bool across = false)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "offroad-tests", Guid.NewGuid().ToString("N"));
        Engine = new Engine(new EngineOptions { DataDir = _dataDir, Log = new EngineLog { EchoToStderr = false } });
        Engine.Scenes.Register("Rig", _ => { });
        Host = new HeadlessHost(Engine, Step);
        Host.Start();
        float a = slopeDeg * MathF.PI / 180f;
        Tilt = across ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a) : Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
        var g = Engine.CreateObject("Ground");
        g.Transform.Rotation = Tilt;
        g.Transform.Position = Vector3.Transform(new Vector3(0, -0.5f, 0), Tilt);
        g.AddComponent<BoxCollider>().Size = new Vector3(3000, 1, 3000);
        Vehicle = SandboxScene.AddVehicle(Engine, "Car", model, Vector3.Zero, Tilt);
        Vehicle.UsePlayerControls = false;
        Frames(50); // settle on the springs
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public VehicleController Vehicle { get; }
    public Quaternion Tilt { get; }
    public Vector3 GroundUp => Vector3.Transform(Vector3.UnitY, Tilt);

    public void Frames(int n) => Host.RunFrames(n);

    public void Hold(VehicleInput input, float seconds)
    {
        Vehicle.Input = input;
        Frames((int)MathF.Round(seconds / Step));
    }

    /// <summary>Seconds of full throttle from a standstill to SPEEDKMH, or infinity within LIMIT seconds.</summary>
    public float TimeTo(float speedKmh, float limit = 40f)
    {
        Vehicle.Input = new VehicleInput(1f, 0f);
        for (int i = 1; i <= limit / Step; i++)
        {
            Frames(1);
            if (Vehicle.ForwardSpeedKmh >= speedKmh) return i * Step;
        }
        return float.PositiveInfinity;
    }

    /// <summary>Highest speed reached in SECONDS of full throttle.</summary>
    public float TopSpeed(float seconds = 60f)
    {
        float top = 0f;
        Vehicle.Input = new VehicleInput(1f, 0f);
        for (int i = 0; i < seconds / Step; i++) { Frames(1); top = MathF.Max(top, Vehicle.ForwardSpeedKmh); }
        return top;
    }

    /// <summary>Metres from FROMKMH to a stop on full brakes.</summary>
    public float StopDistance(float fromKmh)
    {
        TimeTo(fromKmh);
        var start = Vehicle.Transform.Position;
        Vehicle.Input = new VehicleInput(0f, 0f, 1f);
        for (int i = 0; i < 20f / Step && Vehicle.SpeedKmh > 0.5f; i++) Frames(1);
        return Vector3.Distance(start, Vehicle.Transform.Position);
    }

    /// <summary>Metres across the circle driven on full right lock at a held SPEEDKMH (keyboard steering).</summary>
    public float TurningCircle(float speedKmh)
    {
        TimeTo(speedKmh);
        float yaw = 0f, samples = 0f, speed = 0f;
        for (int i = 0; i < 8f / Step; i++)
        {
            float err = (speedKmh - Vehicle.ForwardSpeedKmh) / 10f;
            Vehicle.Input = new VehicleInput(Math.Clamp(err * 2f, -1f, 1f) * (err < 0 ? 0.3f : 1f), 1f);
            Frames(1);
            if (i * Step < 4f) continue; // settle into the turn
            yaw += MathF.Abs(Vehicle.Body.AngularVelocity.Y);
            speed += Vehicle.SpeedKmh / 3.6f;
            samples++;
        }
        return yaw <= 0f ? float.PositiveInfinity : 2f * speed / yaw;
    }

    /// <summary>
    /// Tips the standing vehicle onto its left wheels by DEGREES (about the line where they touch the ground), lets
    /// go with nothing pressed and reports whether it went over rather than falling back onto its wheels.
    /// </summary>
    public bool RollsOverFromTilt(float degrees)
    {
        var v = Vehicle;
        var pos = v.Body.Position;
        var right = v.Transform.Right;
        var pivot = new Vector3(pos.X, 0f, pos.Z) - right * (v.Stats.Track * 0.5f);
        var turn = Quaternion.CreateFromAxisAngle(v.Transform.Forward, degrees * MathF.PI / 180f);
        v.Body.Teleport(pivot + Vector3.Transform(pos - pivot, turn) + new Vector3(0, 0.02f, 0), Quaternion.Normalize(turn * v.Transform.Rotation));
        v.Body.Velocity = Vector3.Zero;
        v.Body.AngularVelocity = Vector3.Zero;
        v.ResetTime = 100f;
        Hold(default, 4f);
        return v.Transform.Up.Y < 0.5f;
    }

    /// <summary>Sets the vehicle going straight ahead at SPEEDKMH and holds it there for a second.</summary>
    public void Launch(float speedKmh)
    {
        Vehicle.Body.Velocity = Vehicle.Transform.Forward * (speedKmh / 3.6f);
        HoldSpeed(speedKmh, 0f, 1f);
    }

    /// <summary>Steers STEER for SECONDS with the gas worked to hold SPEEDKMH, as a driver would; EACH runs after every step.</summary>
    public void HoldSpeed(float speedKmh, float steer, float seconds, Action? each = null)
    {
        for (int i = 0; i < MathF.Round(seconds / Step); i++)
        {
            float err = (speedKmh - Vehicle.ForwardSpeedKmh) / 10f;
            Vehicle.Input = new VehicleInput(Math.Clamp(err * 2f, -1f, 1f) * (err < 0 ? 0.3f : 1f), steer);
            Frames(1);
            each?.Invoke();
        }
    }

    /// <summary>Turning rate, degrees per second, positive to the right.</summary>
    public float YawRate => Vehicle.Body.AngularVelocity.Y * 180f / MathF.PI;

    /// <summary>Degrees the body leans to either side, measured against the ground it stands on.</summary>
    public float Lean
    {
        get
        {
            var right = Vector3.Normalize(Vector3.Cross(GroundUp, Vehicle.Transform.Forward));
            return MathF.Abs(MathF.Asin(Math.Clamp(Vector3.Dot(Vehicle.Transform.Up, right), -1f, 1f))) * 180f / MathF.PI;
        }
    }

    /// <summary>True once the vehicle lies on its side or roof against the ground it stands on.</summary>
    public bool RolledOver => Vector3.Dot(Vehicle.Transform.Up, GroundUp) < 0.5f;

    /// <summary>A solid box wall, 40 m wide and 7 m high, whose near face is AHEAD metres in front of the vehicle's nose, turned by YAWDEG.</summary>
    public SceneObject Wall(float ahead, float yawDeg = 0f)
    {
        var wall = Engine.CreateObject("Wall");
        wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDeg * MathF.PI / 180f);
        wall.Transform.Position = new Vector3(0, 2.5f, Vehicle.Stats.ChassisSize.Z / 2f + ahead + 0.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(40, 7, 1);
        return wall;
    }

    /// <summary>A tree trunk (an upright capsule as the valley's trees have) AHEAD metres in front of the vehicle's nose.</summary>
    public SceneObject Trunk(float ahead, float radius = 0.35f)
    {
        var tree = Engine.CreateObject(Offroad.Game.Content.World.Solids.TrunkName);
        tree.Transform.Position = new Vector3(0, 2.5f, Vehicle.Stats.ChassisSize.Z / 2f + ahead + radius);
        var c = tree.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = 5f;
        return tree;
    }

    /// <summary>Heading, degrees, clockwise from +Z seen from above.</summary>
    public float Heading
    {
        get { var f = Vehicle.Transform.Forward; return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI; }
    }

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
