/*
 * Builds the story scene's two screens in code and wires their buttons to the controllers that run
 * the level. Build makes a driving canvas and a story canvas, and most pop-up panels start
 * switched off, to be shown through the public fields. The controllers arrive later through the
 * Bind overloads; the button callbacks read the private fields at the moment of the press, so a
 * press before binding does nothing. Build must come first, because two of the Bind overloads
 * write into the cutscene overlay and Typewriters attaches to texts it creates. The level number
 * and the free-drive mode are read while building, so a change of level needs a new build.
 */
using Offroad.Game.Cutscene;
using Offroad.Game.Guidance;
using Offroad.Game.Menu;
using Offroad.Game.Story;
using Offroad.Platform.Audio;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Content.Story;

/// <summary>
/// The story scene's screens: the driving controls and dashboard, the heads-up line (pause, level, fuel, start and
/// skip buttons), the mission line, the notices, the instruction panels, the pause, complete and fail panels, the
/// no-advert pop-up and the blood overlays. Every widget stands in its own region of <see cref="HudLayout"/>.
/// </summary>
public sealed class StoryUi
{
    /// <summary>
    /// These fields are null until Build has run, hence the null-forgiving marks. skipButton and
    /// skipoff are the buttons themselves; sskip is the holder around skipoff, so the free skip
    /// shows only while both are switched on.
    /// </summary>
    public SceneObject DrivingControls = null!, startButton = null!, skipButton = null!, skipoff = null!, sskip = null!;
    public SceneObject PausePanel = null!, CompletePanel = null!, FailPanel = null!, AdNotAvailabePopUp = null!;
    public SceneObject BloodScreen = null!, OnlyBloodScreen = null!, X4button = null!, Fuel = null!;
    /// <summary>
    /// ParentInst, ParentInst2, RushInstruction and Ins8 occupy the same text box region, so
    /// showing two of them together makes them overlap. ParentInst3 stands among the notices
    /// instead.
    /// </summary>
    public SceneObject ParentInst = null!, ParentInst2 = null!, ParentInst3 = null!, RushInstruction = null!, Ins8 = null!;
    public Text LevelNum = null!, InstructionText = null!, InstructionText2 = null!, InstructionText3 = null!;
    public Text timeRewardTextComplete = null!, coinRewardTextComplete = null!, TotalRewradTextComplete = null!;
    public Text timeRewardTextFail = null!, coinRewardTextFail = null!, TotalRewradTextFail = null!;
    public Text FailReasonText = null!, FinishBonusText = null!;

    private GameManagerController? _gm;
    private CutSceneHandler? _handler;
    private LevelController? _lc;
    private skipbutton? _skip;
    /// <summary>
    /// Created in BuildStory and then filled by Bind, which hands it the same controllers the
    /// buttons use.
    /// </summary>
    private CutsceneOverlay _overlay = null!;
    /// <summary>
    /// Ordered by level and counted from zero, while level numbers count from one: level 3 reads
    /// _builds[2]. Code that indexes it checks the range first.
    /// </summary>
    private IReadOnlyList<LevelBuild> _builds = null!;

    private static readonly Rgba Backing = new(0.02f, 0.03f, 0.05f, 0.62f);
    private static readonly Rgba Guide = new(0.1f, 0.12f, 0.16f, 0.88f);
    /// <summary>
    /// At 45% opacity the red tints the view and leaves the scene visible beneath it.
    /// </summary>
    private static readonly Rgba Blood = new(0.75f, 0.02f, 0.02f, 0.45f);

    public static StoryUi Build(Engine engine, IReadOnlyList<LevelBuild> builds, VehicleController player)
    {
        // The list is set in the initialiser because the mission line and the pause screen read it
        // while they are being built.
        var ui = new StoryUi { _builds = builds };
        ui.BuildDriving(engine, player);
        ui.BuildStory(engine);
        return ui;
    }

    // ---------------------------------------------------------------- driving screen

    private void BuildDriving(Engine engine, VehicleController player)
    {
        var canvas = UiKit.Canvas(engine, "DrivingCanvas");
        var controls = Platform.Vehicles.DrivingControls.Create(canvas);
        DrivingControls = controls.SceneObject;
        var dash = Dashboard.Create(DrivingControls);
        dash.Vehicle = player;
        // The key hint, frame-rate counter and picture quality ride with the driving controls, so cutscenes stay clean.
        DrivingScreen.Add(DrivingControls, nitro: false);
        // Arrange takes both the controls and the dashboard, so it has to follow the creation of
        // the two.
        HudLayout.Arrange(controls, dash);

        X4button = UiKit.Button(DrivingControls, "X4button", "4x4", HudLayout.PlaceOf(HudLayout.FourByFour), () => _gm?.x4()).SceneObject;
        X4button.AddComponent<ButtonPulse>();
        // The button exists from the start but stays hidden until other code switches X4button on;
        // the key handler below relies on that state.
        X4button.SetActive(false);
        // The route arrow and its readout: which way the level goes from here, for a player who has not learnt the
        // valley yet. Free drive has no way to show.
        var guide = StoryGuidance.Add(DrivingControls, HudLayout.PlaceOf(HudLayout.RouteArrow), HudLayout.PlaceOf(HudLayout.Guidance),
            HudLayout.PlaceOf(HudLayout.Prompt));
        // The guidance is still created in free drive, and its arrow, plate, goal and distance are
        // then switched off. The null checks let a missing readout or part be skipped without
        // stopping the others.
        if (FreeDrive)
        {
            var readout = guide.SceneObject.GetComponent<GuideReadout>();
            foreach (var o in new[] { guide.SceneObject, readout?.Plate, readout?.Goal?.SceneObject, readout?.Distance?.SceneObject })
                o?.SetActive(false);
        }
        BuildMission(DrivingControls);
        BuildGasCue(DrivingControls);
        var respawn = UiKit.Button(DrivingControls, "REspawnButton", "RESPAWN", HudLayout.PlaceOf(HudLayout.Respawn), () => _gm?.RespawnBtn(), primary: false, textSize: 22f)
            .SceneObject;
        // No field of this class keeps this button; only the key handler below holds on to it, to
        // see whether it is showing.
        respawn.SetActive(false);
        // The respawn and 4x4 keys do what their buttons do once the buttons show: back to the last respawn volume,
        // and the mud's 4x4.
        var x4 = X4button;
        // Testing ActiveInHierarchy ties the keys to what the player can see: it is false if the
        // button or any parent is off, so hiding DrivingControls also silences both keys. The
        // handler captures the local x4, so assigning X4button later would not change which button
        // it tests.
        controls.ActionPressed += a =>
        {
            if (a == Platform.Input.DriveAction.Respawn && respawn.ActiveInHierarchy) _gm?.RespawnBtn();
            else if (a == Platform.Input.DriveAction.FourByFour && x4.ActiveInHierarchy) _gm?.x4();
        };
        // Switched off only after its children are made. Their own states are kept, so turning the
        // controls on later shows the parts left on here, while the respawn and 4x4 buttons stay
        // hidden.
        DrivingControls.SetActive(false);
    }

    /// <summary>
    /// Mode 1 means free drive. With no menu instance the mode falls back to 0, so a scene started
    /// without the menu counts as a story level.
    /// </summary>
    private static bool FreeDrive => (Offroad.Game.Menu.MainMenuController.Instance?.Mode ?? 0) == 1;

    private static Text NoticeLine(SceneObject parent, string name, string text, float width, float height, float size, Rgba colour, Rgba textColour, bool active = false)
    {
        // Notices share one starting corner and differ only in size. The Notice component goes on
        // this panel, but the method returns the label inside it, so callers wanting to show or
        // hide the notice must take the label's parent. The label is inset: a 640 by 70 panel
        // holds a 620 by 66 text.
        var panel = UiKit.Panel(parent, name, HudLayout.PlaceOf(new RectF(HudLayout.Notices.X, HudLayout.Notices.Y, width, height)), active: active, color: colour);
        panel.AddComponent<Notice>();
        return UiKit.Label(panel, "Text", text, Place.Center(0, 0, width - 20, height - 4), size, color: textColour, bold: true);
    }

    /// <summary>The level's statement: large among the notices when the controls are first handed over, then small at the top left.</summary>
    private void BuildMission(SceneObject controls)
    {
        int level = Offroad.Game.Menu.MainMenuController.levelNo;
        // The range tests stand before the indexing, and || stops at the first true one, so a bad
        // level never reaches the list: with five builds, level 0 and level 6 both return here. An
        // empty statement returns too, and then no MissionLine is created at all.
        if (FreeDrive || level < 1 || level > _builds.Count || _builds[level - 1].Record.Statement.Length == 0) return;
        string statement = _builds[level - 1].Record.Statement;
        var holder = UiKit.Screen(controls, "MissionLine");
        var line = holder.AddComponent<MissionLine>();
        // NoticeLine gives back the text, so the parent is taken to get the whole panel. The large
        // and small panels both start hidden, and MissionLine receives both so that it can swap
        // them.
        line.Large = NoticeLine(holder, "MissionLarge", statement, 640, 70, 24f, Guide, Palette.Text).SceneObject.Parent;
        var small = UiKit.Panel(holder, "MissionSmall", HudLayout.PlaceOf(HudLayout.Mission), active: false, color: Backing);
        UiKit.Label(small, "MissionCaption", "MISSION", Place.TopLeft(40, 11, 70, 16), 13f, TextAlign.Left, Palette.Accent, bold: true);
        UiKit.Label(small, "MissionText", statement, Place.Center(0, 8, 279, 54), 14f, TextAlign.Left, Palette.TextDim);
        line.Small = small;
    }

    private static void BuildGasCue(SceneObject controls)
    {
        var holder = UiKit.Screen(controls, "GasCue");
        var cue = holder.AddComponent<GasCue>();
        cue.Label = NoticeLine(holder, "HoldTheGas", GasCue.Words, 420, 48, 36f, new Rgba(0.55f, 0.08f, 0.05f, 0.92f), new Rgba(1f, 0.62f, 0.15f, 1f));
        // Label is the text and Cue the panel around it; the panel starts hidden, so it is Cue
        // that must be switched on to show the words.
        cue.Cue = cue.Label.SceneObject.Parent;
    }

    // ---------------------------------------------------------------- story canvas

    private void BuildStory(Engine engine)
    {
        var canvas = UiKit.Canvas(engine, "StoryCanvas", sortOrder: 2);

        // Red overlays for the attacks, under everything else.
        BloodScreen = Overlay(canvas, "BloodScreen", Blood);
        OnlyBloodScreen = Overlay(canvas, "OnlyBloodScreen", Blood);

        canvas.AddComponent<NoticeStack>();
        var hud = UiKit.Screen(canvas, "Hud");
        _overlay = hud.AddComponent<CutsceneOverlay>();
        var bars = UiKit.Screen(hud, "Letterbox", active: false);
        Bar(bars, "LetterboxTop", 0f);
        Bar(bars, "LetterboxBottom", 1f);
        _overlay.Letterbox = bars;
        // Back handlers carry priorities: none is given here, 10 on the pause and result panels
        // and 20 on the advert pop-up, in the order in which they can cover one another. A new
        // panel with its own back action needs a value that fits this order.
        UiKit.OnBack(hud, () => _gm?.Pause());

        // P and Escape pause; the advert skip is a choice: an Enter pressed to get on lands on neither.
        UiKit.Button(hud, "Pause", "II", HudLayout.PlaceOf(HudLayout.Pause), () => _gm?.Pause(), primary: false, textSize: 28f).Deliberate = true;
        var badge = UiKit.Panel(hud, "LevelBadge", HudLayout.PlaceOf(HudLayout.LevelBox), color: Palette.Panel);
        var caption = UiKit.Label(badge, "LevelCaption", "LEVEL", Place.Left(72, 0, 110, 40), 24f, color: Palette.TextDim, bold: true);
        LevelNum = UiKit.Label(badge, "LevelNum", "", Place.Right(-55, 0, 80, 44), 34f, color: Palette.Accent, bold: true);
        // Free drive has no level: its own label where the level box stands; the level number keeps its value, unseen.
        var free = UiKit.Label(badge, "FreeDriveLabel", "FREE DRIVE", Place.Center(0, 0, 210, 44), 28f, color: Palette.Accent, bold: true);
        // These three lines show either the free-drive label or the caption with its number, never
        // both, since they test the same condition.
        free.SceneObject.SetActive(FreeDrive);
        caption.SceneObject.SetActive(!FreeDrive);
        LevelNum.SceneObject.SetActive(!FreeDrive);

        var coins = UiKit.Panel(hud, "CoinBalance", HudLayout.PlaceOf(HudLayout.Coins), color: Palette.Panel);
        var coinIcon = UiKit.Picture(coins, "CoinIcon", null, Place.Left(28, 0, 26, 26), Palette.Coin);
        // Half of the 26-unit side, which turns the square picture into a disc. The fuel bars do
        // the same with 7 for a height of 14.
        coinIcon.CornerRadius = 13f;
        coins.AddComponent<CoinBalance>().Amount = UiKit.Label(coins, "CoinAmount", "", Place.Right(-70, 0, 120, 36), 26f, align: TextAlign.Right, color: Palette.Coin, bold: true);

        Fuel = UiKit.Panel(hud, "Fuel", HudLayout.PlaceOf(HudLayout.Fuel), active: false, color: Palette.Panel);
        UiKit.Label(Fuel, "FuelCaption", "FUEL", Place.Left(40, 0, 70, 30), 20f, color: Palette.TextDim, bold: true);
        var gaugeBack = UiKit.Picture(Fuel, "FuelTrack", null, Place.Right(-70, 0, 120, 14), new Rgba(1, 1, 1, 0.15f));
        gaugeBack.CornerRadius = 7f;
        // Takes exactly the track's place and is created after it, so it draws on top.
        var gauge = UiKit.Picture(Fuel, "FuelLevel", null, Place.Right(-70, 0, 120, 14), Palette.Bad);
        gauge.CornerRadius = 7f;
        // Set once to 12% of the track, about 14 of its 120 units; nothing else in this class
        // changes it.
        gauge.FillAmount = 0.12f;

        var start = UiKit.Button(hud, "startButton", "START ENGINE", HudLayout.PlaceOf(HudLayout.StartEngine), () => _lc?.StartEngine());
        startButton = start.SceneObject;
        startButton.AddComponent<PanelFocus>().First = start; // Enter or A starts the engine
        startButton.SetActive(false);

        // The advert skip sits in a holder so that the overlay can show or hide the place as a
        // whole while skipButton keeps its own state. The button is visible only when both are on.
        var skipHolder = UiKit.Node(hud, "SkipHolder", HudLayout.PlaceOf(HudLayout.SkipAdvert));
        var adSkip = UiKit.Button(skipHolder, "skipButton", "SKIP  (AD)", Place.Center(0, 0, HudLayout.SkipAdvert.Width, HudLayout.SkipAdvert.Height), () => _handler?.WatchVideoForSkip(), primary: false, textSize: 22f);
        adSkip.Deliberate = true;
        skipButton = adSkip.SceneObject;
        _overlay.SkipHolder = skipHolder;
        sskip = UiKit.Node(hud, "sskip", HudLayout.PlaceOf(HudLayout.SkipFree));
        // The free skip calls the bound skipbutton, while the advert skip above goes through the
        // cutscene handler. It starts hidden inside a holder that is left as created.
        skipoff = UiKit.Button(sskip, "skipoff", "SKIP", Place.Center(0, 0, HudLayout.SkipFree.Width, HudLayout.SkipFree.Height), () => _skip?.skip(), textSize: 24f).SceneObject;
        skipoff.SetActive(false);

        // Instruction panels: the typed boxes left of the car, the short notice as a warning among the notices.
        var box = HudLayout.PlaceOf(HudLayout.TextBox);
        // Leaves 20 units free on either side of the text.
        float textWidth = HudLayout.TextBox.Width - 40;
        ParentInst = UiKit.Panel(canvas, "ParentInst", box, active: false, color: Guide);
        UiKit.Label(ParentInst, "GuideTitle", "MISSION", Place.TopLeft(70, 28, 120, 30), 22f, color: Palette.Accent, bold: true);
        InstructionText = UiKit.Label(ParentInst, "InstructionText", "", Place.Top(0, 140, textWidth, 180), 24f, align: TextAlign.Left);
        var ok = UiKit.Button(ParentInst, "OKBtn", "OK", Place.BottomRight(-70, -30, 110, 44), () => _handler?.OKBtn(), textSize: 22f);
        // Gives the OK button the focus when the panel opens, so it can be answered without a
        // pointer.
        ParentInst.AddComponent<PanelFocus>().First = ok;

        // Unlike ParentInst, this panel has no button and no focus, so the player cannot dismiss
        // it and other code has to hide it.
        ParentInst2 = UiKit.Panel(canvas, "ParentInst2", box, active: false, color: Guide);
        InstructionText2 = UiKit.Label(ParentInst2, "InstructionText2", "", Place.Center(0, 0, textWidth, HudLayout.TextBox.Height - 30), 24f, align: TextAlign.Left);
        InstructionText3 = NoticeLine(canvas, "ParentInst3", "", 640, 32, 21f, new Rgba(0.55f, 0.2f, 0.05f, 0.9f), Palette.Text);
        ParentInst3 = InstructionText3.SceneObject.Parent!;
        // NoticeLine names its label "Text"; the rename brings it in line with the other two
        // instruction texts.
        InstructionText3.SceneObject.Name = "InstructionText3";
        // This message and the next have fixed wording and get no typewriter, so they appear
        // complete at once.
        RushInstruction = Message(canvas, "RushInstruction", "Just in time! The tank is full again.");
        Ins8 = Message(canvas, "Ins8", "Phew! You slipped right past the tigers.");

        BuildPause(canvas);
        // The last out argument differs between the two calls: here it is the finish bonus amount,
        // on the fail panel the reason for failing.
        CompletePanel = Result(canvas, "CompletePanel", "LEVEL COMPLETE", Palette.Good, out timeRewardTextComplete, out coinRewardTextComplete, out TotalRewradTextComplete, out FinishBonusText, next: true);
        FailPanel = Result(canvas, "FailPanel", "LEVEL FAILED", Palette.Bad, out timeRewardTextFail, out coinRewardTextFail, out TotalRewradTextFail, out FailReasonText, next: false);

        // Created last, so that it draws over the other panels of this canvas; later children
        // cover earlier ones, which is also why the blood overlays come first.
        AdNotAvailabePopUp = UiKit.Screen(canvas, "AdNotAvailabePopUp", active: false, backing: Backing);
        var pop = UiKit.Panel(AdNotAvailabePopUp, "PopUpPanel", Place.Center(0, -20, 520, 240));
        UiKit.Label(pop, "PopUpTitle", "NO ADVERT", Place.Top(0, 40, 460, 44), 32f, bold: true);
        UiKit.Label(pop, "PopUpText", "No advert is available right now. Please try again in a moment.", Place.Center(0, -5, 460, 70), 24f, color: Palette.TextDim);
        var close = UiKit.Button(pop, "ClosePopUp", "CLOSE", Place.Bottom(0, -45, 200, 56), () => _handler?.ClosePopUp());
        AdNotAvailabePopUp.AddComponent<PanelFocus>().First = close;
        UiKit.OnBack(AdNotAvailabePopUp, () => _handler?.ClosePopUp(), priority: 20);
    }

    private void BuildPause(SceneObject canvas)
    {
        PausePanel = UiKit.Screen(canvas, "PausePanel", active: false, backing: Backing);
        // Opaque, as the mission line under it: the level's notices and key hint would read through them.
        var p = UiKit.Panel(PausePanel, "PauseBox", Place.Center(0, -20, 460, 430), color: Palette.Panel.WithAlpha(1f));
        UiKit.Label(p, "PauseTitle", "PAUSED", Place.Top(0, 50, 400, 60), 44f, bold: true);
        var resume = UiKit.Button(p, "Resume", "RESUME", Place.Top(0, 130, 300, 60), () => _gm?.Resume());
        UiKit.Button(p, "Restart", "RESTART", Place.Top(0, 205, 300, 60), () => _gm?.Restart(), primary: false);
        var controls = UiKit.Button(p, "ChangeControl", "CONTROLS", Place.Top(0, 280, 300, 60), () => _gm?.ChangeControl(), primary: false, textSize: 22f);
        controls.SceneObject.AddComponent<ControlLabel>();
        UiKit.Button(p, "Home", "HOME", Place.Top(0, 355, 300, 60), () => _gm?.Home(), primary: false);
        PausePanel.AddComponent<PanelFocus>().First = resume;
        // Back on the pause screen resumes the game, where back on the HUD pauses it, so the same
        // key toggles the pause.
        UiKit.OnBack(PausePanel, () => _gm?.Resume(), priority: 10);

        // The mission panel shows for a few seconds only: the pause screen keeps the level's statement to read again.
        int level = Offroad.Game.Menu.MainMenuController.levelNo;
        // The same guard as for the mission line: the range is checked before the list is indexed,
        // and a level without a statement gets no empty box.
        if (level >= 1 && level <= _builds.Count && _builds[level - 1].Record.Statement.Length > 0)
        {
            var m = UiKit.Panel(PausePanel, "PauseMission", Place.Center(0, 250, 820, 84), color: Palette.Panel.WithAlpha(1f));
            UiKit.Label(m, "PauseMissionText", "MISSION  " + _builds[level - 1].Record.Statement, Place.Center(0, 0, 780, 72), 22f, color: Palette.TextDim);
        }
    }

    /// <summary>
    /// A result panel: the title, the three reward lines, and a line of its own: why the level failed, or the coins
    /// the finish paid on top of the reward.
    /// </summary>
    private SceneObject Result(SceneObject canvas, string name, string title, Rgba colour, out Text time, out Text coins, out Text total, out Text extra, bool next)
    {
        var screen = UiKit.Screen(canvas, name, active: false, backing: Backing);
        // Opaque and tall enough for the replay row above the buttons: the level's notices stay under it unseen.
        var p = UiKit.Panel(screen, name + "Box", Place.Center(0, -20, 600, 540), color: Palette.Panel.WithAlpha(1f));
        UiKit.Label(p, "Title", title, Place.Top(0, 50, 540, 60), 44f, color: colour, bold: true);
        string suffix = next ? "Complete" : "Fail";
        // The fail panel starts its rows lower to make room for the reason under the title. Its
        // rows stand at 186, 241 and 306; the complete panel's stand at 125, 180, 245 and, for the
        // finish bonus, 310.
        float top = next ? 125 : 186;
        // An out parameter needs a value on both paths. On the complete panel it is null only
        // until the finish row is made below the total.
        extra = next ? null! : UiKit.Label(p, "FailReasonText", "", Place.Top(0, 108, 540, 40), 28f, color: Palette.Text, bold: true);
        time = Row(p, "TimeRow", "Time bonus", top, "timeRewardText" + suffix);
        coins = Row(p, "CoinRow", "Level reward", top + 55, "coinRewardText" + suffix);
        total = Row(p, "TotalRow", "Total", top + 120, "TotalRewradText" + suffix, big: true);
        if (next) extra = Row(p, "FinishRow", "Finish bonus", top + 185, "FinishBonusText");
        Button primary;
        // Three buttons of width 160 stand at -190, 0 and 190, with gaps of 30; without Next the
        // two stand at -110 and 110, with a gap of 60. A wider button must keep within these gaps.
        var home = UiKit.Button(p, "Home", "HOME", Place.Bottom(next ? -190 : -110, -55, 160, 60), () => _gm?.Home(), primary: false);
        var restart = UiKit.Button(p, "Restart", "RESTART", Place.Bottom(next ? 0 : 110, -55, 160, 60), () => _gm?.Restart(), primary: !next);
        // Restart takes the focus on the fail panel; on the complete panel Next replaces it, so
        // confirming moves on and does not replay the level.
        primary = restart;
        if (next) primary = UiKit.Button(p, "Next", "NEXT", Place.Bottom(190, -55, 160, 60), () => _gm?.Next());
        _ = home;
        screen.AddComponent<PanelFocus>().First = primary;
        // Back on a result leaves for home, as there is no running level to return to.
        UiKit.OnBack(screen, () => _gm?.Home(), priority: 10);
        return screen;
    }

    private static Text Row(SceneObject panel, string name, string caption, float y, string field, bool big = false)
    {
        // Returns the amount text, not the row, so the caller can write the reward into it; it
        // reads "0" until then. The amount is named after the field parameter, which Result builds
        // with "Complete" or "Fail" so that the two panels' texts have distinct names.
        var row = UiKit.Node(panel, name, Place.Top(0, y, 480, 50));
        UiKit.Label(row, "Caption", caption, Place.Left(120, 0, 240, 44), big ? 30f : 26f, align: TextAlign.Left, color: big ? Palette.Text : Palette.TextDim, bold: big);
        var coinDot = UiKit.Picture(row, "Coin", null, Place.Right(-30, 0, 26, 26), Palette.Coin);
        coinDot.CornerRadius = 13f;
        return UiKit.Label(row, field, "0", Place.Right(-130, 0, 160, 44), big ? 36f : 30f, align: TextAlign.Right, color: Palette.Coin, bold: true);
    }

    private static SceneObject Message(SceneObject canvas, string name, string text)
    {
        // Uses the same region and colour as the typed instruction panels and starts hidden, so
        // whoever shows it must also hide it.
        var p = UiKit.Panel(canvas, name, HudLayout.PlaceOf(HudLayout.TextBox), active: false, color: Guide);
        UiKit.Label(p, "Text", text, Place.Center(0, 0, HudLayout.TextBox.Width - 40, HudLayout.TextBox.Height - 40), 30f, bold: true);
        return p;
    }

    private static SceneObject Overlay(SceneObject canvas, string name, Rgba colour)
    {
        var o = UiKit.Screen(canvas, name, active: false, backing: colour);
        // The overlay fills the screen, so as a raycast target it would catch presses meant for
        // the controls beneath it. The lookup counts on the backing colour having given the screen
        // an Image.
        o.GetComponent<Image>()!.RaycastTarget = false;
        return o;
    }

    private static void Bar(SceneObject parent, string name, float anchorY)
    {
        // The offset of 30 is half the bar's height, measured inwards: the top bar covers 0 to 60
        // from the upper edge, and the negative offset does the same from the lower one.
        var img = UiKit.Picture(parent, name, null, Place.At(0.5f, anchorY, 0, anchorY == 0f ? 30 : -30, 1280, 60), new Rgba(0, 0, 0, 0.92f));
        img.RaycastTarget = false;
    }

    // ---------------------------------------------------------------- wiring

    public void Bind(skipbutton skip) => _skip = skip;

    public void Bind(GameManagerController gm)
    {
        _gm = gm;
        // The overlay needs its own reference, and it exists only once BuildStory has run.
        _overlay.Manager = gm;
    }

    public void Bind(CutSceneHandler handler, LevelController lc)
    {
        _handler = handler;
        _lc = lc;
        _overlay.Handler = handler;
        _overlay.Controller = lc;
    }

    /// <summary>The typing step that finishes TEXT in about 60% of SECONDS, so there is time left to read it; never slower than 0.1 s.</summary>
    public static float Pace(string text, float seconds) => Math.Clamp(0.6f * seconds / (text.Length + 1), 0.02f, 0.1f);

    /// <summary>Puts the typewriters on the three panels' texts, with the level statements written by the level builders.</summary>
    public void Typewriters(AudioSource tick)
    {
        // Call this once after Build, since each call adds new typing components to the three
        // texts. The level is looked up again here, and known guards the indexing below.
        int level = Offroad.Game.Menu.MainMenuController.levelNo;
        bool known = level >= 1 && level <= _builds.Count;
        var first = InstructionText.SceneObject.AddComponent<TypeWriterEffect>();
        // Receives the statements of all the levels in build order, not just the current one, so
        // the order of the list has to match the level numbers.
        first.LevelStatement = _builds.Select(b => b.Record.Statement).ToList();
        first.typeweriter = tick;
        // The pace depends on the level's own panel time. When the level is unknown, the delay
        // stays at the component's own default.
        if (known) first.delay = Pace(_builds[level - 1].Record.Statement, _builds[level - 1].Record.PanelSeconds);
        var second = InstructionText2.SceneObject.AddComponent<TypeEffect2>();
        second.LevelStatement = _builds.Select(b => b.Record.MidStatement).ToList();
        second.typeweriter = tick;
        // This panel has a fixed reading time of 6.5 s. A text of 64 characters gives 0.6 * 6.5 /
        // 65 = 0.06 s a step. An empty one would give 3.9 s and is held to 0.1 s, and above 194
        // characters the floor of 0.02 s applies, so typing then takes more than 60% of the time.
        if (known) second.delay = Pace(_builds[level - 1].Record.MidStatement, 6.5f);
        var notice = InstructionText3.SceneObject.AddComponent<TyperEffectNew>();
        notice.LevelStatement = known ? _builds[level - 1].Record.Notice : "Careful! Something is on the road ahead.";
        notice.typeweriter = tick;
        // Set even for an unknown level, because the fallback text always gives something to
        // measure: its 40 characters make 2.1 / 41, about 0.051 s a step.
        notice.delay = Pace(notice.LevelStatement, 3.5f);
    }
}
