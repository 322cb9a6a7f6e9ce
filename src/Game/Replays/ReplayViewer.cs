using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Input;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;

namespace Offroad.Game.Replays;

/// <summary>The viewer's cameras: behind the car, beside the route ahead of it, or round it at the player's hand.</summary>
public enum ReplayCamera { Chase, Trackside, Orbit }

/// <summary>
/// Plays a run back with every car in it (and level 7's tiger): the world stands still (time scale 0) while they are
/// put where the run had them, the player's wheels steered and rolling as recorded. The cameras cut by themselves
/// (<see cref="ReplayDirector"/>). Space (pad A) pauses, 1/2/3 (pad X) pick x0.25/x1/x4, Left or B (pad left
/// shoulder) goes back 10 s, C (pad Y) cycles the camera by hand and back to the automatic one, the bar scrubs, a drag
/// or A/D (right stick) turn the orbit, Escape (pad B) leaves.
/// </summary>
public sealed class ReplayViewer : Component
{
    public RunRecord? run;
    public SceneObject? player;
    public IReadOnlyList<SceneObject?> others = Array.Empty<SceneObject?>();
    /// <summary>What the run did not have on (the finish's light beams, the best run's ghost), off while watching.</summary>
    public IReadOnlyList<SceneObject?> hideWhileShown = Array.Empty<SceneObject?>();
    public Camera? camera;
    public Slider? bar;
    public Text? clock, speedLabel, cameraLabel;
    /// <summary>What leaving does (back to the result panel, or to the menu).</summary>
    public Action Leave = () => { };

    public static readonly float[] Speeds = { 0.25f, 1f, 4f };
    public const float BackSeconds = 10f, TracksideEvery = 120f, OrbitDistance = 9f, OrbitDrift = 20f;
    /// <summary>The field of view, and the metres across the car's place a trackside camera zooms to fill it.</summary>
    public const float FieldOfView = 55f, TracksideFrame = 14f, TracksideNarrowest = 12f;

    public float Seconds { get; private set; }
    public bool Paused { get; set; }
    public int SpeedIndex { get; set; } = 1;
    public ReplayDirector Director { get; private set; } = new();
    public ReplayCamera View => Director.View;

    private readonly List<Vector3> _trackside = new();
    private readonly List<int> _tracksideSample = new();
    private (Vector3 Position, Quaternion Rotation, bool Active)[] _kept = Array.Empty<(Vector3, Quaternion, bool)>();
    private SceneObject?[] _wheels = Array.Empty<SceneObject?>();
    private readonly List<SceneObject> _hidden = new();
    private (Vector3 Position, Quaternion Rotation)[] _wheelsKept = Array.Empty<(Vector3, Quaternion)>();
    private float _wheelRadius = 0.36f, _orbit;

    protected override void OnEnable()
    {
        Time.TimeScale = 0f;
        Seconds = 0f;
        Director = new ReplayDirector();
        Keep();
        _hidden.Clear();
        foreach (var o in hideWhileShown)
            if (o is { ActiveSelf: true }) { o.SetActive(false); _hidden.Add(o); }
        PlaceTrackside();
        if (bar != null) bar.ValueChanged += Scrub;
        Show();
    }

    protected override void OnDisable()
    {
        if (bar != null) bar.ValueChanged -= Scrub;
        for (int i = 0; i < _kept.Length; i++)
            if (Car(i) is { } o)
            {
                o.Transform.Position = _kept[i].Position;
                o.Transform.Rotation = _kept[i].Rotation;
                if (o.ActiveSelf != _kept[i].Active) o.SetActive(_kept[i].Active);
            }
        foreach (var o in _hidden) o.SetActive(true);
        _hidden.Clear();
        for (int i = 0; i < _wheels.Length; i++)
            if (_wheels[i] is { } w) { w.Transform.LocalPosition = _wheelsKept[i].Position; w.Transform.LocalRotation = _wheelsKept[i].Rotation; }
        Time.TimeScale = 1f;
    }

    private SceneObject? Car(int i) => i == 0 ? player : i - 1 < others.Count ? others[i - 1] : null;

    private void Keep()
    {
        _kept = new (Vector3, Quaternion, bool)[others.Count + 1];
        for (int i = 0; i < _kept.Length; i++)
            if (Car(i) is { } o) _kept[i] = (o.Transform.Position, o.Transform.Rotation, o.ActiveSelf);
        var names = Offroad.Platform.Vehicles.VehicleController.WheelNames;
        _wheels = new SceneObject?[names.Length];
        _wheelsKept = new (Vector3, Quaternion)[names.Length];
        for (int i = 0; i < names.Length; i++)
            if (player?.FindDescendant(names[i]) is { } w) { _wheels[i] = w; _wheelsKept[i] = (w.Transform.LocalPosition, w.Transform.LocalRotation); }
        if (player?.GetComponent<Offroad.Platform.Vehicles.VehicleController>() is { } v) _wheelRadius = v.Stats.WheelRadius;
    }

    // A camera beside the route every so many metres of the recorded line.
    private void PlaceTrackside()
    {
        _trackside.Clear();
        _tracksideSample.Clear();
        if (run == null || run.Samples < 2) return;
        float along = 0f;
        for (int i = 1; i < run.Samples; i++)
        {
            var a = run.Player[i - 1].Pose.Position;
            var b = run.Player[i].Pose.Position;
            along += Vector3.Distance(a, b);
            if (along < TracksideEvery) continue;
            along = 0f;
            var dir = b - a;
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir.LengthSquared() > 1e-6f ? dir : Vector3.UnitZ));
            _trackside.Add(b + side * (i % 2 == 0 ? 9f : -9f) + Vector3.UnitY * 3.5f);
            _tracksideSample.Add(i);
        }
    }

    public void TogglePause() => Paused = !Paused;
    public void NextSpeed() => SpeedIndex = (SpeedIndex + 1) % Speeds.Length;
    public void SetSpeed(int i) => SpeedIndex = Math.Clamp(i, 0, Speeds.Length - 1);
    public void Back() => Seconds = MathF.Max(0f, Seconds - BackSeconds);
    public void NextCamera() => Director.Cycle();

    private void Scrub(float value)
    {
        if (run != null) Seconds = value * run.Seconds;
    }

    protected override void Update()
    {
        if (run == null) return;
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.B)) { Leave(); return; }
        if (input.GetKeyDown(Key.Space) || input.GetPadButtonDown(PadButton.A)) TogglePause();
        if (input.GetKeyDown(Key.Digit1)) SetSpeed(0);
        if (input.GetKeyDown(Key.Digit2)) SetSpeed(1);
        if (input.GetKeyDown(Key.Digit3)) SetSpeed(2);
        if (input.GetPadButtonDown(PadButton.X)) NextSpeed();
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.B) || input.GetPadButtonDown(PadButton.LeftShoulder)) Back();
        if (input.GetKeyDown(Key.C) || input.GetPadButtonDown(PadButton.Y)) NextCamera();
        float turn = (input.GetKey(Key.D) ? 1f : 0f) - (input.GetKey(Key.A) ? 1f : 0f) + input.GetPadAxis(PadAxis.RightX);
        _orbit += turn * 90f * Time.UnscaledDeltaTime;
        // The automatic orbit goes round the car by itself.
        if (!Paused && !Director.Manual && View == ReplayCamera.Orbit) _orbit += OrbitDrift * Time.UnscaledDeltaTime;
        if (input.MouseHeld && View == ReplayCamera.Orbit) _orbit += input.MouseDelta.X * 0.4f;

        bool playing = !Paused && Seconds < run.Seconds;
        if (!Paused) Seconds = MathF.Min(run.Seconds, Seconds + Time.UnscaledDeltaTime * Speeds[SpeedIndex]);
        int ahead = TracksideAhead();
        var (car, _, _) = run.PlayerAt(Seconds);
        Director.Advance(playing ? Time.UnscaledDeltaTime : 0f, ahead, ahead >= 0 ? Vector3.Distance(_trackside[ahead], car) : float.MaxValue);
    }

    // After the scene's own updates and animations, so that the run's poses are the ones drawn.
    protected override void LateUpdate() => Show();

    private void Show()
    {
        if (run == null || run.Samples == 0) return;
        var (p, q, _) = run.PlayerAt(Seconds);
        if (player != null) { player.Transform.Position = p; player.Transform.Rotation = q; }
        var (steer, spin) = run.WheelsAt(Seconds, _wheelRadius);
        for (int i = 0; i < _wheels.Length; i++)
            if (_wheels[i] is { } w)
            {
                var turn = i < 2 ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer * MathF.PI / 180f) : Quaternion.Identity;
                w.Transform.LocalRotation = turn * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin * MathF.PI / 180f);
            }
        for (int k = 0; k < Math.Min(others.Count, run.Others); k++)
            if (others[k] is { } o)
            {
                // A pose of nothing: not in the run then (the tiger before it is let loose).
                var (op, oq) = run.OtherAt(k, Seconds);
                bool there = op != Vector3.Zero;
                if (there) { o.Transform.Position = op; o.Transform.Rotation = oq; }
                if (o.ActiveSelf != there) o.SetActive(there);
            }
        if (camera != null) Aim(camera.Transform, p, q);
        bar?.SetValueWithoutNotify(run.Seconds > 0 ? Seconds / run.Seconds : 0f);
        if (clock != null) clock.Value = ReplayStore.Clock((int)(Seconds * 1000f)) + " / " + ReplayStore.Clock((int)(run.Seconds * 1000f));
        if (speedLabel != null) speedLabel.Value = Paused ? "PAUSED" : SpeedIndex == 0 ? "x0.25" : SpeedIndex == 1 ? "x1" : "x4";
        if (cameraLabel != null) cameraLabel.Value = (Director.Manual ? "" : "AUTO ") + (View == ReplayCamera.Chase ? "CHASE" : View == ReplayCamera.Trackside ? "TRACKSIDE" : "ORBIT");
    }

    /// <summary>The trackside camera ahead of the car now, -1 when none is left.</summary>
    private int TracksideAhead()
    {
        if (run == null || _tracksideSample.Count == 0) return -1;
        int sample = (int)(Seconds / (run.SampleEvery * run.StepSeconds));
        for (int i = 0; i < _tracksideSample.Count; i++)
            if (_tracksideSample[i] >= sample) return i;
        return -1;
    }

    private void Aim(Transform cam, Vector3 car, Quaternion heading)
    {
        var look = car + Vector3.UnitY;
        float fov = FieldOfView;
        switch (View)
        {
            case ReplayCamera.Chase:
                var back = Vector3.Transform(-Vector3.UnitZ, heading);
                back = Vector3.Normalize(new Vector3(back.X, 0, back.Z) + new Vector3(0, 1e-4f, 0));
                cam.Position = car + back * 7f + Vector3.UnitY * 2.8f;
                break;
            case ReplayCamera.Trackside:
                int at = TracksideAhead();
                cam.Position = at >= 0 ? _trackside[at] : _trackside.Count > 0 ? _trackside[^1] : car + new Vector3(8, 4, 8);
                // Zoomed in as a camera by the road would be, so a car far down the road still fills the frame.
                float metres = Vector3.Distance(cam.Position, look);
                fov = Math.Clamp(2f * MathF.Atan(TracksideFrame * 0.5f / MathF.Max(metres, 0.1f)) * 180f / MathF.PI, TracksideNarrowest, FieldOfView);
                break;
            default:
                float a = _orbit * MathF.PI / 180f;
                cam.Position = car + new Vector3(MathF.Sin(a) * OrbitDistance, 3.5f, MathF.Cos(a) * OrbitDistance);
                break;
        }
        cam.LookAt(look);
        if (camera != null) camera.FieldOfView = fov;
    }
}
