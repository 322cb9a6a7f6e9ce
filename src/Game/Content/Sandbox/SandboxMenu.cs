using Offroad.Game.Ads;
using Offroad.Game.Flow;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.Sandbox;

/// <summary>The sandbox's way out: a pause button that stops the game under a small panel (resume, home), and Escape home.</summary>
public sealed class SandboxMenu : Component
{
    public Button? PauseButton;
    public SceneObject? PausePanel;

    /// <summary>True while the pause panel is up and the game stands still.</summary>
    public bool Paused => PausePanel != null && PausePanel.ActiveSelf;

    // Driving scenes trade the menu's banners for the gameplay banner, as the gameplay controllers do.
    protected override void Awake()
    {
        var ads = Offroad.Game.Ads.AdsController.Instance;
        ads?.ShowBannerAd_Admob(BannerSlots.Gameplay);
        ads?.HideBannerAd_Admob(BannerSlots.MenuFirst);
        ads?.HideBannerAd_Admob(BannerSlots.MenuSecond);
    }

    /// <summary>Builds the button and panel under this object (which sits on the sandbox canvas).</summary>
    public void Build()
    {
        SceneObject.AddComponent<UiRect>().Stretch();
        PauseButton = UiKit.Button(SceneObject, "PauseButton", "II", Offroad.Game.Menu.HudLayout.PlaceOf(Offroad.Game.Menu.HudLayout.Pause), Pause, primary: false, textSize: 28f);
        PausePanel = UiKit.Panel(SceneObject, "PausePanel", 0.5f, 0.5f, 0, 0, 420, 280, active: false);
        UiKit.Label(PausePanel, "PauseTitle", "PAUSED", 0.5f, 0f, 0, 55, 380, 60, 44f, bold: true);
        UiKit.Button(PausePanel, "Resume", "RESUME", 0.5f, 1f, 0, -130, 260, 60, Resume);
        UiKit.Button(PausePanel, "Home", "HOME", 0.5f, 1f, 0, -55, 260, 60, Home, primary: false);
        UiKit.OnBack(SceneObject, Home);
    }

    public void Pause()
    {
        if (PausePanel == null) return;
        PausePanel.SetActive(true);
        Time.TimeScale = 0f;
    }

    public void Resume()
    {
        PausePanel?.SetActive(false);
        Time.TimeScale = 1f;
    }

    /// <summary>Back to the main menu, with time running again.</summary>
    public void Home()
    {
        Time.TimeScale = 1f;
        Engine.Scenes.LoadScene(GameScenes.MainMenuName);
    }

    protected override void OnDestroy()
    {
        if (Paused) Time.TimeScale = 1f;
    }
}
