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
    /// <summary>Extra content the garage, weather and intro add to the menu (3D stage, companions).</summary>
    public static Action<Engine, MainMenuController>? Extend;

    public static void Build(Engine engine)
    {
        var music = Sound(engine, "music", loop: true);
        var sfx = Sound(engine, "SFx");
        var carunlock = Sound(engine, "carunlock");

        var canvas = UiKit.Canvas(engine, "MainMenuCanvas");
        var root = UiKit.Screen(canvas, "MainMenuController");
        var menu = root.AddComponent<MainMenuController>();
        menu.music = music;
        menu.SFx = sfx;
        menu.carunlock = carunlock;

        var racingObj = engine.CreateObject("MainmenuRacing", canvas);
        var racing = racingObj.AddComponent<MainmenuRacing>();

        // Children of the controller, by position: 0 top bar, 1 main, 2 settings, 3 exit, 4 garage, 5 mode,
        // 6 weather, 7 story levels, 8 start panel, 9 racing levels, 10 loading, 11 no-advert pop-up.
        TopBar(root, menu);
        menu.MainMenuPanel = MainPanel(root, menu);
        menu.SettingPanel = SettingsPanel(root, menu);
        menu.ExitPanel = ExitPanel(root, menu);
        menu.VehicleSelection = GaragePanel(root, menu);
        menu.Modeselection = ModePanel(root, menu);
        menu.Weatherselection = WeatherPanel(root, menu);
        menu.LevelSelectionPanel = StoryLevels(root, menu);
        StartPanel(root, menu);
        racing.LevelSelectionPanelRacing = RacingLevels(root, menu, racing);
        menu.LoadingPanel = LoadingPanel(root, menu, racing);
        menu.AddPop = AddPop(root);

        Extend?.Invoke(engine, menu);
    }

    private static AudioSource Sound(Engine engine, string name, bool loop = false)
    {
        var s = engine.CreateObject(name).AddComponent<AudioSource>();
        s.Loop = loop;
        s.Clip = GameSounds.Clip(name);
        return s;
    }

    private static void TopBar(SceneObject root, MainMenuController menu)
    {
        var bar = UiKit.Node(root, "TopBar", 1f, 0f, -150, 44, 260, 64);
        var img = bar.AddComponent<Image>();
        img.Color = Palette.Panel;
        img.CornerRadius = 30f;
        img.RaycastTarget = false;
        UiKit.Picture(bar, "CoinIcon", Pictures.Coin, 0f, 0.5f, 36, 0, 44, 44);
        menu.totalCoins = UiKit.Label(bar, "totalCoins", " 0", 0f, 0.5f, 150, 0, 170, 50, 32f, TextAlign.Left, Palette.Coin, bold: true);
    }

    private static SceneObject MainPanel(SceneObject root, MainMenuController menu)
    {
        var p = UiKit.Screen(root, "MainMenuPanel");
        UiKit.Label(p, "Title", "OFFROAD", 0f, 0.5f, 330, -210, 560, 110, 96f, bold: true, color: Palette.Accent);
        UiKit.Label(p, "Tagline", "Drive it like you stole it", 0f, 0.5f, 330, -140, 560, 40, 26f, color: Palette.TextDim);
        var col = UiKit.Panel(p, "Buttons", 0f, 0.5f, 330, 60, 420, 330);
        UiKit.Button(col, "Play", "PLAY", 0.5f, 0f, 0, 60, 340, 74, menu.Play, textSize: 34f);
        UiKit.Button(col, "setting", "SETTINGS", 0.5f, 0f, 0, 150, 340, 60, () => menu.MenuSelection("setting"), primary: false);
        UiKit.Button(col, "exit", "EXIT", 0.5f, 0f, 0, 225, 340, 60, () => menu.MenuSelection("exit"), primary: false);
        UiKit.Label(col, "Hint", "Arrows / Tab to move, Enter to choose", 0.5f, 1f, 0, -26, 400, 30, 18f, color: Palette.TextDim);

        var links = UiKit.Node(p, "Links", 0.5f, 1f, 0, -44, 760, 52);
        UiKit.Button(links, "policy", "Privacy", 0.5f, 0.5f, -260, 0, 170, 46, () => menu.MenuSelection("policy"), primary: false, textSize: 20f);
        UiKit.Button(links, "more", "More games", 0.5f, 0.5f, -80, 0, 170, 46, () => menu.MenuSelection("more"), primary: false, textSize: 20f);
        UiKit.Button(links, "rateus", "Rate us", 0.5f, 0.5f, 100, 0, 170, 46, () => menu.MenuSelection("rateus"), primary: false, textSize: 20f);
        UiKit.Button(links, "CrossPromotion1", "Hill Climb", 0.5f, 0.5f, 280, 0, 170, 46, menu.CrossPromotion1, primary: false, textSize: 20f);
        UiKit.OnBack(p, () => menu.MenuSelection("exit"));
        return p;
    }

    private static SceneObject SettingsPanel(SceneObject root, MainMenuController menu)
    {
        var shade = UiKit.Screen(root, "SettingPanel", active: false, backing: Palette.Shade);
        var p = UiKit.Panel(shade, "Window", 0.5f, 0.5f, 0, 0, 640, 460);
        UiKit.Label(p, "Heading", "SETTINGS", 0.5f, 0f, 0, 46, 500, 60, 40f, bold: true);
        UiKit.Label(p, "MusicLabel", "Music volume", 0f, 0f, 170, 130, 260, 40, 26f, TextAlign.Left);
        menu.MusicControler = UiKit.Slider(p, "MusicControler", 0f, 0f, 440, 130, 300, 26, 0, 1, 1);
        UiKit.Label(p, "SfxLabel", "Effects volume", 0f, 0f, 170, 200, 260, 40, 26f, TextAlign.Left);
        menu.SFX = UiKit.Slider(p, "SFX", 0f, 0f, 440, 200, 300, 26, 0, 1, 0.5f);
        UiKit.Button(p, "SettingBack", "BACK", 0.5f, 1f, 0, -60, 240, 64, menu.SettingBack);
        UiKit.OnBack(shade, menu.SettingBack, 1);
        return shade;
    }

    private static SceneObject ExitPanel(SceneObject root, MainMenuController menu)
    {
        var shade = UiKit.Screen(root, "ExitPanel", active: false, backing: Palette.Shade);
        var p = UiKit.Panel(shade, "Window", 0.5f, 0.5f, 0, 0, 560, 280);
        UiKit.Label(p, "Question", "Leave the valley already?", 0.5f, 0f, 0, 80, 500, 60, 32f, bold: true);
        UiKit.Button(p, "yes", "QUIT", 0.5f, 1f, -120, -70, 200, 64, () => menu.MenuSelection("yes"), primary: false);
        UiKit.Button(p, "no", "STAY", 0.5f, 1f, 120, -70, 200, 64, () => menu.MenuSelection("no"));
        UiKit.OnBack(shade, () => menu.MenuSelection("no"), 1);
        return shade;
    }

    private static SceneObject GaragePanel(SceneObject root, MainMenuController menu)
    {
        var p = UiKit.Screen(root, "VehicleSelection", active: false);
        UiKit.Label(p, "Heading", "GARAGE", 0.5f, 0f, 0, 60, 600, 60, 44f, bold: true);
        UiKit.Button(p, "Select1", "SELECT", 0.5f, 1f, 0, -70, 300, 72, menu.Select1, textSize: 32f);
        UiKit.Button(p, "VehcileBack", "BACK", 0f, 1f, 110, -70, 180, 60, menu.VehcileBack, primary: false);
        UiKit.OnBack(p, menu.VehcileBack, 1);
        return p;
    }

    private static SceneObject ModePanel(SceneObject root, MainMenuController menu)
    {
        var p = UiKit.Screen(root, "Modeselection", active: false);
        UiKit.Label(p, "Heading", "CHOOSE A MODE", 0.5f, 0f, 0, 90, 700, 60, 44f, bold: true);
        ModeCard(p, "freeModebutton", "STORY", "Ten levels, cutscenes and a tiger", -380, menu.freeModebutton);
        ModeCard(p, "FreeMode", "FREE DRIVE", "The whole valley, no rules", 0, menu.FreeMode);
        ModeCard(p, "RacingMode", "RACING", "Ten races against the clock and rivals", 380, () =>
        {
            p.SetActive(false);
            menu.SceneObject.GetChild(9)?.SetActive(true);
        });
        UiKit.Button(p, "modebackbttn", "BACK", 0f, 1f, 110, -70, 180, 60, menu.modebackbttn, primary: false);
        UiKit.OnBack(p, menu.modebackbttn, 1);
        return p;
    }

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
        UiKit.Label(p, "Heading", "WEATHER", 0.5f, 0f, 0, 90, 600, 60, 44f, bold: true);
        UiKit.Button(p, "WeatherNext", "NEXT", 0.5f, 1f, 0, -70, 300, 72, () =>
        {
            p.SetActive(false);
            menu.Modeselection?.SetActive(true);
        }, textSize: 32f);
        UiKit.Button(p, "WeatherBack", "BACK", 0f, 1f, 110, -70, 180, 60, () =>
        {
            p.SetActive(false);
            menu.VehicleSelection?.SetActive(true);
        }, primary: false);
        UiKit.OnBack(p, () => { p.SetActive(false); menu.VehicleSelection?.SetActive(true); }, 1);
        return p;
    }

    private static SceneObject StoryLevels(SceneObject root, MainMenuController menu)
    {
        var p = UiKit.Screen(root, "LevelSelectionPanel", active: false);
        UiKit.Label(p, "Heading", "STORY", 0.5f, 0f, 0, 90, 600, 60, 44f, bold: true);
        for (int i = 0; i < 10; i++)
        {
            int level = i + 1;
            string name = i == 0 ? "LevelButton1" : $"LevelButton[{i}]";
            LevelButton(p, name, $"LockImage[{i}]", level, i, () => menu.MenuSelection("level" + level), locked: i > 0);
        }
        UiKit.Button(p, "LevelBackbtn", "BACK", 0f, 1f, 110, -70, 180, 60, menu.LevelBackbtn, primary: false);
        UiKit.OnBack(p, menu.LevelBackbtn, 1);
        return p;
    }

    private static SceneObject RacingLevels(SceneObject root, MainMenuController menu, MainmenuRacing racing)
    {
        var p = UiKit.Screen(root, "LevelSelectionPanelRacing", active: false);
        UiKit.Label(p, "Heading", "RACING", 0.5f, 0f, 0, 90, 600, 60, 44f, bold: true);
        LevelButton(p, "LevelButton1", null, 1, 0, () => racing.MenuSelection("levels1"), locked: false);
        for (int i = 0; i < 9; i++)
        {
            int race = i + 2;
            LevelButton(p, $"LevelButton[{i}]", $"LockImage[{i}]", race, i + 1, () => racing.MenuSelection("levels" + race), locked: true);
        }
        void Back()
        {
            p.SetActive(false);
            menu.Modeselection?.SetActive(true);
        }
        UiKit.Button(p, "RacingBack", "BACK", 0f, 1f, 110, -70, 180, 60, Back, primary: false);
        UiKit.OnBack(p, Back, 1);
        return p;
    }

    /// <summary>A numbered level button in a 5x2 grid; its first child marks the newest level, its second is the plain face.</summary>
    private static void LevelButton(SceneObject parent, string name, string? lockName, int number, int slot, Action onClick, bool locked)
    {
        float x = -440 + slot % 5 * 220;
        float y = -60 + slot / 5 * 200;
        var b = UiKit.Button(parent, name, "", 0.5f, 0.5f, x, y, 180, 170, onClick, primary: false);
        b.SceneObject.GetComponent<Image>()!.Color = Palette.PanelLight;
        var newest = UiKit.Node(b.SceneObject, "Newest", 0.5f, 0.5f, 0, 0, 180, 170, active: false);
        var glow = newest.AddComponent<Image>();
        glow.Color = Palette.Accent;
        glow.CornerRadius = 14f;
        glow.RaycastTarget = false;
        UiKit.Node(b.SceneObject, "Plain", 0.5f, 0.5f, 0, 0, 10, 10);
        UiKit.Label(b.SceneObject, "Number", number.ToString(System.Globalization.CultureInfo.InvariantCulture), 0.5f, 0.5f, 0, -10, 160, 90, 64f, bold: true);
        if (lockName != null)
        {
            var lockImg = UiKit.Picture(b.SceneObject, lockName, Pictures.Padlock, 0.5f, 1f, 0, -30, 48, 48);
            lockImg.SceneObject.SetActive(locked);
        }
        b.Interactable = !locked;
    }

    private static void StartPanel(SceneObject root, MainMenuController menu)
    {
        var p = UiKit.Screen(root, "StartPanel", active: false, backing: Palette.Shade);
        UiKit.Button(p, "StartGame", "START", 0.5f, 0.5f, 0, 0, 320, 80, menu.StartGame);
    }

    private static SceneObject LoadingPanel(SceneObject root, MainMenuController menu, MainmenuRacing racing)
    {
        var p = UiKit.Screen(root, "LoadingPanel", active: false, backing: Rgba.FromBytes(18, 20, 24));
        p.AddComponent<LoadingAd>();
        UiKit.Label(p, "Heading", "LOADING", 0.5f, 0.5f, 0, -60, 600, 80, 56f, bold: true, color: Palette.Accent);
        UiKit.Label(p, "Tip", "Tip: keep the revs up through the mud", 0.5f, 0.5f, 0, 120, 800, 40, 24f, color: Palette.TextDim);
        var bar = UiKit.Slider(p, "loadingSlider", 0.5f, 0.5f, 0, 40, 700, 24, 0, 100, 0);
        bar.Interactable = false;
        menu.loadingSlider = bar;
        racing.loadingSlider = bar;
        racing.LoadingPanel = p;
        return p;
    }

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
