using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Tests.Support;

/// <summary>
/// What a player would see as a broken panel: a button or text that sticks out of its box, or two that cover each other.
/// A text counts by the band its lines take (its rectangle is often roomier than its letters).
/// </summary>
public static class PanelCheck
{
    /// <summary>The faults of BOX; with SCREEN, the buttons anywhere on it count as BOX's (none may float outside).</summary>
    public static List<string> Faults(SceneObject box, SceneObject? screen = null)
    {
        var faults = new List<string>();
        var outline = box.GetComponent<UiRect>()!.ScreenRect;
        var drawn = Drawn(box).ToList();
        if (screen != null)
            drawn.AddRange(screen.GetComponentsInChildren<Selectable>().Select(b => b.SceneObject)
                .Where(b => b != box && !Below(b, box) && b.GetComponent<UiRect>() != null)
                .Select(b => (b.Name, b, b.GetComponent<UiRect>()!.ScreenRect)));
        foreach (var (name, _, r) in drawn)
            if (r.X < outline.X - 0.5f || r.Y < outline.Y - 0.5f || r.X + r.Width > outline.X + outline.Width + 0.5f || r.Y + r.Height > outline.Y + outline.Height + 0.5f)
                faults.Add($"{name} {r} leaves {box.Name} {outline}");
        for (int i = 0; i < drawn.Count; i++)
            for (int j = i + 1; j < drawn.Count; j++)
                if (!Below(drawn[j].Object, drawn[i].Object) && Overlap(drawn[i].Rect, drawn[j].Rect)) faults.Add($"{drawn[i].Name} {drawn[i].Rect} covers {drawn[j].Name} {drawn[j].Rect}");
        return faults;
    }

    /// <summary>
    /// Every button, text and picture shown under SCREEN that shares WIDGET's area, apart from WIDGET's own parts and
    /// the nodes that hold it: what a widget laid over a screen would hide.
    /// </summary>
    public static List<string> Covering(SceneObject widget, SceneObject screen)
    {
        var at = widget.GetComponent<UiRect>()!.ScreenRect;
        return Drawn(screen).Where(d => d.Object != widget && !Below(d.Object, widget) && !Below(widget, d.Object) && Overlap(d.Rect, at))
            .Select(d => $"{d.Name} {d.Rect} under {widget.Name} {at}").ToList();
    }

    public static void AssertClean(SceneObject box, SceneObject? screen = null)
    {
        Assert.True(box.ActiveInHierarchy, $"{box.Name} is shown");
        var faults = Faults(box, screen);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // Buttons whole (their own label inside them), and texts and pictures that are not part of one.
    private static IEnumerable<(string Name, SceneObject Object, RectF Rect)> Drawn(SceneObject o)
    {
        for (int i = 0; i < o.ChildCount; i++)
        {
            var c = o.GetChild(i)!;
            if (!c.ActiveSelf || c.GetComponent<UiRect>() is not { } rect) continue;
            var r = rect.ScreenRect;
            if (c.GetComponent<Selectable>() != null) { yield return (c.Name, c, r); continue; }
            if (c.GetComponent<Text>() is { Enabled: true } t && !string.IsNullOrEmpty(t.Value)) yield return (c.Name, c, Band(t, r));
            else if (c.GetComponent<Image>() is { Enabled: true }) yield return (c.Name, c, r);
            foreach (var d in Drawn(c)) yield return d;
        }
    }

    private static bool Below(SceneObject o, SceneObject ancestor)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    // About 0.55 of the size per letter, 1.2 of it per line: enough to tell a wrapped line from a single one.
    private static RectF Band(Text t, RectF r)
    {
        int lines = Math.Max(1, (int)Math.Ceiling(t.Value.Length * t.FontSize * 0.55f / Math.Max(1f, r.Width)));
        float h = Math.Min(r.Height, lines * t.FontSize * 1.2f);
        return new RectF(r.X, r.Center.Y - h / 2f, r.Width, h);
    }

    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;
}
