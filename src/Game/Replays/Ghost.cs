using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;

namespace Offroad.Game.Replays;

/// <summary>
/// The best run driven again beside the player: a see-through copy of its vehicle placed between the recorded samples,
/// from the hand-over on. It has no body and no collider, so it touches and triggers nothing, and it is no vehicle the AI
/// or the race position know of. It fades as the camera comes near, so it never hides the player's car.
/// </summary>
public sealed class Ghost : Component
{
    public RunRecorder? recorder;
    /// <summary>The model's wheels, FL, FR, RL, RR.</summary>
    public SceneObject[] wheels = Array.Empty<SceneObject>();
    public Vector3[] wheelMounts = Array.Empty<Vector3>();
    public float wheelRadius = 0.36f;
    /// <summary>Every material of the model, faded together.</summary>
    public Material[] materials = Array.Empty<Material>();
    /// <summary>The camera the fade is measured from.</summary>
    public Func<Transform?> CameraOf = () => null;

    /// <summary>Opacity at a distance, and the metres from the camera over which it fades out.</summary>
    public const float Opacity = 0.45f, FadeNear = 4f, FadeFar = 12f;

    /// <summary>The opacity it is drawn with now.</summary>
    public float Alpha { get; private set; }

    protected override void LateUpdate()
    {
        var best = recorder?.Best;
        if (best == null || recorder == null) return;
        float t = recorder.Seconds;
        var (p, q, _) = best.PlayerAt(t);
        Transform.Position = p;
        Transform.Rotation = q;
        var (steerDegrees, spinDegrees) = best.WheelsAt(t, wheelRadius);
        float steer = steerDegrees * MathF.PI / 180f, spin = spinDegrees * MathF.PI / 180f;
        for (int i = 0; i < wheels.Length; i++)
        {
            var turn = i < 2 ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer) : Quaternion.Identity;
            wheels[i].Transform.LocalRotation = turn * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin);
        }
        float alpha = recorder.Running || recorder.Ended ? Opacity : 0f;
        if (CameraOf() is { } cam)
            alpha *= Math.Clamp((Vector3.Distance(cam.Position, p) - FadeNear) / (FadeFar - FadeNear), 0f, 1f);
        if (alpha == Alpha) return;
        Alpha = alpha;
        foreach (var m in materials) m.Color = m.Color with { A = alpha };
    }
}
