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
        var engine = gm.Engine;
        var viewer = engine.FindComponent<ReplayViewer>(includeInactive: true) ?? Build(engine);
        viewer.run = run;
        viewer.player = gm.ActivePlayer;
        viewer.others = gm.OpponentList();
        viewer.Leave = () => leave(viewer);
        // The race's own screen (its title, pause, result) stays under the viewer's until it is left.
        gm.dashboardCanvas?.SetActive(false);
        viewer.SceneObject.SetActive(true);
    }

    private static ReplayViewer Build(Engine engine)
    {
        var root = engine.CreateObject("ReplayViewer", active: false);
        var camObj = engine.CreateObject("ReplayCamera", root);
        var cam = camObj.AddComponent<Camera>();
        cam.Depth = 100f;
        cam.FieldOfView = 55f;
        cam.Far = RenderSettings.Of(engine).FogEnd + 40f;
        var canvas = UiKit.Canvas(engine, "ReplayCanvas");
        canvas.SetParent(root, keepWorldPose: false);
        var viewer = root.AddComponent<ReplayViewer>();
        viewer.camera = cam;
        UiKit.Label(canvas, "ReplayTitle", "REPLAY", Place.TopLeft(120, 40, 200, 44), 34f, TextAlign.Left, Palette.Accent, bold: true);
        viewer.clock = UiKit.Label(canvas, "ReplayClock", "", Place.Top(0, 40, 360, 44), 30f, bold: true);
        viewer.speedLabel = UiKit.Label(canvas, "ReplaySpeed", "", Place.TopRight(-220, 40, 160, 44), 28f, bold: true);
        viewer.cameraLabel = UiKit.Label(canvas, "ReplayCameraName", "", Place.TopRight(-80, 40, 160, 44), 24f, color: Palette.TextDim);
        viewer.bar = UiKit.Slider(canvas, "ReplayBar", Place.Bottom(0, -130, 900, 28), 0f, 1f, 0f);
        float x = -450;
        void Button(string name, string text, float width, Action click)
        {
            UiKit.Button(canvas, name, text, Place.Bottom(x + width / 2, -70, width, 56), click, primary: false, textSize: 22f);
            x += width + 12;
        }
        Button("ReplayPause", "PAUSE", 120, viewer.TogglePause);
        Button("ReplaySlow", "x0.25", 90, () => viewer.SetSpeed(0));
        Button("ReplayNormal", "x1", 70, () => viewer.SetSpeed(1));
        Button("ReplayFast", "x4", 70, () => viewer.SetSpeed(2));
        Button("ReplayBack", "-10 s", 100, viewer.Back);
        Button("ReplayCameraButton", "CAMERA", 140, viewer.NextCamera);
        Button("ReplayLeave", "BACK", 120, () => viewer.Leave());
        return viewer;
    }
}
