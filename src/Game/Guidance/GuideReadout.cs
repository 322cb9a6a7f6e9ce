using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Guidance;

/// <summary>
/// Writes what a <see cref="RouteGuide"/> leads to under its arrow ("CHECKPOINT 2/3" or "FINISH", and how far),
/// and shows the missed-checkpoint notice while the vehicle is past a checkpoint it did not drive through.
/// </summary>
public sealed class GuideReadout : Component
{
    public const string MissedText = "Checkpoint missed: turn back";
    public const string FinishText = "FINISH";

    public RouteGuide? Guide;
    public Text? Goal, Distance;
    public SceneObject? MissedNotice;
    /// <summary>The plate behind the two lines, shown with them.</summary>
    public SceneObject? Plate;

    private int _number = -1, _count = -1, _metres = -1;

    /// <summary>The goal line for checkpoint NUMBER of COUNT, or the finish.</summary>
    public static string GoalText(bool finish, int number, int count) => finish ? FinishText : $"CHECKPOINT {number}/{count}";

    /// <summary>Metres as shown: in fives up close, in tens further off, so the line does not flicker.</summary>
    public static int ShownMetres(float metres) => metres < 100f ? (int)MathF.Round(metres / 5f) * 5 : (int)MathF.Round(metres / 10f) * 10;

    // After the guide's every-frame step, so the lines show this frame's goal.
    protected override void LateUpdate()
    {
        var g = Guide;
        bool has = g != null && g.IsActiveAndEnabled && g.HasGoal;
        int number = has ? (g!.GoalIsFinish ? 0 : g.GoalNumber) : -1, count = has ? g!.GoalCount : -1;
        int metres = has ? ShownMetres(g!.GoalDistance) : -1;
        if (number != _number || count != _count)
        {
            (_number, _count) = (number, count);
            if (Goal != null) Goal.Value = has ? GoalText(g!.GoalIsFinish, number, count) : "";
        }
        if (metres != _metres)
        {
            _metres = metres;
            if (Distance != null) Distance.Value = has ? $"{metres} m" : "";
        }
        if (Plate != null && Plate.ActiveSelf != has) Plate.SetActive(has);
        bool missed = has && g!.Missed;
        if (MissedNotice != null && MissedNotice.ActiveSelf != missed) MissedNotice.SetActive(missed);
    }
}
