using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Replays;

/// <summary>On a level list's button: "BEST 1:07.43" from the store each time the list shows; nothing without a best.</summary>
public sealed class BestTimeLabel : Component
{
    public RunKind kind = RunKind.Race;
    public int number = 1;

    protected override void OnEnable()
    {
        if (GetComponent<Text>() is { } t) t.Value = ReplayStore.BestText(Engine, kind, number);
    }
}
