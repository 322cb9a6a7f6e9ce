using System.Collections;
using Offroad.Game.Replays;
using Offroad.Platform.Physics;
using Offroad.Platform.Timing;
using Offroad.Platform.Core;

namespace Offroad.Game.Racing;

public sealed partial class GameManager
{
    /// <summary>Seconds of game time a boost lasts at most.</summary>
    public const float BoostSeconds = NitroFeel.Seconds;

    /// <summary>The nitro control was pressed.</summary>
    public void NosDownPress()
    {
        GetComponent<RunRecorder>()?.Note(RunAction.NitroOn);
        StartBoost();
    }

    /// <summary>Starts a boost routine; the handle replaces any earlier one, whose end still stops the boost.</summary>
    public void StartBoost() => myNos = StartRoutine(startAutoNos());

    public IEnumerator startAutoNos()
    {
        NosDown();
        yield return Wait.Seconds(BoostSeconds);
        EndBoost();
    }

    public void NosDown()
    {
        var nos = PlayerNos;
        if (nos != null && !nos.isAutoBoost)
        {
            nos.NosBoosterParticles?.SetActive(true);
            nos.IsNosRun = true;
            var gas = mobileButtons?.GasButton;
            if (gas != null && !gas.IsHeld)
            {
                var body = ActivePlayer?.GetComponent<Body>();
                if (body != null) body.Drag = NitroFeel.Drag;
                gas.Press();
            }
        }
        NosBoosterSound?.SetActive(true);
    }

    /// <summary>The nitro control was released.</summary>
    public void NosUpPress()
    {
        GetComponent<RunRecorder>()?.Note(RunAction.NitroOff);
        EndBoost();
    }

    /// <summary>The boost stops: let go, or run out.</summary>
    private void EndBoost()
    {
        var nos = PlayerNos;
        isNos = false;
        nos?.NosBoosterParticles?.SetActive(false);
        if (nos != null)
        {
            nos.IsNosRun = false;
            if (nos.isAutoBoost) nos.isBoostCam = false;
            else if (mobileButtons?.GasButton is { IsMarkedPressed: true } gas) gas.Release();
        }
        NosBoosterSound?.SetActive(false);
        StopRoutine(myNos);
    }

    private NosFunc? PlayerNos => ActivePlayer?.GetComponent<PlayerScript>()?.NosItems;
}
