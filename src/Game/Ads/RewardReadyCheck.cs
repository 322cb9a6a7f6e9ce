using System.Collections;
using Offroad.Platform.Core;
using Offroad.Platform.Timing;
using Offroad.Platform.Ui;

namespace Offroad.Game.Ads;

/// <summary>
/// Keeps a "watch a video" button usable only while a rewarded advert is loaded: checked on the first frame and then
/// every RecheckTime real seconds, so a button shown before the advert arrived turns on when it does.
/// </summary>
public sealed class RewardReadyCheck : Component
{
    public Button? RewardedBtn;

    /// <summary>Seconds of real time between checks.</summary>
    public float RecheckTime = 2f;

    private bool _started;

    protected override void Awake() => RewardedBtn = GetComponent<Button>();

    protected override void Start()
    {
        _started = true;
        if (RewardedBtn == null) return;
        RewardedBtn.Interactable = false;
        Check();
        StartRoutine(Recheck());
    }

    protected override void OnEnable()
    {
        // Switching the object off ended the routine; a button shown again checks again at once.
        if (RewardedBtn != null && _started) { Check(); StartRoutine(Recheck()); }
    }

    private void Check()
    {
        var manager = AdsController.Instance?._admobManager;
        RewardedBtn!.Interactable = manager?.RewardedAdObject(0) != null;
    }

    private IEnumerator Recheck()
    {
        while (true)
        {
            yield return Wait.RealSeconds(Math.Max(0.1f, RecheckTime));
            Check();
        }
    }
}
