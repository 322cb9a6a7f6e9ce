using Offroad.Platform.Core;

namespace Offroad.Game.Menu;

/// <summary>
/// A line of the driving screen's notices (a checkpoint banner, a warning, a cue): while shown, the
/// <see cref="NoticeStack"/> gives it a row of the notices' region under the ones shown before it.
/// </summary>
public sealed class Notice : Component
{
    private static long _shownCount;

    /// <summary>When it was last switched on, in order: earlier notices stand higher.</summary>
    public long ShownOrder { get; private set; }

    protected override void OnEnable() => ShownOrder = Interlocked.Increment(ref _shownCount);
}
