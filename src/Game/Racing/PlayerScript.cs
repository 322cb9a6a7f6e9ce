using Offroad.Platform.Physics;
using Offroad.Platform.Rendering;
using Offroad.Platform.Core;

namespace Offroad.Game.Racing;

/// <summary>
/// On each of the player's vehicles: the boost's push and camera widening, nitro pickups and checkpoints, and the
/// two objects the finish uses (the finish camera's point and the headlight).
/// </summary>
public sealed class PlayerScript : Component
{
    public static PlayerScript? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly EngineLocal<PlayerScript?> InstanceSlot = new();

    /// <summary>Where the camera goes at the finish.</summary>
    public SceneObject? finalCamPostion;
    /// <summary>Switched on when the vehicle crosses the finish line.</summary>
    public SceneObject? headLight;
    public NosFunc NosItems = new();

    // A race left for the menu must not stay reachable through the singleton (and its meshes on the GPU with it).
    protected override void OnDestroy() { if (instance == this) instance = null; }

    protected override void Start()
    {
        instance = this;
        var camObj = GameManager.Instance?.vehicleCamera?.GetChild(0)?.GetChild(0);
        NosItems.mainCam = camObj?.GetComponent<Camera>();
        NosItems.m_rigidbody = GetComponent<Body>();
    }

    protected override void Update() => NosFunctions();

    /// <summary>The field of view widens while a boost runs and settles back to its resting value after.</summary>
    public void NosFunctions()
    {
        var n = NosItems;
        if (n.isAutoBoost || n.mainCam == null) return;
        var cam = n.mainCam;
        float dt = Time.DeltaTime;
        if (n.IsNosRun)
        {
            if (cam.FieldOfView < n.MaxFOV) cam.FieldOfView += n.CameraFovSpeed * dt;
        }
        else if (cam.FieldOfView > n.minFOV) cam.FieldOfView -= n.CameraFovSpeed * dt;
        else if (cam.FieldOfView < n.minFOV) cam.FieldOfView = n.minFOV;
    }

    // The push goes on the physics step, so a boost gives the same speed at any frame rate.
    protected override void FixedUpdate()
    {
        var n = NosItems;
        if (n.isAutoBoost || !n.IsNosRun || n.m_rigidbody == null) return;
        if (n.m_rigidbody.Velocity.Length() < n.maxVelocity)
            n.m_rigidbody.AddForce(Transform.Forward * n.value, ForceMode.Acceleration);
    }

    protected override void OnTriggerEnter(SceneObject other)
    {
        var gm = GameManager.Instance;
        if (other.CompareTag("check"))
        {
            other.SetActive(false);
            gm?.checkPointParticle?.Play();
            gm?.checkPointClip?.Play();
        }
        else if (other.CompareTag("nos"))
        {
            other.SetActive(false);
            gm?.StartBoost();
        }
    }
}
