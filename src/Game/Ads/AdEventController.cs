/*
 * Runs one list of actions when the component is enabled and another when it is disabled, each in
 * list order. The public banner methods stand apart from the lists and write only their own name
 * to the engine log, so calling them shows or hides nothing.
 */
using Offroad.Platform.Core;

namespace Offroad.Game.Ads;

/// <summary>Runs designer-wired operations when its object is shown and when it is hidden; its banner handlers only log their names.</summary>
public sealed class AdEventController : Component
{
    public List<Action> OnEnableEvents = new();
    public List<Action> OnDisableEvents = new();

    protected override void OnEnable()
    {
        // Iterates over a copy, because an action that adds to or removes from the list would
        // otherwise make the foreach throw; such a change counts from the next enable.
        foreach (var a in OnEnableEvents.ToArray()) a();
    }

    protected override void OnDisable()
    {
        foreach (var a in OnDisableEvents.ToArray()) a();
    }

    public void Show_SimpleBanner_Top() => Engine.Log.Info(nameof(Show_SimpleBanner_Top));
    public void Show_SimpleBanner_TopRight() => Engine.Log.Info(nameof(Show_SimpleBanner_TopRight));
    public void Show_SimpleBanner_TopLeft() => Engine.Log.Info(nameof(Show_SimpleBanner_TopLeft));
    public void Hide_SimpleBanner_Top() => Engine.Log.Info(nameof(Hide_SimpleBanner_Top));
    public void Hide_SimpleBanner_TopRight() => Engine.Log.Info(nameof(Hide_SimpleBanner_TopRight));
    public void Hide_SimpleBanner_TopLeft() => Engine.Log.Info(nameof(Hide_SimpleBanner_TopLeft));
    public void Show_MrectBanner_BottomLeft() => Engine.Log.Info(nameof(Show_MrectBanner_BottomLeft));
    public void Hide_MrectBanner_BottomLeft() => Engine.Log.Info(nameof(Hide_MrectBanner_BottomLeft));
}
