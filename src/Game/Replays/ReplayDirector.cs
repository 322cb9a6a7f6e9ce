namespace Offroad.Game.Replays;

/// <summary>
/// The replay viewer's own choice of camera: behind the car, then the trackside camera ahead of it until the car has
/// gone past (or a while), then round it, and again; a trackside camera that stays too far off is passed over for the
/// orbit.
/// A choice by hand holds until the player cycles back to the automatic one.
/// </summary>
public sealed class ReplayDirector
{
    public const float ChaseSeconds = 5f, ChaseMostSeconds = 8f, OrbitSeconds = 4f, TracksideMostSeconds = 8f, TracksideLeastSeconds = 1.5f;
    /// <summary>Metres from the car within which a trackside camera, zoomed in, shows it big enough.</summary>
    public const float TracksideReach = 110f;

    public ReplayCamera View { get; private set; } = ReplayCamera.Chase;
    /// <summary>The player chose the camera; it stays until they cycle past the orbit.</summary>
    public bool Manual { get; private set; }
    /// <summary>Seconds the shot has shown.</summary>
    public float ShotSeconds { get; private set; }

    private int _trackside = -1;

    /// <summary>The next in CHASE, TRACKSIDE, ORBIT, automatic: the first press from the automatic one is the chase.</summary>
    public void Cycle()
    {
        if (!Manual) { Manual = true; View = ReplayCamera.Chase; }
        else if (View == ReplayCamera.Orbit) Manual = false;
        else View = View + 1;
        ShotSeconds = 0f;
    }

    /// <summary>Holds VIEW by hand.</summary>
    public void Choose(ReplayCamera view)
    {
        Manual = true;
        View = view;
        ShotSeconds = 0f;
    }

    /// <summary>
    /// SECONDS more of watching (none while paused); AHEAD is the trackside camera ahead of the car (-1: none) and
    /// METRES how far it is from the car.
    /// </summary>
    public void Advance(float seconds, int ahead, float metres)
    {
        ShotSeconds += seconds;
        if (Manual) return;
        switch (View)
        {
            case ReplayCamera.Chase:
                // A few seconds behind, a little longer for the next trackside camera to come in reach.
                if (ShotSeconds < ChaseSeconds) return;
                if (ahead >= 0 && metres <= TracksideReach) Cut(ReplayCamera.Trackside, ahead);
                else if (ShotSeconds >= ChaseMostSeconds) Cut(ReplayCamera.Orbit, ahead);
                break;
            case ReplayCamera.Trackside:
                // Past its camera: a pass that came at once moves to the next camera, a later one ends the shot.
                if (ahead != _trackside && ShotSeconds < TracksideLeastSeconds && ahead >= 0 && metres <= TracksideReach) _trackside = ahead;
                else if (ahead != _trackside || ShotSeconds >= TracksideMostSeconds) Cut(ReplayCamera.Orbit, ahead);
                break;
            default:
                if (ShotSeconds >= OrbitSeconds) Cut(ReplayCamera.Chase, ahead);
                break;
        }
    }

    private void Cut(ReplayCamera view, int ahead)
    {
        View = view;
        _trackside = ahead;
        ShotSeconds = 0f;
    }
}
