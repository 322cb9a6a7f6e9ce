using System.Collections;
using Offroad.Game.Ads;
using Offroad.Game.Flow;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Menu;

/// <summary>The racing menu: race commands and the racing loading screen. Its Instance carries the chosen race into the racing scene.</summary>
public sealed class MainmenuRacing : Component
{
    /// <summary>Set on the racing menu's first frame; never cleared.</summary>
    public static MainmenuRacing? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly EngineLocal<MainmenuRacing?> InstanceSlot = new();

    /// <summary>Selected race, 1 to 10.</summary>
    public int levelsNo;

    public Slider? loadingSlider;
    public SceneObject? LevelSelectionPanelRacing, LoadingPanel;

    /// <summary>Bar units per second.</summary>
    public const float LoadingRate = 25f;

    // Returning to the menu must not reset the chosen race: the new racing menu takes it over from the last one.
    protected override void Start()
    {
        if (Instance != null && Instance != this) levelsNo = Instance.levelsNo;
        Instance = this;
    }

    /// <summary>"levels1" to "levels10", trimmed and in any case, choose a race and start the loading screen.</summary>
    public void MenuSelection(string str)
    {
        var cmd = (str ?? "").Trim().ToLowerInvariant();
        if (!MainMenuController.TryLevel(cmd, "levels", out int race, GameLimits.RaceCount)) return;
        levelsNo = race;
        StartRoutine(load_Loading());
    }

    public IEnumerator load_Loading()
    {
        var ads = AdsController.Instance;
        ads?.ShowInterstitialAd_Admob();
        LevelSelectionPanelRacing?.SetActive(false);
        LoadingPanel?.SetActive(true);
        ads?.HideBannerAd_Admob(BannerSlots.Gameplay);
        var fill = LoadingBar.Fill(Engine, loadingSlider, LoadingRate, GameScenes.Racing);
        while (fill.MoveNext()) yield return fill.Current;
    }
}
