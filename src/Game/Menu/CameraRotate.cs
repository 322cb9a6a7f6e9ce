using System.Numerics;
using Offroad.Platform.Ads;
using Offroad.Platform.Core;

namespace Offroad.Game.Menu;

/// <summary>Orbits the garage camera around the vehicle: a finger drag turns it, and it eases back to a slow idle spin.</summary>
public sealed class CameraRotate : Component
{
    public static CameraRotate? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly EngineLocal<CameraRotate?> InstanceSlot = new();

    /// <summary>Degrees per frame per pixel of finger movement.</summary>
    public float cameraRotateSpeed = 5f;

    /// <summary>Idle spin setting: simplerotate x 0.02 degrees per frame.</summary>
    public float simplerotate = 5f;

    public Transform? vehicleRoot;

    /// <summary>Current turn, degrees per frame.</summary>
    public float x;

    public bool IsRotate = true;

    protected override void Awake()
    {
        if (instance == null || instance.SceneObject.IsDestroyed) instance = this;
    }

    protected override void Update()
    {
        var input = Engine.Input;
        float k = Math.Clamp(Time.DeltaTime * 3f, 0f, 1f);
        // The finger (or the held mouse) steers by its sideways movement; moving straight up or down eases the turn to a stop.
        if (input.TouchCount == 1 && input.GetTouch(0).DeltaPosition != Vector2.Zero && !AdvertUp())
        {
            float drag = Math.Clamp(input.GetTouch(0).DeltaPosition.X, -2f, 2f);
            x += (cameraRotateSpeed * drag - x) * k;
        }
        else if (input.TouchCount == 1)
        {
            // a resting finger holds the current turn
        }
        else if (IsRotate)
        {
            x += (simplerotate * 0.02f - x) * k;
        }
        if (vehicleRoot != null && x != 0f) RotateAround(vehicleRoot.Position, x);
    }

    // A drag over a full-screen advert is the advert's, not the garage's.
    private bool AdvertUp() => AdsPlatform.Of(Engine).Showing != null;

    private void RotateAround(Vector3 centre, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        Transform.Position = centre + Vector3.Transform(Transform.Position - centre, q);
        Transform.Rotation = Quaternion.Normalize(q * Transform.Rotation);
    }
}
