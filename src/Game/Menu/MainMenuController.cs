using System.Collections;
using System.Globalization;
using Offroad.Game.Ads;
using Offroad.Platform.Audio;
using Offroad.Platform.Scenes;
using Offroad.Platform.Ui;

namespace Offroad.Game.Menu;

/// <summary>
/// The main menu's controller: panel switches, the text commands most buttons send, the coin balance, links,
/// quitting and the story loading screen. Its statics carry the menu's choices into the gameplay scenes.
/// </summary>
public sealed class MainMenuController : Component
{
    /// <summary>The most recently created main menu; never cleared, so gameplay scenes can read its last values.</summary>
    public static MainMenuController? Instance;

    /// <summary>Selected story level, 1 to 10; 0 until a level is first chosen in this run.</summary>
    public static int levelNo;

    /// <summary>Selected vehicle, 0 to 3.</summary>
    public static int carNumber;

    /// <summary>0 story mode, 1 free mode.</summary>
    public int Mode;

    public SceneObject? MainMenuPanel, LevelSelectionPanel, ExitPanel, SettingPanel, VehicleSelection, LoadingPanel,
        Modeselection, Weatherselection, AddPop;

    public AudioSource? SFx, music, carunlock;
    public Slider? MusicControler, SFX, loadingSlider;
    public Text? totalCoins;
    public List<Text> coinTexts = new();

    /// <summary>Loading bar units per second.</summary>
    public int loadingSpeed = 40;

    /// <summary>The configured external addresses (settings, not scene logic).</summary>
    public MenuLinks Links = new();

    public SceneObject? playerProfilePanel, CutsceneMainMenu;
    public Text? myPlaterNametext, myAgeText, myGenderText;
    public List<Picture> AvatarSprites = new();
    public Image? AvatarChnageAbleSprite;

    /// <summary>Extra first-frame work of the garage and its companions, run in its place among the first-frame steps.</summary>
    public Action? SelectFirstCar, LoadFirstCarData, RememberCameraRotations;

    /// <summary>The music slider's last value; it outlives the menu scene for the story scene to read.</summary>
    public float MusicVolume => _musicVolume;
    private float _musicVolume = 1f;

    protected override void Awake()
    {
        Instance = this;
        SetMusicSlider(1f);
        Engine.Clock.TargetFrameRate = 0;
        var ads = AdsController.Instance;
        ads?.ShowBannerAd_Admob(1);
        ads?.ShowBannerAd_Admob(2);
        ads?.HideBannerAd_Admob(0);
    }

    protected override void OnEnable()
    {
        if (Engine.Prefs.GetInt("firstInstall") != 0)
        {
            CutsceneMainMenu?.SetActive(true);
            return;
        }
        playerProfilePanel?.SetActive(true);
        Engine.Prefs.SetInt("playerAge", 17);
    }

    protected override void Start()
    {
        InitVolumes();
        Engine.Clock.TimeScale = 1f;
        carNumber = 0;
        if (totalCoins != null) totalCoins.Value = " " + Engine.Prefs.GetInt("paisa").ToString(CultureInfo.InvariantCulture);
        SelectFirstCar?.Invoke();
        int musicSwitch = Engine.Prefs.GetInt("Music");
        if (musicSwitch == 0) music?.Play();
        else if (musicSwitch == 1) music?.Stop();
        LoadFirstCarData?.Invoke();
        RememberCameraRotations?.Invoke();
        UpdateCoinsText();
    }

    protected override void Update()
    {
        if (music != null && MusicControler != null) music.Volume = MusicControler.Value;
        if (SFx != null && SFX != null) SFx.Volume = SFX.Value;
        if (MusicControler != null) _musicVolume = MusicControler.Value;
    }

    // The stored volumes come back when the player has set them; a fresh install starts at full music, half effects.
    private void InitVolumes()
    {
        var prefs = Engine.Prefs;
        SetMusicSlider(prefs.HasKey("voluemvalue") ? prefs.GetFloat("voluemvalue") : 1f);
        if (SFX != null) SFX.Value = prefs.HasKey("Sfxvalue") ? prefs.GetFloat("Sfxvalue") : 0.5f;
        if (carunlock != null && SFX != null) carunlock.Volume = SFX.Value;
    }

    private void SetMusicSlider(float value)
    {
        if (MusicControler != null)
        {
            MusicControler.Value = value;
            _musicVolume = MusicControler.Value;
        }
        else _musicVolume = value;
    }

    private void Click() => SFx?.PlayOneShot(SFx.Clip);

    // ---------------------------------------------------------------- panel switches

    public void Play()
    {
        Click();
        setCameraForGarage?.Invoke();
        VehicleSelection?.SetActive(true);
        MainMenuPanel?.SetActive(false);
    }

    /// <summary>Moves the menu camera to the garage view (the garage wires it).</summary>
    public Action? setCameraForGarage;

    public void VehcileBack()
    {
        Click();
        VehicleSelection?.SetActive(false);
        MainMenuPanel?.SetActive(true);
    }

    public void Select1()
    {
        Click();
        VehicleSelection?.SetActive(false);
        Weatherselection?.SetActive(true);
        AdsController.Instance?.ShowInterstitialAd_Admob();
    }

    public void modebackbttn()
    {
        Click();
        Modeselection?.SetActive(false);
        Weatherselection?.SetActive(true);
    }

    public void LevelBackbtn()
    {
        Click();
        Modeselection?.SetActive(true);
        LevelSelectionPanel?.SetActive(false);
    }

    /// <summary>Closes the start panel (child 8) and opens child 1.</summary>
    public void StartGame()
    {
        SceneObject.GetChild(8)?.SetActive(false);
        SceneObject.GetChild(1)?.SetActive(true);
    }

    public void HideSquareBanner() => AdsController.Instance?.HideBannerAd_Admob(4);

    /// <summary>Story mode: opens the story level list.</summary>
    public void freeModebutton()
    {
        Mode = 0;
        Click();
        Modeselection?.SetActive(false);
        LevelSelectionPanel?.SetActive(true);
    }

    /// <summary>Free driving in the story scene, at once; the chosen level is left as it was.</summary>
    public void FreeMode()
    {
        Mode = 1;
        LevelSelectionPanel?.SetActive(false);
        LoadingPanel?.SetActive(true);
        Engine.Scenes.LoadScene(2);
    }

    /// <summary>Stores the lighting choice the daylight weather reward applies.</summary>
    public void SelectedMode(int id) => Engine.Prefs.SetInt("modeID", id);

    public void SettingBack()
    {
        Click();
        SettingPanel?.SetActive(false);
        MainMenuPanel?.SetActive(true);
        Click();
        Engine.Prefs.SetFloat("voluemvalue", MusicControler?.Value ?? _musicVolume);
        Engine.Prefs.SetFloat("Sfxvalue", SFX?.Value ?? 0f);
        AdsController.Instance?.HideBannerAd_Admob(3);
    }

    public void UpdateCoinsText()
    {
        foreach (var t in coinTexts)
            t.Value = Engine.Prefs.GetInt("paisa").ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Refreshes the profile summary from the store.</summary>
    public void UpdateBio()
    {
        var prefs = Engine.Prefs;
        int gender = prefs.GetInt("gender");
        if (myGenderText != null)
        {
            if (gender == 1) myGenderText.Value = "FEMALE";
            else if (gender == 0) myGenderText.Value = "MALE";
        }
        if (myAgeText != null) myAgeText.Value = prefs.GetInt("playerAge").ToString(CultureInfo.InvariantCulture);
        if (myPlaterNametext != null) myPlaterNametext.Value = prefs.GetString("playerName");
        int photo = prefs.GetInt("photo");
        if (AvatarChnageAbleSprite != null && photo >= 0 && photo < AvatarSprites.Count) AvatarChnageAbleSprite.Picture = AvatarSprites[photo];
    }

    // ---------------------------------------------------------------- text commands

    /// <summary>Runs the command a button sends; the text is trimmed and compared without regard to case. Unknown texts do nothing.</summary>
    public void MenuSelection(string str)
    {
        var cmd = (str ?? "").Trim();
        var ads = AdsController.Instance;
        switch (cmd.ToLowerInvariant())
        {
            case "yes":
                Click();
                Engine.Quit();
                return;
            case "no":
                Click();
                ExitPanel?.SetActive(false);
                MainMenuPanel?.SetActive(true);
                ads?.HideBannerAd_Admob(3);
                return;
            case "exit":
                Click();
                ExitPanel?.SetActive(true);
                MainMenuPanel?.SetActive(false);
                ads?.ShowBannerAd_Admob(4);
                return;
            case "setting":
                Click();
                MainMenuPanel?.SetActive(false);
                SettingPanel?.SetActive(true);
                ads?.ShowBannerAd_Admob(4);
                return;
            case "backfromsetting":
                Click();
                MainMenuPanel?.SetActive(true);
                SettingPanel?.SetActive(false);
                ads?.HideBannerAd_Admob(3);
                return;
            case "backfromlevel":
                Click();
                LevelSelectionPanel?.SetActive(false);
                VehicleSelection?.SetActive(true);
                return;
            case "backfromselection":
                Click();
                SceneObject.GetChild(5)?.SetActive(false);
                SceneObject.GetChild(1)?.SetActive(true);
                return;
            case "backfrommode":
                Click();
                SceneObject.GetChild(6)?.SetActive(true);
                SceneObject.GetChild(5)?.SetActive(false);
                return;
            case "policy":
                Click();
                Engine.OpenUrl(Links.PrivacyPolicy);
                return;
            case "more":
                Click();
                Engine.OpenUrl(Links.DeveloperPage);
                return;
            case "rateus":
                Click();
                Engine.OpenUrl(Links.StorePage);
                return;
        }
        if (TryLevel(cmd, "level", out int level))
        {
            levelNo = level;
            StartRoutine(load_Loading());
        }
    }

    /// <summary>"level1" to "level10" (any case) to its number.</summary>
    internal static bool TryLevel(string cmd, string prefix, out int level)
    {
        level = 0;
        if (!cmd.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return false;
        var digits = cmd[prefix.Length..];
        if (digits.Length is < 1 or > 2 || !digits.All(char.IsAsciiDigit) || digits[0] == '0') return false;
        level = int.Parse(digits, CultureInfo.InvariantCulture);
        return level is >= 1 and <= 10;
    }

    public void CrossPromotion1() => OpenPromotion(0);
    public void CrossPromotion2() => OpenPromotion(1);
    public void CrossPromotion3() => OpenPromotion(2);

    private void OpenPromotion(int i)
    {
        Click();
        if (i < Links.CrossPromotion.Count) Engine.OpenUrl(Links.CrossPromotion[i]);
    }

    /// <summary>The story loading screen: fills the bar at a fixed rate, then loads the story scene in the background.</summary>
    public IEnumerator load_Loading()
    {
        var ads = AdsController.Instance;
        ads?.ShowInterstitialAd_Admob();
        LevelSelectionPanel?.SetActive(false);
        LoadingPanel?.SetActive(true);
        ads?.HideBannerAd_Admob(1);
        ads?.HideBannerAd_Admob(2);
        while (true)
        {
            if (loadingSlider == null || loadingSlider.Value > 95f)
            {
                Engine.Scenes.LoadSceneAsync(2);
                yield break;
            }
            loadingSlider.Value += Time.DeltaTime * loadingSpeed;
            yield return null;
        }
    }
}

/// <summary>The external addresses the menu opens; configuration, not logic.</summary>
public sealed class MenuLinks
{
    public string PrivacyPolicy = "https://offroad.example.org/privacy";
    public string DeveloperPage = "https://offroad.example.org/games";
    public string StorePage = "https://offroad.example.org/offroad";
    public List<string> CrossPromotion = new()
    {
        "https://offroad.example.org/hill-climb",
        "https://offroad.example.org/truck-cargo",
        "https://offroad.example.org/bike-stunts",
    };
}
