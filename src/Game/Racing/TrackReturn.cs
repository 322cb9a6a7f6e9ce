using System.Collections;
using Offroad.Platform.Core;
using Offroad.Platform.Input;
using Offroad.Platform.Timing;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Racing;

/// <summary>
/// The way back to the track in a race (<see cref="GameManager.BackToTrack"/>): a short fade to black, the player's
/// car on the line where it left the course, facing along it, at rest, and the fade back. The screen offers it when
/// the car has been off the track or stuck for a few seconds.
/// </summary>
public sealed class TrackReturn : Component
{
    /// <summary>The black over the screen; clear at rest.</summary>
    public Image? fade;
    /// <summary>The offer ("Press T to go back to the track") and its text.</summary>
    public SceneObject? offer;
    public Text? offerText;
    /// <summary>Metres from the line that count as off the track.</summary>
    public float offTrack = 9f;

    /// <summary>Seconds of the fade each way, and seconds off the track or stuck before the offer shows.</summary>
    public const float FadeSeconds = 0.3f, OfferAfter = 3f;
    /// <summary>Below this speed with the pedals pressed the car counts as stuck, km/h.</summary>
    public const float StuckKmh = 3f;

    private bool _busy;
    private float _trouble;
    private string _offerKey = "";

    /// <summary>Times the car has been put back.</summary>
    public int Returns { get; private set; }
    public bool Busy => _busy;
    public bool Offered => offer != null && offer.ActiveSelf;

    /// <summary>Starts the way back; false (nothing done) when not racing or already on the way.</summary>
    public bool Begin()
    {
        if (_busy || Driven() == null) return false;
        _busy = true;
        StartRoutine(Run());
        return true;
    }

    /// <summary>The player's car while the race is being driven, else null.</summary>
    private VehicleController? Driven()
    {
        var gm = GameManager.Instance;
        if (gm?.ActivePlayer == null || gm.fail || gm.drivingControls == null || !gm.drivingControls.ActiveInHierarchy) return null;
        if (!gm.ActivePlayer.CompareTag("Player")) return null; // over the line already
        return gm.ActivePlayer.GetComponent<VehicleController>();
    }

    private IEnumerator Run()
    {
        for (float t = 0f; t < FadeSeconds; t += Time.DeltaTime)
        {
            SetFade(t / FadeSeconds);
            yield return Wait.NextFrame;
        }
        SetFade(1f);
        var v = Driven();
        var place = Engine.FindComponent<RacePlace>();
        if (v != null && place != null)
        {
            if (v.SceneObject.GetComponent<PlayerScript>()?.NosItems is { IsNosRun: true }) GameManager.Instance?.NosUpPress();
            place.PutBack(v);
            Returns++;
        }
        _trouble = 0f;
        offer?.SetActive(false);
        for (float t = 0f; t < FadeSeconds; t += Time.DeltaTime)
        {
            SetFade(1f - t / FadeSeconds);
            yield return Wait.NextFrame;
        }
        SetFade(0f);
        _busy = false;
    }

    private void SetFade(float a)
    {
        if (fade == null) return;
        fade.Color = new Rgba(0f, 0f, 0f, Math.Clamp(a, 0f, 1f));
        bool show = a > 0.001f;
        if (fade.SceneObject.ActiveSelf != show) fade.SceneObject.SetActive(show);
    }

    private RacePlace? _place;

    protected override void Update()
    {
        var v = Driven();
        var place = _place ??= Engine.FindComponent<RacePlace>();
        if (v == null || place == null || _busy)
        {
            _trouble = 0f;
            if (Offered && v == null) offer!.SetActive(false);
            return;
        }
        bool off = place.MetresOffCourse(v.SceneObject) > offTrack;
        bool stuck = MathF.Abs(v.SpeedKmh) < StuckKmh && (MathF.Abs(v.Input.Throttle) > 0.1f || v.Input.Brake > 0.1f);
        _trouble = off || stuck ? _trouble + Time.DeltaTime : 0f;
        // Not under the pause box, whose edges would cut it.
        bool show = _trouble >= OfferAfter && GetComponent<GameManager>()?.PausePanel is not { ActiveSelf: true };
        if (show && offerText != null)
        {
            string key = KeyBindings.Name(VehicleSettings.Of(Engine).Bindings[DriveAction.BackToTrack].Primary);
            if (key != _offerKey)
            {
                _offerKey = key;
                offerText.Value = key == "-" ? "BACK TO TRACK puts you back on the road" : $"Press {key} to go back to the track";
            }
        }
        if (offer != null && offer.ActiveSelf != show) offer.SetActive(show);
    }
}
