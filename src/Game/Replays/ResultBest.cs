using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Replays;

/// <summary>
/// On a result panel: the best time ("BEST 1:07.43"), or "NEW BEST!" with the time and by how much the old one fell;
/// RACE YOUR GHOST only after a new best, REPLAY once there is a run to watch.
/// </summary>
public sealed class ResultBest : Component
{
    public RunRecorder? recorder;
    public Text? label;
    public SceneObject? raceGhost, replay;

    private bool _sawEnd;

    protected override void OnEnable() => Refresh();

    // A panel can come up in the frame before the physics step that ends the run (level 7's escape): it is filled
    // again once the run has ended.
    protected override void Update()
    {
        if (!_sawEnd && recorder is { Ended: true }) Refresh();
    }

    private void Refresh()
    {
        var r = recorder;
        if (r == null || label == null) return;
        _sawEnd = r.Ended;
        bool newBest = r.Ended && r.NewBest;
        if (newBest)
            label.Value = r.OldBestMs > 0
                ? $"NEW BEST! {ReplayStore.Clock(r.Record.TotalMs)}  ({ReplayStore.Delta(r.Record.TotalMs - r.OldBestMs)})"
                : $"NEW BEST! {ReplayStore.Clock(r.Record.TotalMs)}";
        else label.Value = ReplayStore.BestText(Engine, r.Kind, r.Number);
        raceGhost?.SetActive(newBest);
        replay?.SetActive(r.Ended && r.Record.Samples > 1);
    }
}
