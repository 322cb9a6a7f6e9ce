using Offroad.Game.Guidance;
using Offroad.Platform.Core;

namespace Offroad.Game.Story;

/// <summary>
/// The story's guidance on the driving screen: the route arrow and its goal lines fed with the shown level's route,
/// checkpoints and finish, the beacon on the next goal, and the respawn offer.
/// </summary>
public static class StoryGuidance
{
    /// <summary>
    /// Builds it all under the driving controls CONTROLS (it shows with them), in the screen's regions: the arrow at
    /// ARROW, the goal and its distance on LINE, the missed checkpoint and the respawn offer at PROMPT; the guide.
    /// </summary>
    public static RouteGuide Add(SceneObject controls, Content.Place arrow, Content.Place line, Content.Place prompt)
    {
        var w = GuidanceHud.Build(controls, arrow, line, prompt);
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
        offer.Notice = GuidanceHud.Notice(controls, "RespawnOffer", RespawnOffer.OfferText, prompt);
        // One prompt at a time: a missed checkpoint says what to do first.
        offer.GivesWayTo = w.MissedNotice;
        // The slow-down cue shares the prompt's place and gives way to both: each already says to turn.
        w.Warning.GivesWayTo = new[] { w.MissedNotice, offer.Notice };
        return guide;
    }
}
