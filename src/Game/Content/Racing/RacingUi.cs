using System.Globalization;
using Offroad.Game.Content.Audio;
using Offroad.Game.Racing;
using Offroad.Platform.Audio;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Content.Racing;

/// <summary>
/// The racing screens: driving controls with the nitro control, the dashboard at the top, the race's buttons, the
/// countdown captions with their beeps, the pause, result and no-advert panels and the cutscene's skip. The bottom
/// middle stays clear for the gameplay banner.
/// </summary>
public static class RacingUi
{
    private const float NitroWordWidth = 86f;

    public static SceneObject Build(Engine engine, GameManager gm, int race, string title)
    {
        var canvas = UiKit.Canvas(engine, "DashboardCanvas");
        gm.dashboardCanvas = canvas;

        var controls = DrivingControls.Create(canvas);
        controls.SceneObject.SetActive(false);
        gm.drivingControls = controls.SceneObject;
        gm.mobileButtons = controls;
        // The key hint, frame-rate counter and picture quality ride with the driving controls, shown from the Go.
        var screen = Offroad.Game.Menu.DrivingScreen.Add(controls.SceneObject);
        screen.Race = true;
        // The race's hint names one key more: a size smaller keeps it on its one line.
        if (screen.HintText != null) screen.HintText.FontSize -= 2f;
        var nos = UiKit.Node(controls.SceneObject, "NosDownPress", Place.Right(-90, -10, 130, 96));
        var img = nos.AddComponent<Image>();
        img.Color = new Rgba(0.2f, 0.45f, 0.95f, 0.85f);
        img.CornerRadius = 18f;
        img.Picture = new Picture("NITRO", (p, r, tint) =>
        {
            p.FillRect(r, tint, 18f);
            p.StrokeRect(r, new Rgba(1, 1, 1, 0.6f * tint.A), 3f, 18f);
            // A picture cannot measure its text: the word's width at this size keeps it in the middle.
            p.Text("NITRO", new System.Numerics.Vector2(r.X + (r.Width - NitroWordWidth) / 2f, r.Y + r.Height / 2f - 14), 26f, new Rgba(1, 1, 1, tint.A));
        });
        var hold = nos.AddComponent<HoldButton>();
        hold.Pressed += gm.NosDownPress;
        hold.Released += gm.NosUpPress;

        // Under the driving controls, so the speedometer leaves with them at the finish camera.
        var dashboard = Dashboard.Create(controls.SceneObject);
        // At the top, clear of the gameplay banner at the bottom middle.
        dashboard.SceneObject.FindChild("DashPanel")?.GetComponent<UiRect>()?.At(0.5f, 0f, 0, 66, 260, 110);
        // Off through the cutscene and countdown; the release switches it on.
        dashboard.DisplayMode = DashboardDisplayMode.Off;
        gm.dashboardDisplay = dashboard;

        var hud = UiKit.Node(canvas, "RaceHud", Place.At(0f, 0f, 0, 0, 0, 0));
        hud.GetComponent<UiRect>()!.Stretch();
        UiKit.Label(hud, "RaceTitle", string.Create(CultureInfo.InvariantCulture, $"RACE {race}  ·  {title.ToUpperInvariant()}"),
            Place.TopLeft(360, 30, 420, 36), 24f, TextAlign.Left, bold: true);
        // Pausing and an advert are choices: an Enter pressed to get on (or to skip the cutscene) lands on neither.
        UiKit.Button(hud, "pauseButton", "II", Place.TopRight(-56, 46, 80, 64), gm.pauseButton, primary: false, textSize: 30f).Deliberate = true;
        // The route arrow along the race's line: shown with the driving controls, left of the speedometer.
        var guidance = Offroad.Game.Guidance.GuidanceHud.Build(controls.SceneObject, Offroad.Game.Guidance.GuidanceHud.RaceArrow);
        var guide = guidance.Guide;
        RacePlace? place = null;
        guide.PathOf = () => (place ??= engine.FindComponent<RacePlace>())?.line;
        guide.VehicleOf = () => gm.ActivePlayer;
        guide.Loop = true;
        RaceGoals? goals = null;
        guide.GoalsOf = () => goals ??= place != null && gm.ActivePlayer != null && gm.GetComponent<RaceHud>() is { } h
            ? new RaceGoals(place, gm.ActivePlayer, h.checkpoints, h.checkpointAt, h.finishAt) : null;
        Offroad.Game.Guidance.GoalBeacon.Create(engine, guide);
        UiKit.Label(controls.SceneObject, "RacePlace", "", Place.TopLeft(110, 78, 180, 50), 40f, TextAlign.Left, Palette.Accent, bold: true);
        var raceHud = gm.SceneObject.AddComponent<RaceHud>();
        raceHud.clock = UiKit.Label(controls.SceneObject, "RaceClock", "0:00.00", Place.TopLeft(300, 80, 170, 44), 32f, TextAlign.Left, bold: true);
        raceHud.checkpoint = UiKit.Label(controls.SceneObject, "RaceCheckpoint", "", Place.TopLeft(230, 124, 420, 30), 21f, TextAlign.Left, bold: true);
        UiKit.Picture(controls.SceneObject, "RaceMap", raceHud.Map(), Place.TopLeft(110, 330, 180, 170)).RaycastTarget = false;
        // Reset and the control scheme belong to driving: they show with the driving controls.
        UiKit.Button(controls.SceneObject, "Respawn", "RESET", Place.TopRight(-180, 46, 140, 64), gm.Respawn, primary: false);
        UiKit.Button(controls.SceneObject, "BackToTrackButton", "BACK TO TRACK", Place.TopRight(-180, 118, 170, 52), gm.BackToTrack, primary: false, textSize: 18f);
        UiKit.Button(controls.SceneObject, "ChangeControl", "CONTROLS", Place.TopRight(-340, 46, 160, 64), gm.ChangeControl, primary: false, textSize: 22f);

        // Countdown captions, each with its beep.
        var go = UiKit.Screen(canvas, "goPanel", active: false);
        gm.goPanel = go;
        gm.three = Caption(engine, go, "three", "3", GameClips.CountdownBeep);
        gm.two = Caption(engine, go, "two", "2", GameClips.CountdownBeep);
        gm.One = Caption(engine, go, "One", "1", GameClips.CountdownBeep);
        gm.Go = Caption(engine, go, "Go", "GO!", GameClips.GoBeep);

        var skip = UiKit.Button(canvas, "skipCutSceneButton", "SKIP", Place.BottomRight(-110, -60, 170, 64), gm.skipCutScene);
        skip.SceneObject.SetActive(race <= 3);
        gm.skipCutSceneButton = skip.SceneObject;
        UiKit.Button(skip.SceneObject, "watchVideoForSkip", "WATCH AD", Place.Top(0, -44, 170, 48), gm.watchVideoForSkip, primary: false, textSize: 20f).Deliberate = true;

        gm.PausePanel = Pause(canvas, gm);
        gm.completePanel = Result(canvas, gm, "completePanel", "YOU WIN!", Palette.Good, won: true);
        gm.FailPanel = Result(canvas, gm, "FailPanel", "YOU LOST", Palette.Bad, won: false);

        var popup = UiKit.Panel(canvas, "AdNotAvailabePopUp", Place.Center(0, 0, 520, 220), active: false, color: Palette.Window);
        UiKit.Label(popup, "Message", "No video is available right now.\nTry again in a moment.", Place.Center(0, -30, 460, 100), 26f);
        UiKit.Button(popup, "Close", "OK", Place.Bottom(0, -50, 160, 60), () => popup.SetActive(false));
        gm.AdNotAvailabePopUp = popup;
        Standings(canvas, raceHud, 8);
        // The way back shows in the slow-down cue's place, above the car; off the track it is the better advice.
        guidance.Warning.GivesWayTo = new SceneObject?[] { BackToTrackParts(canvas, controls.SceneObject, gm) };
        return canvas;
    }

    /// <summary>
    /// The race's result beside the rewards: the place and time under the title and the standings on the right, one
    /// set that moves onto whichever result panel opens.
    /// </summary>
    private static void Standings(SceneObject canvas, RaceHud hud, int cars)
    {
        var node = UiKit.Node(canvas, "RaceResult", Place.At(0f, 0f, 0, 0, 0, 0), active: false);
        node.GetComponent<UiRect>()!.Stretch();
        hud.results = node;
        hud.ResultPlace = UiKit.Label(node, "ResultPlace", "", Place.TopLeft(180, 125, 280, 44), 34f, TextAlign.Left, bold: true);
        hud.ResultTime = UiKit.Label(node, "ResultTime", "", Place.TopLeft(440, 125, 200, 44), 30f, TextAlign.Right, Palette.Text, bold: true);
        UiKit.Label(node, "StandingsTitle", "STANDINGS", Place.TopRight(-190, 110, 320, 32), 22f, TextAlign.Left, Palette.TextDim, bold: true);
        for (int i = 0; i < cars; i++)
            hud.standings.Add(UiKit.Label(node, $"Standing[{i}]", "", Place.TopRight(-190, 148 + i * 30, 320, 30), 21f, TextAlign.Left));
    }

    /// <summary>The offer of the way back (with the driving controls), returned, and the fade over everything.</summary>
    private static SceneObject BackToTrackParts(SceneObject canvas, SceneObject driving, GameManager gm)
    {
        var back = gm.SceneObject.AddComponent<TrackReturn>();
        var at = Offroad.Game.Guidance.GuidanceHud.TurnNotice;
        back.offer = UiKit.Panel(driving, "BackToTrackOffer", new Place(at.Anchor, at.Offset, new System.Numerics.Vector2(620, at.Size.Y)), active: false, color: new Rgba(0.05f, 0.05f, 0.07f, 0.8f));
        back.offerText = UiKit.Label(back.offer, "BackToTrackOfferText", "", Place.Center(0, 0, 600, at.Size.Y - 4f), 26f, color: Palette.Accent, bold: true);
        var fade = UiKit.Screen(canvas, "BackToTrackFade", active: false, backing: new Rgba(0f, 0f, 0f, 0f));
        back.fade = fade.GetComponent<Image>();
        if (back.fade != null) back.fade.RaycastTarget = false;
        return back.offer;
    }

    /// <summary>
    /// Makes one countdown caption whose beep is tied to its activation: showing the object is what
    /// starts the sound, so no separate play call is made here.
    /// </summary>
    private static SceneObject Caption(Engine engine, SceneObject parent, string name, string text, AudioClip beep)
    {
        var label = UiKit.Label(parent, name, text, Place.Center(0, -90, 500, 220), 170f, bold: true, color: Palette.Accent);
        var o = label.SceneObject;
        // Must come before the audio source is added; on an active object, PlayOnAwake could sound
        // the beep while the screen is still being built.
        o.SetActive(false);
        var s = o.AddComponent<AudioSource>();
        // The node name doubles as the sound key: "three" looks up "threeBeep", and the passed
        // clip is used when that lookup gives null. Renaming a caption therefore changes which
        // sound it asks for.
        s.Clip = GameSounds.Clip(name + "Beep") ?? beep;
        s.PlayOnAwake = true;
        return o;
    }

    private static SceneObject Pause(SceneObject canvas, GameManager gm)
    {
        var screen = UiKit.Screen(canvas, "PausePanel", active: false, backing: Palette.Shade);
        // Below the arrow's readout, which would otherwise be cut by the box's top edge.
        var panel = UiKit.Panel(screen, "PauseBox", Place.Center(0, 10, 460, 380), color: Palette.Window);
        UiKit.Label(panel, "Title", "PAUSED", Place.Top(0, 50, 400, 60), 44f, bold: true);
        var resume = UiKit.Button(panel, "Resume", "RESUME", Place.Top(0, 140, 300, 64), gm.ResumeDriving);
        // Escape and Start are the race keys' (they resume); the focus lets Enter and the pad's A choose.
        screen.AddComponent<Offroad.Game.Content.Story.PanelFocus>().First = resume;
        UiKit.Button(panel, "RestartButton", "RESTART", Place.Top(0, 220, 300, 64), gm.RestartButton, primary: false);
        UiKit.Button(panel, "HomeButton", "HOME", Place.Top(0, 300, 300, 64), gm.HomeButton, primary: false);
        return screen;
    }

    private static SceneObject Result(SceneObject canvas, GameManager gm, string name, string title, Rgba colour, bool won)
    {
        var screen = UiKit.Screen(canvas, name, active: false, backing: Palette.Shade);
        var panel = UiKit.Panel(screen, "ResultBox", Place.Center(0, -10, 940, 540), color: Palette.Window);
        UiKit.Label(panel, "Title", title, Place.Top(0, 50, 500, 64), 50f, color: colour, bold: true);
        Text Row(string label, float y, string field)
        {
            UiKit.Label(panel, label + "Label", label, Place.TopLeft(170, y, 260, 40), 28f, TextAlign.Left, Palette.TextDim);
            return UiKit.Label(panel, field, "0", Place.TopLeft(410, y, 180, 40), 30f, TextAlign.Right, Palette.Coin, bold: true);
        }
        Button? first = null;
        if (won)
        {
            gm.timeRewardTextComplete = Row("Finish bonus", 210, "timeRewardTextComplete");
            gm.coinRewardTextComplete = Row("Race reward", 255, "coinRewardTextComplete");
            gm.TotalRewradTextComplete = Row("Total", 310, "TotalRewradTextComplete");
            first = UiKit.Button(panel, "Next", "NEXT RACE", Place.Bottom(0, -60, 200, 64), gm.Next);
        }
        else
        {
            gm.timeRewardTextFail = Row("Finish bonus", 210, "timeRewardTextFail");
            gm.coinRewardTextFail = Row("Race reward", 255, "coinRewardTextFail");
            gm.TotalRewradTextFail = Row("Total", 310, "TotalRewradTextFail");
        }
        var retry = UiKit.Button(panel, "RestartButton", "RETRY", Place.BottomLeft(won ? 90 : 150, -60, 140, 64), gm.RestartButton, primary: !won);
        UiKit.Button(panel, "HomeButton", "HOME", Place.BottomRight(won ? -90 : -150, -60, 140, 64), gm.HomeButton, primary: false);
        // As on a story level's result: Enter takes the main button, Escape goes home.
        screen.AddComponent<Offroad.Game.Content.Story.PanelFocus>().First = first ?? retry;
        UiKit.OnBack(screen, gm.HomeButton, priority: 10);
        return screen;
    }
}
