using Offroad.Game.Menu;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.Menu;

/// <summary>
/// The settings window: a page per topic, tabs to switch between them when there is more than one, and the
/// CANCEL / SAVE / BACK row under them. The first page holds the control scheme and the sound.
/// </summary>
public static class SettingsPanel
{
    /// <summary>The pages after the first, in tab order. A new page is its own file and one entry here.</summary>
    private static readonly (string Title, Action<SettingsPage> Build)[] MorePages =
    {
    };

    /// <summary>The window's size; pages lay their rows out inside it (top 120 to bottom 460 is free).</summary>
    public static readonly System.Numerics.Vector2 WindowSize = new(760, 560);

    public static SceneObject Build(SceneObject root, MainMenuController menu)
    {
        var shade = UiKit.Screen(root, "SettingPanel", active: false, backing: Palette.Shade);
        // left of the middle: the square banner shown with this panel takes the bottom right corner
        var window = UiKit.Panel(shade, "Window", Place.Center(-70, 0, WindowSize.X, WindowSize.Y), color: Palette.Window);
        var settings = window.AddComponent<GamePlaySettings>();
        settings.BtnClick = menu.SFx;
        settings.BgMusic = menu.music;

        var pages = new List<SettingsPage> { new(window, "GeneralPage", settings, menu) };
        GeneralPage(pages[0]);
        for (int i = 0; i < MorePages.Length; i++)
        {
            var page = new SettingsPage(window, $"SettingsPage[{i + 1}]", settings, menu);
            page.Page.SetActive(false);
            MorePages[i].Build(page);
            pages.Add(page);
        }
        Heading(window, pages);

        // Every way out takes the square banner the panel brought with it.
        void Leave()
        {
            menu.SettingBack();
            menu.HideSquareBanner();
        }
        UiKit.Button(window, "CancelSettings", "CANCEL", Place.Bottom(-250, -60, 200, 64), () =>
        {
            settings.CancelSettings();
            foreach (var page in pages) page.RunCancel();
            Leave();
        }, primary: false);
        UiKit.Button(window, "SaveSettings", "SAVE", Place.Bottom(0, -60, 200, 64), () =>
        {
            settings.SaveSettings();
            foreach (var page in pages) page.RunSave();
            Leave();
        });
        UiKit.Button(window, "SettingBack", "BACK", Place.Bottom(250, -60, 200, 64), Leave, primary: false);
        UiKit.OnBack(shade, Leave, 1);
        // The driving keys and the window and picture options open as pages of their own over the settings.
        SettingsPages.Add(shade, window);
        return shade;
    }

    // One page: a plain heading. More: a tab per page in its place, the first one open.
    private static void Heading(SceneObject window, List<SettingsPage> pages)
    {
        if (pages.Count == 1)
        {
            UiKit.Label(window, "Heading", "SETTINGS", Place.Top(0, 46, 500, 60), 40f, bold: true);
            return;
        }
        float width = Math.Min(220f, (WindowSize.X - 60f) / pages.Count);
        var titles = new[] { "GENERAL" }.Concat(MorePages.Select(p => p.Title)).ToArray();
        var tabs = new List<SceneObject>();
        for (int i = 0; i < pages.Count; i++)
        {
            int shown = i;
            float x = (i - (pages.Count - 1) / 2f) * (width + 8f);
            var tab = MenuWidgets.Choice(window, $"SettingsTab[{i}]", titles[i], Place.Top(x, 50, width, 52), () =>
            {
                for (int k = 0; k < pages.Count; k++) pages[k].Page.SetActive(k == shown);
                for (int k = 0; k < tabs.Count; k++) tabs[k].GetChild(0)?.SetActive(k == shown);
            });
            tab.GetChild(0)?.SetActive(i == 0);
            tabs.Add(tab);
        }
    }

    private static void GeneralPage(SettingsPage page)
    {
        var p = page.Page;
        var settings = page.Settings;
        var menu = page.Menu;
        UiKit.Label(p, "ControlsLabel", "Controls", Place.TopLeft(130, 120, 200, 40), 26f, TextAlign.Left);
        string[] schemes = { "BUTTONS", "WHEEL", "TILT" };
        for (int i = 0; i < schemes.Length; i++)
        {
            int id = i;
            settings.ControlStatusObj.Add(MenuWidgets.Choice(p, $"ControlStatusObj[{i}]", schemes[i], Place.TopLeft(325 + i * 165, 120, 150, 54), () => settings.SetControls(id)));
        }
        UiKit.Label(p, "MusicSwitchLabel", "Music", Place.TopLeft(130, 195, 200, 40), 26f, TextAlign.Left);
        settings.MuiscOn = MenuWidgets.Choice(p, "MuiscOn", "ON", Place.TopLeft(325, 195, 150, 54), settings.SetMusicOn).GetComponent<Button>();
        settings.MusicOff = MenuWidgets.Choice(p, "MusicOff", "OFF", Place.TopLeft(490, 195, 150, 54), settings.SetMusicOff).GetComponent<Button>();

        UiKit.Label(p, "MusicLabel", "Music volume", Place.TopLeft(150, 275, 260, 40), 26f, TextAlign.Left);
        menu.MusicControler = UiKit.Slider(p, "MusicControler", Place.TopLeft(480, 275, 340, 26), 0, 1, 1);
        UiKit.Label(p, "SfxLabel", "Effects volume", Place.TopLeft(150, 340, 260, 40), 26f, TextAlign.Left);
        menu.SFX = UiKit.Slider(p, "SFX", Place.TopLeft(480, 340, 340, 26), 0, 1, 0.5f);
    }
}

/// <summary>One page of the settings window: an object over the whole window that its builder fills with rows.</summary>
public sealed class SettingsPage
{
    private readonly List<Action> _onSave = new(), _onCancel = new();

    public SettingsPage(SceneObject window, string name, GamePlaySettings settings, MainMenuController menu)
    {
        Page = UiKit.Screen(window, name);
        Settings = settings;
        Menu = menu;
    }

    /// <summary>The page's own object; rows are placed in it as in the window (it covers the window).</summary>
    public SceneObject Page { get; }
    public GamePlaySettings Settings { get; }
    public MainMenuController Menu { get; }

    /// <summary>Runs when the player presses SAVE (after the stored choices are checked again).</summary>
    public void OnSave(Action action) => _onSave.Add(action);

    /// <summary>Runs when the player presses CANCEL.</summary>
    public void OnCancel(Action action) => _onCancel.Add(action);

    internal void RunSave() { foreach (var a in _onSave) a(); }
    internal void RunCancel() { foreach (var a in _onCancel) a(); }
}
