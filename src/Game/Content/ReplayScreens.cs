/*
 * Puts a recorded run on screen through one ReplayViewer that is built on first use and then
 * reused. Show finds or builds it, hands it the run and the objects to move, and only then
 * activates it. Build makes the camera, labels, bar and buttons once, so whatever differs between
 * runs has to be set in Show.
 */
using Offroad.Game.Replays;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content;

/// <summary>The replay viewer's camera, bar and buttons, built once a scene and shown over a race or a level.</summary>
public static class ReplayScreens
{
    /// <summary>Above every race and level screen.</summary>
    public const int SortOrder = 40;

    /// <summary>Shows RUN with PLAYER and OTHERS put where it had them; LEAVE is what Escape or BACK does.</summary>
    public static ReplayViewer Show(Engine engine, RunRecord run, SceneObject? player, IReadOnlyList<SceneObject?> others, Action<ReplayViewer> leave,
        params SceneObject?[] hide)
    {
        // The search includes inactive objects because the viewer's root is created inactive;
        // otherwise a hidden viewer would be missed and a second one built.
        var viewer = engine.FindComponent<ReplayViewer>(includeInactive: true) ?? Build(engine);
        viewer.run = run;
        viewer.player = player;
        viewer.others = others;
        viewer.hideWhileShown = hide;
        viewer.Leave = () => leave(viewer);
        viewer.SceneObject.SetActive(true);
        return viewer;
    }

    private static ReplayViewer Build(Engine engine)
    {
        // Stays inactive until Show has filled in the run, player and others.
        var root = engine.CreateObject("ReplayViewer", active: false);
        var camObj = engine.CreateObject("ReplayCamera", root);
        var cam = camObj.AddComponent<Camera>();
        cam.Depth = 100f;
        cam.FieldOfView = 55f;
        // Reads the fog distance once, at build time: a FogEnd of 360 gives 400.
        cam.Far = RenderSettings.Of(engine).FogEnd + 40f;
        var canvas = UiKit.Canvas(engine, "ReplayCanvas", SortOrder);
        canvas.SetParent(root, keepWorldPose: false);
        var viewer = root.AddComponent<ReplayViewer>();
        viewer.camera = cam;
        UiKit.Label(canvas, "ReplayTitle", "REPLAY", Place.TopLeft(120, 40, 200, 44), 34f, TextAlign.Left, Palette.Accent, bold: true);
        viewer.clock = UiKit.Label(canvas, "ReplayClock", "", Place.Top(0, 40, 360, 44), 30f, bold: true);
        viewer.speedLabel = UiKit.Label(canvas, "ReplaySpeed", "", Place.TopRight(-310, 40, 140, 44), 28f, bold: true);
        viewer.cameraLabel = UiKit.Label(canvas, "ReplayCameraName", "", Place.TopRight(-130, 40, 240, 44), 24f, color: Palette.TextDim);
        viewer.bar = UiKit.Slider(canvas, "ReplayBar", Place.Bottom(0, -130, 900, 28), 0f, 1f, 0f);
        float x = -450;
        void Button(string name, string text, float width, Action click)
        {
            // Place gets the button's centre, while x holds its left edge: the first, 120 wide,
            // centres on -390 and the next starts at -318.
            UiKit.Button(canvas, name, text, Place.Bottom(x + width / 2, -70, width, 56), click, primary: false, textSize: 22f);
            x += width + 12;
        }
        Button("ReplayPause", "PAUSE", 120, viewer.TogglePause);
        // SetSpeed takes a step number, not a factor: 0, 1 and 2 go with x0.25, x1 and x4.
        Button("ReplaySlow", "x0.25", 90, () => viewer.SetSpeed(0));
        Button("ReplayNormal", "x1", 70, () => viewer.SetSpeed(1));
        Button("ReplayFast", "x4", 70, () => viewer.SetSpeed(2));
        Button("ReplayBack", "-10 s", 100, viewer.Back);
        Button("ReplayCameraButton", "CAMERA", 140, viewer.NextCamera);
        // The lambda looks up Leave at the click, since Show assigns it after Build and replaces
        // it on each call.
        Button("ReplayLeave", "BACK", 120, () => viewer.Leave());
        return viewer;
    }
}
