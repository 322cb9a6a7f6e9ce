using Offroad.Game.Flow;
using Offroad.Game.Racing;
using Offroad.Game.Replays;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.Racing;

/// <summary>The replay viewer of a race: its camera, its bar and buttons, opened from the result panel or by --replay.</summary>
public static class RaceReplayViewer
{
    /// <summary>Watches the run just driven; leaving shows the result panel again.</summary>
    public static void Open(GameManager gm, RunRecorder rec)
    {
        var panel = gm.completePanel is { ActiveSelf: true } ? gm.completePanel : gm.FailPanel;
        Show(gm, rec.Record, viewer =>
        {
            viewer.SceneObject.SetActive(false);
            gm.dashboardCanvas?.SetActive(true);
            panel?.SetActive(true);
        });
        panel?.SetActive(false);
    }

    /// <summary>Watches RUN in a scene built for it; leaving goes to the main menu.</summary>
    public static void Watch(GameManager gm, RunRecord run)
    {
        gm.fail = true; // a watched race pays nothing
        gm.skipCutScene();
        gm.ActivePlayer?.SetActive(true);
        Show(gm, run, _ => gm.Engine.Scenes.LoadScene(GameScenes.MainMenu));
    }

    private static void Show(GameManager gm, RunRecord run, Action<ReplayViewer> leave)
    {
        // The race's own screen (its title, pause, result) stays under the viewer's until it is left.
        gm.dashboardCanvas?.SetActive(false);
        ReplayScreens.Show(gm.Engine, run, gm.ActivePlayer, gm.OpponentList(), leave, gm.ActivePlayer?.GetComponent<PlayerScript>()?.headLight,
            gm.Engine.FindComponent<Ghost>()?.SceneObject);
    }
}
