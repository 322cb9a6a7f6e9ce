using Offroad.Game.Menu;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.Menu;

/// <summary>
/// Scene 1, "MainMenu": the controller's panels as its children (1 main, 5 mode, 6 weather, 8 start panel),
/// the racing menu beside them, and the menu's sound sources. Each panel is built by its own file.
/// </summary>
public static class MainMenuScene
{
    public static void Build(Engine engine)
    {
        var music = MenuWidgets.Sound(engine, "music", loop: true);
        var sfx = MenuWidgets.Sound(engine, "SFx");
        var carunlock = MenuWidgets.Sound(engine, "carunlock");

        var canvas = UiKit.Canvas(engine, "MainMenuCanvas");
        var root = UiKit.Screen(canvas, "MainMenuController");
        var menu = root.AddComponent<MainMenuController>();
        menu.music = music;
        menu.SFx = sfx;
        menu.carunlock = carunlock;

        var racingObj = engine.CreateObject("MainmenuRacing", canvas);
        var racing = racingObj.AddComponent<MainmenuRacing>();
        CrashNotice.Build(engine, canvas);

        // Children of the controller, by position: 0 top bar, 1 main, 2 settings, 3 exit, 4 garage, 5 mode,
        // 6 weather, 7 story levels, 8 start panel, 9 racing levels, 10 loading, 11 no-advert pop-up.
        TopBar.Build(root, menu);
        menu.MainMenuPanel = MainPanel.Build(root, menu);
        menu.SettingPanel = SettingsPanel.Build(root, menu);
        menu.ExitPanel = ExitPanel.Build(root, menu);
        menu.VehicleSelection = GaragePanel.Build(root, menu);
        menu.Modeselection = ModePanel.Build(root, menu);
        menu.Weatherselection = WeatherPanel.Build(root, menu);
        menu.LevelSelectionPanel = LevelSelectionPanel.Story(root, menu);
        StartPanel.Build(root, menu);
        racing.LevelSelectionPanelRacing = LevelSelectionPanel.Racing(root, menu, racing);
        menu.LoadingPanel = LoadingPanel.Build(root, menu, racing);
        menu.AddPop = NoAdvertPopUp.Build(root, "AddPop");
        menu.playerProfilePanel = ProfilePanel.Build(root, menu);
        menu.CutsceneMainMenu = IntroPanel.Build(root, engine, menu);

        LinkPopUp.Build(canvas);

        MenuStage.Build(engine, menu, menu.CutsceneMainMenu.GetComponent<MainMenuCutScene>()!, menu.Weatherselection.GetComponent<WeatherManager>()!);
    }
}
