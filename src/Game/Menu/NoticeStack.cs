using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Menu;

/// <summary>
/// Lays the shown <see cref="Notice"/>s of the scene out in <see cref="HudLayout.Notices"/>, one under the other in
/// the order they came on, each keeping its own height; the region holds the most a level shows at once.
/// </summary>
public sealed class NoticeStack : Component
{
    public const float Gap = 4f;
    private readonly List<Notice> _shown = new();

    protected override void LateUpdate()
    {
        _shown.Clear();
        var all = Engine.ComponentsOfType<Notice>();
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) _shown.Add(all[i]);
        _shown.Sort((a, b) => a.ShownOrder.CompareTo(b.ShownOrder));
        var region = HudLayout.Notices;
        float y = region.Y;
        foreach (var n in _shown)
        {
            var rect = n.GetComponent<UiRect>();
            if (rect == null) continue;
            float w = MathF.Min(rect.Size.X, region.Width), h = rect.Size.Y;
            HudLayout.Put(rect, new RectF(region.X + (region.Width - w) / 2f, y, w, h));
            y += h + Gap;
        }
    }
}
