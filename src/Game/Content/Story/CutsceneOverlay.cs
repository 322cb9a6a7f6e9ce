using Offroad.Game.Story;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.Story;

/// <summary>
/// Cinema bars while a cutscene camera shows, and the advert skip while a cutscene of the handler runs; a new
/// cutscene offers the skip again after an earlier one was skipped.
/// </summary>
public sealed class CutsceneOverlay : Component
{
    public SceneObject? Letterbox, SkipHolder;
    public GameManagerController? Manager;
    public CutSceneHandler? Handler;
    public LevelController? Controller;
    private bool _was;

    protected override void Update()
    {
        bool cut = Handler != null && Handler.IsActiveAndEnabled && Handler.InCutscene;
        bool result = Manager != null && (Manager.CompletePanel?.ActiveSelf == true || Manager.FailPanel?.ActiveSelf == true);
        bool offer = cut && !result && Controller?.startButton?.ActiveSelf != true;
        if (offer && !_was) Controller?.skipButton?.SetActive(true);
        _was = offer;
        if (SkipHolder != null && SkipHolder.ActiveSelf != offer) SkipHolder.SetActive(offer);
        bool bars = cut && Controller?.VehicleCamera?.ActiveSelf == false;
        if (Letterbox != null && Letterbox.ActiveSelf != bars) Letterbox.SetActive(bars);
    }
}
