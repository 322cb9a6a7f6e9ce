using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Replays;

/// <summary>
/// At each checkpoint, the time of the run so far and, when there is a best run, the difference to its time at the
/// same checkpoint ("-1.24" green ahead, "+0.80" red behind), for three seconds; at the end, the whole run's difference.
/// </summary>
public sealed class SplitTimes : Component
{
    public RunRecorder? recorder;
    /// <summary>The difference ("SplitTime") and the time at the checkpoint above it.</summary>
    public Text? difference, clock;
    public Rgba ahead = new(0.35f, 0.8f, 0.43f), behind = new(0.86f, 0.27f, 0.24f);

    /// <summary>Seconds of game time a split stays on the screen.</summary>
    public const float ShowSeconds = 3f;

    private int _shown;
    private bool _endShown;
    private float _left;

    protected override void Update()
    {
        var r = recorder;
        if (r == null) return;
        var splits = r.Record.SplitSteps;
        if (splits.Count > _shown)
        {
            _shown = splits.Count;
            int i = _shown - 1;
            Show(r.Record.SplitMs(i), r.BestSplitMs(i));
        }
        else if (r.Ended && !_endShown)
        {
            _endShown = true;
            if (r.Record.Finished) Show(r.Record.TotalMs, r.OldBestMs > 0 ? r.OldBestMs : -1);
        }
        if (_left <= 0f) return;
        _left -= Time.DeltaTime;
        if (_left <= 0f) Hide();
    }

    private void Show(int ms, int bestMs)
    {
        if (clock != null) { clock.Value = ReplayStore.Clock(ms); clock.SceneObject.SetActive(true); }
        if (difference != null)
        {
            bool has = bestMs >= 0;
            difference.SceneObject.SetActive(has);
            if (has)
            {
                difference.Value = ReplayStore.Delta(ms - bestMs);
                difference.Color = ms < bestMs ? ahead : behind;
            }
        }
        _left = ShowSeconds;
    }

    private void Hide()
    {
        clock?.SceneObject.SetActive(false);
        difference?.SceneObject.SetActive(false);
    }
}
