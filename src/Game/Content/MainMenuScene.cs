/*
 * Builds the whole main menu as a tree of scene objects and wires it to its controllers. Build
 * makes the sounds, the canvas and the controller, then calls one helper per panel; each helper
 * creates its widgets, ties their clicks to controller methods and, in nearly all cases, returns
 * the panel for Build to store on the controller. The order of those calls matters twice: it sets
 * each panel's child position, and some helpers copy fields that earlier steps filled. Click
 * handlers read the controller's fields only when they run, so they may point at panels built
 * later. MenuStage takes over the finished tree at the end.
 */
using Offroad.Game.Flow;
using Offroad.Game.Menu;
using Offroad.Platform.Audio;
using Offroad.Platform.Hosting;
using Offroad.Platform.Scenes;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content;

/// <summary>
/// Scene 1, "MainMenu": the controller's panels as its children (1 main, 5 mode, 6 weather, 8 start panel),
/// the racing menu beside them, and the menu's sound sources.
/// </summary>
public static class MainMenuScene
{
    public static void Build(Engine engine)
    {
        var music = Sound(engine, "music", loop: true);
        var sfx = Sound(engine, "SFx");
        var carunlock = Sound(engine, "carunlock");

        var canvas = UiKit.Canvas(engine, "MainMenuCanvas");
        var root = UiKit.Screen(canvas, "MainMenuController");
        var menu = root.AddComponent<MainMenuController>();
        // The sources must be set before the panels are built, because SettingsPanel copies SFx
        // and music into its own component.
        menu.music = music;
        menu.SFx = sfx;
        menu.carunlock = carunlock;

        // Made before the panels, as two helpers need the component. It hangs from the canvas and
        // not from the controller, so it takes up none of the numbered child positions.
        var racingObj = engine.CreateObject("MainmenuRacing", canvas);
        var racing = racingObj.AddComponent<MainmenuRacing>();

        // Children of the controller, by position: 0 top bar, 1 main, 2 settings, 3 exit, 4 garage, 5 mode,
        // 6 weather, 7 story levels, 8 start panel, 9 racing levels, 10 loading, 11 no-advert pop-up.
        TopBar(root, menu);
        // Each call from TopBar on adds one child to root, so the call order is the child order
        // listed above. Moving, adding or removing a call shifts the later positions, and
        // ModePanel finds the racing levels by number 9.
        menu.MainMenuPanel = MainPanel(root, menu);
        menu.SettingPanel = SettingsPanel(root, menu);
        menu.ExitPanel = ExitPanel(root, menu);
        menu.VehicleSelection = GaragePanel(root, menu);
        menu.Modeselection = ModePanel(root, menu);
        menu.Weatherselection = WeatherPanel(root, menu);
        menu.LevelSelectionPanel = StoryLevels(root, menu);
        // Returns nothing to store, but the call still takes position 8 and so keeps the racing
        // levels at 9.
        StartPanel(root, menu);
        racing.LevelSelectionPanelRacing = RacingLevels(root, menu, racing);
        menu.LoadingPanel = LoadingPanel(root, menu, racing);
        menu.AddPop = AddPop(root);
        menu.playerProfilePanel = ProfilePanel(root, menu);
        // Comes after MainPanel and AddPop because the intro copies both fields from the
        // controller; built earlier, it would keep nulls.
        menu.CutsceneMainMenu = Intro(root, engine, menu);

        // Runs last, on the finished tree. The two lookups rely on Intro and WeatherPanel putting
        // their component on the very object they return; the exclamation marks only quiet the
        // compiler.
        MenuStage.Build(engine, menu, menu.CutsceneMainMenu.GetComponent<MainMenuCutScene>()!, menu.Weatherselection.GetComponent<WeatherManager>()!);
    }

    /// <summary>
    /// Makes a sound source whose name is also the key for its clip. The lookup happens once, here,
    /// so SoundMap.Use must have run before the menu is built; an unknown name, or one in different
    /// case, leaves the clip null and the source silent.
    /// </summary>
    private static AudioSource Sound(Engine engine, string name, bool loop = false)
    {
        var s = engine.CreateObject(name).AddComponent<AudioSource>();
        s.Loop = loop;
        s.Clip = GameSounds.Clip(name);
        return s;
    }

    private static void TopBar(SceneObject root, MainMenuController menu)
    {
        // Layout numbers run the same way throughout: an anchor as a share of the parent, the
        // offset from it to the widget's centre, then the size. Here the centre lies 150 left of
        // the right edge, and half of 260 is 130, which leaves a margin of 20.
        var bar = UiKit.Node(root, "TopBar", 1f, 0f, -150, 44, 260, 64);
        var img = bar.AddComponent<Image>();
        img.Color = Palette.Panel;
        img.CornerRadius = 30f;
        // Keeps the bar from catching clicks meant for what lies beneath it.
        img.RaycastTarget = false;
        UiKit.Picture(bar, "CoinIcon", Pictures.Coin, 0f, 0.5f, 36, 0, 44, 44);
        // the corner balance follows every change; totalCoins (on the profile card) shows the balance the menu opened with
        menu.coinTexts.Add(UiKit.Label(bar, "CoinBalance", "0", 0f, 0.5f, 150, 0, 170, 50, 32f, TextAlign.Left, Palette.Coin, bold: true));
    }

    /// <summary>
    /// The panel stays active but see-through and unclickable until something raises its group;
    /// RevealMainPanel below is one place that does.
    /// </summary>
    private static SceneObject MainPanel(SceneObject root, MainMenuController menu)
    {
        var p = UiKit.Screen(root, "MainMenuPanel");
        UiKit.Label(p, "Title", "OFFROAD", 0f, 0.5f, 330, -210, 560, 110, 96f, bold: true, color: Palette.Accent);
        UiKit.Label(p, "Tagline", "Drive it like you stole it", 0f, 0.5f, 330, -140, 560, 40, 26f, color: Palette.TextDim);
        var col = UiKit.Panel(p, "Buttons", 0f, 0.5f, 330, 60, 420, 330);
        UiKit.Button(col, "Play", "PLAY", 0.5f, 0f, 0, 60, 340, 74, menu.Play, textSize: 34f);
        // The controller picks the action by this string, so a misspelt one still compiles and
        // fails only when clicked. The same goes for the other MenuSelection calls.
        UiKit.Button(col, "setting", "SETTINGS", 0.5f, 0f, 0, 150, 340, 60, () => menu.MenuSelection("setting"), primary: false);
        UiKit.Button(col, "exit", "EXIT", 0.5f, 0f, 0, 225, 340, 60, () => menu.MenuSelection("exit"), primary: false);
        UiKit.Label(col, "Hint", "Arrows / Tab to move, Enter to choose", 0.5f, 1f, 0, -26, 400, 30, 18f, color: Palette.TextDim);

        var links = UiKit.Node(p, "Links", 0.5f, 1f, 0, -44, 760, 52);
        UiKit.Button(links, "policy", "Privacy", 0.5f, 0.5f, -260, 0, 170, 46, () => menu.MenuSelection("policy"), primary: false, textSize: 20f);
        UiKit.Button(links, "more", "More games", 0.5f, 0.5f, -80, 0, 170, 46, () => menu.MenuSelection("more"), primary: false, textSize: 20f);
        UiKit.Button(links, "rateus", "Rate us", 0.5f, 0.5f, 100, 0, 170, 46, () => menu.MenuSelection("rateus"), primary: false, textSize: 20f);
        UiKit.Button(links, "CrossPromotion1", "Hill Climb", 0.5f, 0.5f, 280, 0, 170, 46, menu.CrossPromotion1, primary: false, textSize: 20f);
        UiKit.OnBack(p, () => menu.MenuSelection("exit"));
        var group = p.AddComponent<CanvasGroup>();
        group.Alpha = 0f; // the intro (or the profile on a first run) hands the panel over
        group.Interactable = false;
        Summary(p, menu);
        return p;
    }

    /// <summary>
    /// Fills the small profile card on the main panel and gives the controller the labels it will
    /// update.
    /// </summary>
    private static void Summary(SceneObject mainPanel, MainMenuController menu)
    {
        var card = UiKit.Panel(mainPanel, "ProfileSummary", 0f, 0f, 180, 60, 320, 84);
        menu.AvatarSprites = Pictures.Avatars.ToList();
        menu.AvatarChnageAbleSprite = UiKit.Picture(card, "AvatarChnageAbleSprite", Pictures.Avatars[0], 0f, 0.5f, 44, 0, 64, 64);
        menu.myPlaterNametext = UiKit.Label(card, "myPlaterNametext", "Driver", 0f, 0f, 190, 26, 200, 34, 26f, TextAlign.Left, bold: true);
        menu.myGenderText = UiKit.Label(card, "myGenderText", "MALE", 0f, 0f, 160, 58, 140, 28, 20f, TextAlign.Left, Palette.TextDim);
        menu.myAgeText = UiKit.Label(card, "myAgeText", "17", 0f, 0f, 250, 58, 60, 28, 20f, TextAlign.Left, Palette.TextDim);
        UiKit.Picture(card, "CardCoin", Pictures.Coin, 1f, 0f, -84, 58, 22, 22);
        menu.totalCoins = UiKit.Label(card, "totalCoins", " 0", 1f, 0f, -36, 58, 70, 28, 20f, TextAlign.Left, Palette.Coin, bold: true);
        // A button as large as the card, 320 by 84, with no text and a clear face, added last so
        // that the whole card can be clicked. The profile panel does not exist yet at this point;
        // the lambda looks it up on each click.
        var edit = UiKit.Button(card, "OpenProfile", "", 0.5f, 0.5f, 0, 0, 320, 84, () => menu.playerProfilePanel?.SetActive(true), primary: false);
        var img = edit.SceneObject.GetComponent<Image>()!;
        img.Color = Rgba.Clear;
        // Needs the labels, the picture and the avatar list assigned above, so it must stay at the
        // end.
        menu.UpdateBio();
    }

    /// <summary>
    /// The full-screen shade is what gets shown and hidden; the window inside it carries the
    /// settings component and the controls.
    /// </summary>
    private static SceneObject SettingsPanel(SceneObject root, MainMenuController menu)
    {
        var shade = UiKit.Screen(root, "SettingPanel", active: false, backing: Palette.Shade);
        var p = UiKit.Panel(shade, "Window", 0.5f, 0.5f, 0, 0, 760, 560);
        var settings = p.AddComponent<GamePlaySettings>();
        settings.BtnClick = menu.SFx;
        settings.BgMusic = menu.music;
        UiKit.Label(p, "Heading", "SETTINGS", 0.5f, 0f, 0, 46, 500, 60, 40f, bold: true);

        UiKit.Label(p, "ControlsLabel", "Controls", 0f, 0f, 130, 120, 200, 40, 26f, TextAlign.Left);
        string[] schemes = { "BUTTONS", "WHEEL", "TILT" };
        for (int i = 0; i < 3; i++)
        {
            // A copy for each pass: all passes of a for loop share i, so without it every button
            // would call SetControls(3). The id is also the button's index in ControlStatusObj.
            int id = i;
            settings.ControlStatusObj.Add(Choice(p, $"ControlStatusObj[{i}]", schemes[i], 250 + i * 165, 120, 150, 54, () => settings.SetControls(id)));
        }
        UiKit.Label(p, "MusicSwitchLabel", "Music", 0f, 0f, 130, 195, 200, 40, 26f, TextAlign.Left);
        // Choice returns the scene object while these fields hold the button on it, hence the
        // lookup.
        settings.MuiscOn = Choice(p, "MuiscOn", "ON", 250, 195, 150, 54, settings.SetMusicOn).GetComponent<Button>();
        settings.MusicOff = Choice(p, "MusicOff", "OFF", 415, 195, 150, 54, settings.SetMusicOff).GetComponent<Button>();

        UiKit.Label(p, "MusicLabel", "Music volume", 0f, 0f, 150, 275, 260, 40, 26f, TextAlign.Left);
        // The last three numbers are minimum, maximum and starting value. Both volume sliders
        // belong to the menu controller, not to the settings component that owns the choices
        // above.
        menu.MusicControler = UiKit.Slider(p, "MusicControler", 0f, 0f, 480, 275, 340, 26, 0, 1, 1);
        UiKit.Label(p, "SfxLabel", "Effects volume", 0f, 0f, 150, 340, 260, 40, 26f, TextAlign.Left);
        menu.SFX = UiKit.Slider(p, "SFX", 0f, 0f, 480, 340, 340, 26, 0, 1, 0.5f);

        // CANCEL and SAVE first tell the settings component what to do, then close through
        // SettingBack. BACK and the back key call SettingBack alone.
        UiKit.Button(p, "CancelSettings", "CANCEL", 0.5f, 1f, -250, -60, 200, 64, () => { settings.CancelSettings(); menu.SettingBack(); }, primary: false);
        UiKit.Button(p, "SaveSettings", "SAVE", 0.5f, 1f, 0, -60, 200, 64, () => { settings.SaveSettings(); menu.SettingBack(); });
        UiKit.Button(p, "SettingBack", "BACK", 0.5f, 1f, 250, -60, 200, 64, menu.SettingBack, primary: false);
        UiKit.OnBack(shade, menu.SettingBack, 1);
        // Called once the window has its own controls. Menu with a capital is the namespace, not
        // the controller passed in as menu.
        Menu.SettingsPages.Add(shade, p);
        return shade;
    }

    private static SceneObject ExitPanel(SceneObject root, MainMenuController menu)
    {
        var shade = UiKit.Screen(root, "ExitPanel", active: false, backing: Palette.Shade);
        var p = UiKit.Panel(shade, "Window", 0.5f, 0.5f, 0, 0, 560, 280);
        UiKit.Label(p, "Question", "Leave the valley already?", 0.5f, 0f, 0, 80, 500, 60, 32f, bold: true);
        UiKit.Button(p, "yes", "QUIT", 0.5f, 1f, -120, -70, 200, 64, () => menu.MenuSelection("yes"), primary: false);
        UiKit.Button(p, "no", "STAY", 0.5f, 1f, 120, -70, 200, 64, () => menu.MenuSelection("no"));
        // Going back means the same as STAY, so backing out cannot quit the game.
        UiKit.OnBack(shade, () => menu.MenuSelection("no"), 1);
        return shade;
    }

    /// <summary>
    /// Lays out the garage: stats on the left, the name, arrows, price and action buttons along the
    /// bottom, and rewards at the top right. The lower widgets centre on 120 right of the middle,
    /// clear of the stats panel, which spans 30 to 350 from the left edge.
    /// </summary>
    private static SceneObject GaragePanel(SceneObject root, MainMenuController menu)
    {
        var p = UiKit.Screen(root, "VehicleSelection", active: false);
        UiKit.Label(p, "Heading", "GARAGE", 0.5f, 0f, 0, 50, 600, 60, 44f, bold: true);

        // stats on the left
        var stats = UiKit.Panel(p, "Stats", 0f, 0.5f, 190, 10, 320, 400);
        UiKit.Label(stats, "StatsHeading", "STATS", 0.5f, 0f, 0, 30, 280, 40, 26f, bold: true, color: Palette.TextDim);
        // The order is shared with the bars array, whose entries are handed to the controller's
        // fields by index below. A stat added or moved here must change there too.
        var names = new[] { "Speed", "Power", "Engine", "Brake", "Handling", "Drift" };
        var bars = new Image[6];
        // Rows are 52 apart, from y = 80 to y = 80 + 5 * 52 = 340, inside the 400-high panel.
        for (int i = 0; i < 6; i++)
        {
            float y = 80 + i * 52;
            UiKit.Label(stats, names[i] + "Label", names[i], 0f, 0f, 75, y, 120, 30, 21f, TextAlign.Left);
            var trackObj = UiKit.Node(stats, names[i] + "Track", 0f, 0f, 215, y + 20, 170, 14);
            var track = trackObj.AddComponent<Image>();
            track.Color = Palette.PanelLight;
            track.CornerRadius = 7f;
            track.RaycastTarget = false;
            // The fill is a child of the track, anchored at its left edge. A centre offset of 85,
            // half of 170, makes it cover the track exactly, so FillAmount reads as a share of the
            // full width.
            var fill = UiKit.Node(trackObj, i == 0 ? "SpeedBar" : names[i] + "Bar", 0f, 0.5f, 85, 0, 170, 14);
            var img = fill.AddComponent<Image>();
            img.Color = Palette.Accent;
            img.CornerRadius = 7f;
            img.RaycastTarget = false;
            img.FillAmount = 0f;
            bars[i] = img;
        }
        (menu.SpeedBar, menu.PowerBar, menu.EngineBar, menu.BrakeBar, menu.HandlingBar, menu.DriftBar) = (bars[0], bars[1], bars[2], bars[3], bars[4], bars[5]);
        // the bars follow how each measures on the flat
        (menu.speedValue, menu.PowerValue, menu.EngineValue) = (Vehicles.VehicleCatalogue.Bars(b => b.Speed), Vehicles.VehicleCatalogue.Bars(b => b.Power), Vehicles.VehicleCatalogue.Bars(b => b.Engine));
        (menu.BrakeValue, menu.HandlingValue, menu.DriftValue) = (Vehicles.VehicleCatalogue.Bars(b => b.Brake), Vehicles.VehicleCatalogue.Bars(b => b.Handling), Vehicles.VehicleCatalogue.Bars(b => b.Drift));

        // vehicle name and arrows under the turntable
        var plate = UiKit.Label(p, "VehicleName", "", 0.5f, 1f, 120, -190, 420, 50, 34f, bold: true);
        // The names are taken in catalogue order, so an index into this array is also an index
        // into VehicleCatalogue.All.
        var nameplate = p.AddComponent<GarageNameplate>();
        nameplate.label = plate;
        nameplate.names = Vehicles.VehicleCatalogue.All.Select(v => v.DisplayName).ToArray();
        // The arrows sit 270 to either side of the name: 120 - 270 = -150 here and 120 + 270 = 390
        // for the right one.
        menu.left = UiKit.Button(p, "left", "", 0.5f, 1f, -150, -190, 80, 80, menu.CarNumberDecrease, primary: false).SceneObject;
        UiKit.Picture(menu.left, "Arrow", Pictures.ArrowLeft, 0.5f, 0.5f, 0, 0, 60, 60);
        menu.right = UiKit.Button(p, "right", "", 0.5f, 1f, 390, -190, 80, 80, menu.CarNumberIncrease, primary: false).SceneObject;
        UiKit.Picture(menu.right, "Arrow", Pictures.ArrowRight, 0.5f, 0.5f, 0, 0, 60, 60);

        var tag = UiKit.Panel(p, "PriceTag", 0.5f, 1f, 120, -125, 240, 56, color: Palette.PanelLight);
        UiKit.Picture(tag, "CoinIcon", Pictures.Coin, 0f, 0.5f, 34, 0, 36, 36);
        menu.CoinsCarss = UiKit.Label(tag, "CoinsCarss", "Free", 0.5f, 0.5f, 20, 0, 180, 50, 28f, bold: true, color: Palette.Coin);

        // SELECT and BUY share one spot and size, so only one may be active at a time. BUY starts
        // hidden; whatever shows one must hide the other.
        menu.selectbutton = UiKit.Button(p, "selectbutton", "SELECT", 0.5f, 1f, 120, -55, 260, 70, menu.Select1, textSize: 32f).SceneObject;
        menu.Buybutton = UiKit.Button(p, "Buybutton", "BUY", 0.5f, 1f, 120, -55, 260, 70, menu.BuyMethod, textSize: 32f).SceneObject;
        menu.Buybutton.SetActive(false);

        menu.successMsg = Message(p, "successMsg", "Purchased! It's yours.", Palette.Good);
        menu.notEnoughMsg = Message(p, "notEnoughMsg", "Not enough coins", Palette.Bad);

        var rewards = UiKit.Node(p, "Rewards", 1f, 0f, -170, 165, 300, 140);
        UiKit.Button(rewards, "GrageReward", "+1000 COINS (ad)", 0.5f, 0f, 0, 30, 280, 56, menu.GrageReward, textSize: 22f);
        UiKit.Button(rewards, "watchVideoForCoins", "FREE COINS (video)", 0.5f, 0f, 0, 100, 280, 56, menu.watchVideoForCoins, primary: false, textSize: 22f);

        var back = UiKit.Button(p, "VehcileBack", "BACK", 0f, 1f, 110, -55, 180, 60, menu.VehcileBack, primary: false);
        // A second handler on the same button, run after VehcileBack. The back key below repeats
        // both calls in the same order, so the two must be kept in step.
        back.AddListener(menu.setCameraForMainMenu);
        UiKit.OnBack(p, () => { menu.VehcileBack(); menu.setCameraForMainMenu(); }, 1);
        return p;
    }

    /// <summary>
    /// Built hidden; the controller gets the object and decides when to show it. Both messages use
    /// the same position, so they would overlap if shown together.
    /// </summary>
    private static SceneObject Message(SceneObject parent, string name, string text, Rgba colour)
    {
        var m = UiKit.Panel(parent, name, 0.5f, 0.5f, 120, -120, 460, 80, active: false, color: colour.WithAlpha(0.92f));
        UiKit.Label(m, "Text", text, 0.5f, 0.5f, 0, 0, 440, 70, 32f, bold: true);
        return m;
    }

    private static SceneObject ModePanel(SceneObject root, MainMenuController menu)
    {
        var p = UiKit.Screen(root, "Modeselection", active: false);
        UiKit.Label(p, "Heading", "CHOOSE A MODE", 0.5f, 0f, 0, 90, 700, 60, 44f, bold: true);
        // The names mislead: freeModebutton is the story card, and FreeMode is free drive.
        ModeCard(p, "freeModebutton", "STORY", "Ten levels, cutscenes and a tiger", -380, menu.freeModebutton);
        ModeCard(p, "FreeMode", "FREE DRIVE", "The whole valley, no rules", 0, menu.FreeMode);
        // Racing has no handler on the menu controller, so the switch is done here. The racing
        // levels are found by child position, and only on the click, because they are built after
        // this panel. If that child were missing, this panel would still hide and nothing would
        // replace it.
        ModeCard(p, "RacingMode", "RACING", "Ten races against the clock and rivals", 380, () =>
        {
            p.SetActive(false);
            menu.SceneObject.GetChild(9)?.SetActive(true);
        });
        UiKit.Button(p, "modebackbttn", "BACK", 0f, 1f, 110, -70, 180, 60, menu.modebackbttn, primary: false);
        UiKit.OnBack(p, menu.modebackbttn, 1);
        return p;
    }

    /// <summary>
    /// A button made without text, so the title and blurb can be laid out on it as labels of their
    /// own. Cards are 330 wide and 380 apart, which leaves gaps of 50.
    /// </summary>
    private static void ModeCard(SceneObject parent, string name, string title, string blurb, float x, Action onClick)
    {
        var b = UiKit.Button(parent, name, "", 0.5f, 0.5f, x, 20, 330, 300, onClick, primary: false);
        b.SceneObject.GetComponent<Image>()!.Color = Palette.Panel;
        UiKit.Label(b.SceneObject, "Title", title, 0.5f, 0f, 0, 110, 300, 60, 40f, bold: true, color: Palette.Accent);
        UiKit.Label(b.SceneObject, "Blurb", blurb, 0.5f, 0f, 0, 190, 290, 80, 22f, color: Palette.TextDim);
    }

    private static SceneObject WeatherPanel(SceneObject root, MainMenuController menu)
    {
        var p = UiKit.Screen(root, "Weatherselection", active: false);
        // Must sit on the panel itself, since Build fetches it from the object returned here.
        var weather = p.AddComponent<WeatherManager>();
        UiKit.Label(p, "Heading", "WEATHER", 0.5f, 0f, 0, 70, 600, 60, 44f, bold: true);
        UiKit.Label(p, "Hint", "Each choice plays a short advert first", 0.5f, 0f, 0, 118, 600, 30, 20f, color: Palette.TextDim);
        var row = UiKit.Panel(p, "Choices", 0.5f, 0f, 0, 230, 1000, 150);
        WeatherCard(row, "Rain", "RAIN", -375, weather.Rain);
        WeatherCard(row, "Snow", "SNOW", -125, weather.Snow);
        // DAY and CLOUDY both end in weather.Day; only the mode number set just before tells them
        // apart, so SelectedMode has to come first.
        WeatherCard(row, "Day", "DAY", 125, () => { menu.SelectedMode(1); weather.Day(); });
        WeatherCard(row, "DimDay", "CLOUDY", 375, () => { menu.SelectedMode(2); weather.Day(); });
        UiKit.Button(p, "Night", "NIGHT", 0.5f, 0f, 0, 360, 240, 60, weather.Night, primary: false);
        // The weather screen stands between the garage, where its BACK leads, and the choice of
        // mode, where NEXT leads.
        UiKit.Button(p, "WeatherNext", "NEXT", 0.5f, 1f, 0, -70, 300, 72, () =>
        {
            p.SetActive(false);
            menu.Modeselection?.SetActive(true);
        }, textSize: 32f);
        void Back()
        {
            p.SetActive(false);
            menu.VehicleSelection?.SetActive(true);
        }
        UiKit.Button(p, "WeatherBack", "BACK", 0f, 1f, 110, -70, 180, 60, Back, primary: false);
        UiKit.OnBack(p, Back, 1);
        return p;
    }

    /// <summary>
    /// Cards are 220 wide and their centres 250 apart, so four span -485 to 485 within the
    /// 1000-wide row.
    /// </summary>
    private static SceneObject WeatherCard(SceneObject parent, string name, string label, float x, Action onClick) =>
        UiKit.Button(parent, name, label, 0.5f, 0.5f, x, 0, 220, 110, onClick, primary: false, textSize: 30f).SceneObject;

    /// <summary>
    /// Ten buttons, all entered in both lists of LevelsLockSys, so index 0 is level 1. The racing
    /// panel differs: its lists start at race 2.
    /// </summary>
    private static SceneObject StoryLevels(SceneObject root, MainMenuController menu)
    {
        var p = UiKit.Screen(root, "LevelSelectionPanel", active: false);
        UiKit.Label(p, "Heading", "STORY", 0.5f, 0f, 0, 90, 600, 60, 44f, bold: true);
        var locks = p.AddComponent<LevelsLockSys>();
        var pop = p.AddComponent<LevelAnimation>();
        for (int i = 0; i < 10; i++)
        {
            // Declared inside the loop so that each click handler keeps its own number and sends
            // "level1" to "level10".
            int level = i + 1;
            string name = i == 0 ? "LevelButton1" : $"LevelButton[{i}]";
            var (button, lockImg) = LevelButton(p, name, $"LockImage[{i}]", level, i, () => menu.MenuSelection("level" + level), locked: i > 0);
            locks.LevelButton.Add(button);
            // The exclamation mark holds because a lock name is passed for each level here, the
            // first included, whose padlock is merely hidden.
            locks.LockImage.Add(lockImg!);
            if (i == 0) locks.LevelButton1 = button;
            pop.levelButtons.Add(button);
        }
        var back = UiKit.Button(p, "LevelBackbtn", "BACK", 0f, 1f, 110, -70, 180, 60, menu.LevelBackbtn, primary: false);
        pop.levelButtons.Add(back.SceneObject); // the last entry is not animated
        UiKit.OnBack(p, menu.LevelBackbtn, 1);
        return p;
    }

    private static SceneObject RacingLevels(SceneObject root, MainMenuController menu, MainmenuRacing racing)
    {
        var p = UiKit.Screen(root, "LevelSelectionPanelRacing", active: false);
        UiKit.Label(p, "Heading", "RACING", 0.5f, 0f, 0, 90, 600, 60, 44f, bold: true);
        var locks = p.AddComponent<LevelsLockSysRacing>();
        var pop = p.AddComponent<LevelAnimation>();
        // The first race is built outside the loop without a lock name, so it has no padlock and
        // goes into neither list, only into LevelButton1. Its string is "levels1", with an s, and
        // goes to the racing controller; the story's "level1" goes to the main one.
        var (first, _) = LevelButton(p, "LevelButton1", null, 1, 0, () => racing.MenuSelection("levels1"), locked: false);
        locks.LevelButton1 = first;
        pop.levelButtons.Add(first);
        for (int i = 0; i < 9; i++)
        {
            // List index i stands for race i + 2 in grid slot i + 1, so index 0 is race 2 in the
            // second slot and index 8 is race 10 in the last.
            int race = i + 2;
            var (button, lockImg) = LevelButton(p, $"LevelButton[{i}]", $"LockImage[{i}]", race, i + 1, () => racing.MenuSelection("levels" + race), locked: true);
            locks.LevelButton.Add(button);
            locks.LockImage.Add(lockImg!);
            pop.levelButtons.Add(button);
        }
        void Back()
        {
            p.SetActive(false);
            menu.Modeselection?.SetActive(true);
        }
        var back = UiKit.Button(p, "RacingBack", "BACK", 0f, 1f, 110, -70, 180, 60, Back, primary: false);
        // LevelAnimation leaves its last entry still, so BACK has to be added after the races.
        pop.levelButtons.Add(back.SceneObject);
        UiKit.OnBack(p, Back, 1);
        return p;
    }

    /// <summary>A numbered level button in a 5x2 grid; its first child marks the newest level, its second is the plain face.</summary>
    private static (SceneObject Button, SceneObject? Lock) LevelButton(SceneObject parent, string name, string? lockName, int number, int slot, Action onClick, bool locked)
    {
        // Slots fill the grid row by row through the remainder and the whole-number quotient by 5.
        // Slot 7 gives x = -440 + 2 * 220 = 0 and y = -60 + 1 * 200 = 140, the middle of the
        // second row.
        float x = -440 + slot % 5 * 220;
        float y = -60 + slot / 5 * 200;
        // The empty text matters: the button then adds no label of its own, and the marker below
        // becomes child 0.
        var b = UiKit.Button(parent, name, "", 0.5f, 0.5f, x, y, 180, 170, onClick, primary: false);
        b.SceneObject.GetComponent<Image>()!.Color = Palette.PanelLight;
        var newest = UiKit.Node(b.SceneObject, "Newest", 0.5f, 0.5f, 0, 0, 180, 170, active: false);
        var glow = newest.AddComponent<Image>();
        glow.Color = Palette.Accent;
        glow.CornerRadius = 14f;
        glow.RaycastTarget = false;
        // Has no image and draws nothing; it is there to hold child position 1, so it must come
        // before the number.
        UiKit.Node(b.SceneObject, "Plain", 0.5f, 0.5f, 0, 0, 10, 10);
        UiKit.Label(b.SceneObject, "Number", number.ToString(System.Globalization.CultureInfo.InvariantCulture), 0.5f, 0.5f, 0, -10, 160, 90, 64f, bold: true);
        SceneObject? lockObj = null;
        // Without a lock name there is no padlock, and the caller gets null for it.
        if (lockName != null)
        {
            lockObj = UiKit.Picture(b.SceneObject, lockName, Pictures.Padlock, 0.5f, 1f, 0, -30, 48, 48).SceneObject;
            lockObj.SetActive(locked);
        }
        // Padlock and click state start out in agreement; code that unlocks a level later has to
        // change both.
        b.Interactable = !locked;
        return (b.SceneObject, lockObj);
    }

    private static void StartPanel(SceneObject root, MainMenuController menu)
    {
        var p = UiKit.Screen(root, "StartPanel", active: false, backing: Palette.Shade);
        UiKit.Button(p, "StartGame", "START", 0.5f, 0.5f, 0, 0, 320, 80, menu.StartGame);
    }

    /// <summary>
    /// One loading screen serves both controllers. The slider goes to each of them, and the panel
    /// goes to the racing one here and to the main one through the return value.
    /// </summary>
    private static SceneObject LoadingPanel(SceneObject root, MainMenuController menu, MainmenuRacing racing)
    {
        var p = UiKit.Screen(root, "LoadingPanel", active: false, backing: Rgba.FromBytes(18, 20, 24));
        p.AddComponent<LoadingAd>();
        UiKit.Label(p, "Heading", "LOADING", 0.5f, 0.5f, 0, -60, 600, 80, 56f, bold: true, color: Palette.Accent);
        UiKit.Label(p, "Tip", "Tip: keep the revs up through the mud", 0.5f, 0.5f, 0, 120, 800, 40, 24f, color: Palette.TextDim);
        // Runs from 0 to 100, so progress has to be written as a percentage, not as a fraction. It
        // only displays: input and handle are switched off below.
        var bar = UiKit.Slider(p, "loadingSlider", 0.5f, 0.5f, 0, 40, 700, 24, 0, 100, 0);
        bar.Interactable = false;
        bar.ShowHandle = false;
        menu.loadingSlider = bar;
        racing.loadingSlider = bar;
        racing.LoadingPanel = p;
        return p;
    }

    /// <summary>
    /// The shade is the object that opens and closes; the window inside it carries the
    /// PlayerProfile component, which receives each widget as it is made.
    /// </summary>
    private static SceneObject ProfilePanel(SceneObject root, MainMenuController menu)
    {
        var shade = UiKit.Screen(root, "playerProfilePanel", active: false, backing: Palette.Shade);
        var p = UiKit.Panel(shade, "Window", 0.5f, 0.5f, 0, 0, 1000, 600);
        var profile = p.AddComponent<PlayerProfile>();
        UiKit.Label(p, "Heading", "YOUR PROFILE", 0.5f, 0f, 0, 44, 600, 56, 40f, bold: true);

        UiKit.Label(p, "NameLabel", "Name", 0f, 0f, 90, 120, 140, 40, 26f, TextAlign.Left);
        var nameObj = UiKit.Node(p, "NameInputField", 0f, 0f, 380, 120, 420, 50);
        var nameBox = nameObj.AddComponent<Image>();
        nameBox.Color = Palette.PanelLight;
        nameBox.CornerRadius = 10f;
        var input = nameObj.AddComponent<InputField>();
        input.CharacterLimit = 18;
        input.Placeholder = "Type your name";
        profile.NameInputField = input;
        profile.playerNameText = UiKit.Label(nameObj, "playerNameText", "", 0.5f, 0.5f, 0, 0, 400, 44, 26f, TextAlign.Left);
        // Copies the text into the label first, so that UpdatePlayerName finds the new name there.
        input.ValueChanged += text =>
        {
            profile.playerNameText!.Value = text;
            profile.UpdatePlayerName();
        };

        UiKit.Label(p, "AgeLabel", "Age", 0f, 0f, 90, 190, 140, 40, 26f, TextAlign.Left);
        profile.ageSlider = UiKit.Slider(p, "ageSlider", 0f, 0f, 380, 190, 420, 24, 10, 80, 17);
        profile.ageSlider.WholeNumbers = true;
        // Attached after WholeNumbers is set, so that setting up the slider cannot call
        // UpdatePlayerAge while ageText is still unassigned.
        profile.ageSlider.ValueChanged += _ => profile.UpdatePlayerAge();
        profile.ageText = UiKit.Label(p, "ageText", "17", 0f, 0f, 640, 190, 80, 40, 28f, bold: true);

        UiKit.Label(p, "GenderLabel", "Gender", 0f, 0f, 90, 260, 140, 40, 26f, TextAlign.Left);
        profile.male = Choice(p, "male", "MALE", 260, 260, 150, 50, () => profile.genderSelection(0));
        profile.female = Choice(p, "female", "FEMALE", 430, 260, 150, 50, () => profile.genderSelection(1));

        UiKit.Label(p, "AvatarLabel", "Avatar", 0f, 0f, 90, 350, 140, 40, 26f, TextAlign.Left);
        profile.AvatarSprites = Pictures.Avatars.ToList();
        for (int i = 0; i < Pictures.Avatars.Count; i++)
        {
            // A copy for each pass, as in the settings panel. The id is at once the index of the
            // picture in AvatarSprites and of its button in PlayerProfilephoto, so the three must
            // keep one order.
            int id = i;
            var c = Choice(p, $"PlayerProfilephoto[{i}]", "", 230 + i * 84, 350, 72, 72, () => profile.selectedPhoto(id));
            // Added after Choice has made the marker, so the marker stays child 0 and the face
            // comes after it.
            UiKit.Picture(c, "Face", Pictures.Avatars[i], 0.5f, 0.5f, 0, 0, 60, 60);
            profile.PlayerProfilephoto.Add(c);
        }
        UiKit.Label(p, "FlagLabel", "Flag", 0f, 0f, 90, 440, 140, 40, 26f, TextAlign.Left);
        for (int i = 0; i < Pictures.Flags.Count; i++)
        {
            int id = i;
            var c = Choice(p, $"flags[{i}]", "", 230 + i * 84, 440, 72, 52, () => profile.selectedFlags(id));
            UiKit.Picture(c, "Flag", Pictures.Flags[i], 0.5f, 0.5f, 0, 0, 60, 40);
            profile.flags.Add(c);
        }

        UiKit.Label(p, "CoinsLabel", "Coins", 1f, 0f, -200, 120, 120, 40, 24f, TextAlign.Left, Palette.TextDim);
        UiKit.Picture(p, "CoinIcon", Pictures.Coin, 1f, 0f, -200, 170, 40, 40);
        profile.coinsText = UiKit.Label(p, "coinsText", "0", 1f, 0f, -110, 170, 120, 44, 30f, TextAlign.Left, Palette.Coin, bold: true);
        var avatarFrame = UiKit.Panel(p, "AvatarFrame", 1f, 0f, -130, 320, 180, 180, color: Palette.PanelLight);
        profile.AvatarChnageAbleSprite = UiKit.Picture(avatarFrame, "AvatarChnageAbleSprite", Pictures.Avatars[0], 0.5f, 0.5f, 0, 0, 150, 150);

        // Shared by the CLOSE button and the back key, so both ways out without saving also bring
        // the main panel into view.
        void Close()
        {
            shade.SetActive(false);
            RevealMainPanel(menu);
        }
        // Saves before the window is hidden, and leaves the main panel's group as it is; only
        // Close calls RevealMainPanel.
        UiKit.Button(p, "SaveProfile", "SAVE", 0.5f, 1f, 90, -50, 220, 64, () =>
        {
            profile.SaveProfile();
            shade.SetActive(false);
        });
        UiKit.Button(p, "CloseProfile", "CLOSE", 0.5f, 1f, -150, -50, 200, 64, Close, primary: false);
        UiKit.OnBack(shade, Close, 2);
        return shade;
    }

    // Leaving the profile without saving on a first run: no intro follows, so the main panel is handed over here.
    private static void RevealMainPanel(MainMenuController menu)
    {
        // While the intro is showing, the main panel is left for it to reveal. The comparison with
        // true also lets a missing intro through, as null is not true.
        if (menu.CutsceneMainMenu?.ActiveSelf == true) return;
        var group = menu.MainMenuPanel?.GetComponent<CanvasGroup>();
        // With no panel or no group there is nothing to reveal. When the panel is already visible,
        // the two lines below just set the same values again.
        if (group == null) return;
        group.Alpha = 1f;
        group.Interactable = true;
    }

    /// <summary>A choice button whose first child is its selected-marker.</summary>
    private static SceneObject Choice(SceneObject parent, string name, string label, float x, float y, float w, float h, Action onClick)
    {
        // Here x is the left edge, not the centre, so half the width is added: x = 250 with a
        // width of 150 puts the centre at 325. The y value is already a centre.
        var b = UiKit.Button(parent, name, "", 0f, 0f, x + w / 2f, y, w, h, onClick, primary: false);
        // Starts hidden, to be shown by whoever tracks the selection. The extra 8 on each
        // dimension makes it stand out by 4 on every side.
        var marker = UiKit.Node(b.SceneObject, "Selected", 0.5f, 0.5f, 0, 0, w + 8, h + 8, active: false);
        var ring = marker.AddComponent<Image>();
        ring.Color = Palette.Accent;
        ring.CornerRadius = 12f;
        ring.RaycastTarget = false;
        // the marker must be child 0: move the label (if any) after it
        if (label.Length > 0) UiKit.Label(b.SceneObject, "Label", label, 0.5f, 0.5f, 0, 0, w, h, 22f, bold: true);
        return b.SceneObject;
    }

    /// <summary>
    /// Builds the intro hidden. Skipping is wired to ShowAdForSkip, and the cutscene also holds the
    /// no-advert pop-up to show when there is no video.
    /// </summary>
    private static SceneObject Intro(SceneObject root, Engine engine, MainMenuController menu)
    {
        var intro = UiKit.Screen(root, "CutsceneMainMenu", active: false);
        var cut = intro.AddComponent<MainMenuCutScene>();
        cut.MainMenuPanel = menu.MainMenuPanel;
        cut.AdNotAvailabePopUp = menu.AddPop;
        var skip = UiKit.Button(intro, "skipButton", "SKIP (watch an advert)", 1f, 1f, -190, -60, 320, 60, cut.ShowAdForSkip, primary: false, textSize: 22f);
        cut.skipButton = skip.SceneObject;
        UiKit.Label(intro, "IntroTitle", "OFFROAD", 0f, 1f, 260, -80, 460, 90, 72f, bold: true, color: Palette.Accent);
        for (int i = 1; i <= 4; i++)
        {
            // children of the intro, so hiding the intro takes the last shot's camera with it
            var shot = engine.CreateObject($"Player{i}Cam", intro, active: false);
            // The cutscene keeps its shots in four separate fields, not a list, so another shot
            // would need both a new field and a new case. Each shot is an empty, inactive object
            // at this point.
            switch (i)
            {
                case 1: cut.Player1Cam = shot; break;
                case 2: cut.Player2Cam = shot; break;
                case 3: cut.Player3Cam = shot; break;
                case 4: cut.Player4Cam = shot; break;
            }
        }
        return intro;
    }

    /// <summary>
    /// A single pop-up held by both the menu controller and the intro. OK and the back key close it
    /// the same way.
    /// </summary>
    private static SceneObject AddPop(SceneObject root)
    {
        var shade = UiKit.Screen(root, "AddPop", active: false, backing: Palette.Shade);
        var p = UiKit.Panel(shade, "Window", 0.5f, 0.5f, 0, 0, 560, 260);
        UiKit.Label(p, "Message", "No video is available right now. Try again later.", 0.5f, 0f, 0, 80, 480, 90, 28f);
        void Close() => shade.SetActive(false);
        UiKit.Button(p, "AddPopOk", "OK", 0.5f, 1f, 0, -56, 200, 60, Close);
        UiKit.OnBack(shade, Close, 2);
        return shade;
    }
}
