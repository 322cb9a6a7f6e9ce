using Offroad.Game.Guidance;
using Offroad.Platform.Core;

namespace Offroad.Game.Story;

/// <summary>
/// The story's guidance on the driving screen: the route arrow and its goal lines fed with the shown level's route,
/// checkpoints and finish, the beacon on the next goal, and the respawn offer.
/// </summary>
public static class StoryGuidance
{
    /// <summary>Builds it all under the driving controls CONTROLS (it shows with them); the guide.</summary>
    public static RouteGuide Add(SceneObject controls)
    {
        var w = GuidanceHud.Build(controls, GuidanceHud.StoryArrow);
        var guide = w.Guide;
        StoryGoals? goals = null;
        guide.PathOf = () => StoryDrive.Current?.Route?.Path;
        guide.VehicleOf = () => GameManagerController.Instance?.ActiveBuggy;
        guide.GoalsOf = () =>
        {
            var route = StoryDrive.Current?.Route;
            if (route == null) return null;
            if (goals?.Route != route) goals = new StoryGoals(route);
            return goals;
        };
        GoalBeacon.Create(controls.Engine, guide);
        var offer = guide.SceneObject.AddComponent<RespawnOffer>();
        offer.Guide = guide;
        offer.Notice = GuidanceHud.Notice(controls, "RespawnOffer", RespawnOffer.OfferText, GuidanceHud.RespawnNotice);
        return guide;
    }
}
