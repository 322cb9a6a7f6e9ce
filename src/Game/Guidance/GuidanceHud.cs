using System.Numerics;
using Offroad.Game.Content;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Guidance;

/// <summary>
/// Where the guidance sits on a driving screen, all in one place: the route arrow, under it the goal (which
/// checkpoint, or the finish) and its distance, and in the notice area the missed-checkpoint and respawn lines.
/// </summary>
public static class GuidanceHud
{
    /// <summary>The story's arrow: at the top, left of the level badge.</summary>
    public static readonly Place StoryArrow = Place.Top(-170, 40, 60, 60);
    /// <summary>The race's arrow: left of the speedometer at the top.</summary>
    public static readonly Place RaceArrow = Place.Top(-185, 90, 56, 56);
    /// <summary>The goal line's size, and the distance line's under it, canvas units.</summary>
    public static readonly Vector2 GoalLineSize = new(190, 22), DistanceLineSize = new(190, 18);
    /// <summary>Notice area: the missed checkpoint, and the respawn offer under it.</summary>
    public static readonly Place MissedNotice = Place.Top(0, 235, 640, 52);
    public static readonly Place RespawnNotice = Place.Top(0, 295, 640, 52);
    /// <summary>
    /// The slow-down cue in a race: under the arrow's readout and clear above the tallest vehicle's roll cage in the
    /// chase view; the story puts it in its prompt place.
    /// </summary>
    public static readonly Place TurnNotice = Place.Top(0, 222, 420, 44);

    public static readonly Rgba ArrowColour = new(1f, 0.62f, 0.15f, 0.95f);
    private static readonly Rgba NoticeBacking = new(0.5f, 0.08f, 0.05f, 0.86f), OfferBacking = new(0.08f, 0.1f, 0.12f, 0.82f);

    /// <summary>The goal line just under an arrow placed at ARROW.</summary>
    public static Place GoalLine(Place arrow) =>
        new(arrow.Anchor, arrow.Offset + new Vector2(0, arrow.Size.Y * 0.5f + GoalLineSize.Y * 0.5f + 2f), GoalLineSize);

    /// <summary>The distance line under the goal line.</summary>
    public static Place DistanceLine(Place arrow)
    {
        var goal = GoalLine(arrow);
        return new(arrow.Anchor, goal.Offset + new Vector2(0, (GoalLineSize.Y + DistanceLineSize.Y) * 0.5f), DistanceLineSize);
    }

    /// <summary>
    /// The story's readout on one line in LINE (a region of the screen's own layout): the goal on its left half, the
    /// distance on its right, one plate behind both; the missed-checkpoint notice at PROMPT.
    /// </summary>
    public static Widgets Build(SceneObject parent, Place arrow, Place line, Place prompt)
    {
        var w = Build(parent, arrow, prompt);
        var readout = w.Readout;
        float half = line.Size.X * 0.5f;
        Move(readout.Plate, line);
        // The two labels ride on the plate, so the line is one widget; each fills half of it.
        foreach (var (label, side) in new[] { (readout.Goal, -1f), (readout.Distance, 1f) })
        {
            if (label == null || readout.Plate == null) continue;
            label.SceneObject.SetParent(readout.Plate);
            Move(label.SceneObject, Place.Center(side * half * 0.5f, 0, half - 8f, line.Size.Y));
        }
        Move(w.MissedNotice, prompt);
        return w;
    }

    private static void Move(SceneObject? o, Place at)
    {
        var rect = o?.GetComponent<UiRect>();
        if (rect != null) rect.At(at.Anchor.X, at.Anchor.Y, at.Offset.X, at.Offset.Y, at.Size.X, at.Size.Y);
    }

    /// <summary>The widgets one driving screen's guidance is made of.</summary>
    public sealed record Widgets(RouteGuide Guide, GuideReadout Readout, SceneObject MissedNotice, TurnWarning Warning);

    /// <summary>
    /// The arrow at ARROW under PARENT, with its goal and distance lines, the missed-checkpoint notice and the
    /// slow-down cue (at WARNING, else <see cref="TurnNotice"/>).
    /// </summary>
    public static Widgets Build(SceneObject parent, Place arrow, Place? warning = null)
    {
        var node = UiKit.Node(parent, "RouteGuide", arrow);
        var guide = node.AddComponent<RouteGuide>();
        UiKit.Picture(node, "RouteArrow", guide.Arrow(), Place.Center(0, 0, arrow.Size.X, arrow.Size.Y), ArrowColour).RaycastTarget = false;
        var readout = node.AddComponent<GuideReadout>();
        readout.Guide = guide;
        // A dark plate behind the two lines, so they read against a bright sky.
        var goal = GoalLine(arrow);
        var plate = UiKit.Panel(parent, "GuideGoalPlate", new Place(arrow.Anchor, goal.Offset + new Vector2(0, DistanceLineSize.Y * 0.5f),
            new Vector2(GoalLineSize.X - 20f, GoalLineSize.Y + DistanceLineSize.Y + 4f)), color: new Rgba(0.05f, 0.06f, 0.08f, 0.6f));
        var plateImage = plate.GetComponent<Image>()!;
        plateImage.RaycastTarget = false;
        plateImage.CornerRadius = 8f;
        plateImage.Shadow = false;
        readout.Plate = plate;
        readout.Goal = UiKit.Label(parent, "GuideGoal", "", GoalLine(arrow), 18f, color: ArrowColour, bold: true);
        readout.Distance = UiKit.Label(parent, "GuideDistance", "", DistanceLine(arrow), 16f, color: Palette.Text);
        readout.Goal.Wrap = readout.Distance.Wrap = false;
        var missed = Notice(parent, "CheckpointMissed", GuideReadout.MissedText, MissedNotice, NoticeBacking);
        readout.MissedNotice = missed;
        return new Widgets(guide, readout, missed, Warning(parent, guide, warning ?? TurnNotice));
    }

    /// <summary>The slow-down cue for GUIDE's route at AT under PARENT, hidden until called for.</summary>
    public static TurnWarning Warning(SceneObject parent, RouteGuide guide, Place at)
    {
        var panel = UiKit.Panel(parent, "TurnWarning", at, active: false, color: NoticeBacking);
        panel.GetComponent<Image>()!.RaycastTarget = false;
        // On the guide's object, which stays on while the cue is down.
        var warning = guide.SceneObject.AddComponent<TurnWarning>();
        warning.Guide = guide;
        warning.Cue = panel;
        warning.Label = UiKit.Label(panel, "Text", TurnWarning.Words, Place.Center(0, 0, at.Size.X - 140f, at.Size.Y - 4f), MathF.Min(34f, at.Size.Y - 16f), bold: true);
        warning.Label.Wrap = false;
        float side = at.Size.X * 0.5f - 38f, h = at.Size.Y - 10f;
        foreach (var (end, x) in new[] { (true, -side), (false, side) })
            UiKit.Picture(panel, end ? "ChevronsLeft" : "ChevronsRight", warning.Chevrons(end), Place.Center(x, 0, 60f, h), ArrowColour).RaycastTarget = false;
        return warning;
    }

    /// <summary>A one-line notice panel saying TEXT at AT, hidden until shown.</summary>
    public static SceneObject Notice(SceneObject parent, string name, string text, Place at, Rgba? backing = null)
    {
        var panel = UiKit.Panel(parent, name, at, active: false, color: backing ?? OfferBacking);
        panel.GetComponent<Image>()!.RaycastTarget = false;
        var label = UiKit.Label(panel, "Text", text, Place.Center(0, 0, at.Size.X - 30f, at.Size.Y - 8f), 26f, bold: true);
        label.Wrap = false;
        return panel;
    }
}
