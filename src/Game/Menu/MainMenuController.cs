using System.Collections;
using System.Globalization;
using System.Numerics;
using Offroad.Game.Ads;
using Offroad.Game.Flow;
using Offroad.Platform.Audio;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Timing;
using Offroad.Platform.Tweens;
using Offroad.Platform.Ui;

namespace Offroad.Game.Menu;

/// <summary>
/// The main menu's controller: panel switches, the text commands most buttons send, the coin balance, links,
/// quitting and the story loading screen. Its statics carry the menu's choices into the gameplay scenes.
/// </summary>
public sealed class MainMenuController : Component
{
    /// <summary>The most recently created main menu; never cleared, so gameplay scenes can read its last values.</summary>
    public static MainMenuController? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly EngineLocal<MainMenuController?> InstanceSlot = new();

    /// <summary>Selected story level, 1 to 10; 0 until a level is first chosen in this run.</summary>
    public static int levelNo { get => LevelNoSlot.Value; set => LevelNoSlot.Value = value; }
    private static readonly EngineLocal<int> LevelNoSlot = new();

    /// <summary>Selected vehicle, 0 to 3.</summary>
    public static int carNumber { get => CarNumberSlot.Value; set => CarNumberSlot.Value = value; }
    private static readonly EngineLocal<int> CarNumberSlot = new();

    /// <summary>The vehicle to drive: the selection, or the free buggy when it is outside the garage's range.</summary>
    public static int SelectedVehicle => GameLimits.IsVehicle(carNumber) ? carNumber : 0;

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

    // ---- garage ----
    public SceneObject? player1, player2, player3, player4, left, right, selectbutton, Buybutton, successMsg, notEnoughMsg;
    public Text? CoinsCarss;
    public ParticleEmitter? garageParticles;
    public Image? SpeedBar, PowerBar, EngineBar, BrakeBar, HandlingBar, DriftBar;
    public List<int> speedValue = new(), PowerValue = new(), EngineValue = new(), BrakeValue = new(), HandlingValue = new(), DriftValue = new();
    public Transform? mainCamera, TargetVehicle, TargetMainMenu;
    public Quaternion targetVehicleRotation = Quaternion.Identity, targetMainMenuRotation = Quaternion.Identity;
    public SceneObject? myCam;
    public List<SceneObject> Poses = new();

    /// <summary>Price and ownership key of each vehicle, from the catalogue; vehicle 0 is free and always owned.</summary>
    private static readonly (int Price, string Key, int Owned)[] Vehicles = Content.Vehicles.VehicleCatalogue.All.Select(v => (v.Price, v.OwnershipKey ?? "", v.OwnedValue)).ToArray();

    /// <summary>The music slider's last value; it outlives the menu scene for the story scene to read.</summary>
    public float MusicVolume => _musicVolume;
    private float _musicVolume = 1f;

    protected override void Awake()
    {
        Instance = this;
        SetMusicSlider(1f);
        Engine.Clock.TargetFrameRate = 0;
        var ads = AdsController.Instance;
        ads?.ShowBannerAd_Admob(BannerSlots.MenuFirst);
        ads?.ShowBannerAd_Admob(BannerSlots.MenuSecond);
        ads?.HideBannerAd_Admob(BannerSlots.Gameplay);
    }

    protected override void OnEnable()
    {
        if (Engine.Prefs.GetInt(PrefKeys.FirstInstall) != 0)
        {
            CutsceneMainMenu?.SetActive(true);
            return;
        }
        playerProfilePanel?.SetActive(true);
        Engine.Prefs.SetInt(PrefKeys.PlayerAge, 17);
    }

    protected override void Start()
    {
        InitVolumes();
        Engine.Clock.TimeScale = 1f;
        carNumber = 0;
        if (totalCoins != null) totalCoins.Value = " " + Engine.Prefs.GetInt(PrefKeys.Coins).ToString(CultureInfo.InvariantCulture);
        SelectCar();
        int musicSwitch = Engine.Prefs.GetInt(PrefKeys.Music);
        if (music != null)
        {
            // The music follows its switch each time its object is shown again: the intro hides it while it runs,
            // whether it started with the menu or, on a first run, after the profile.
            music.PlayOnAwake = musicSwitch == 0;
            if (musicSwitch == 0 && music.IsActiveAndEnabled) music.Play();
            else if (musicSwitch == 1) music.Stop();
        }
        LoadVehcileData();
        if (TargetVehicle != null) targetVehicleRotation = TargetVehicle.Rotation;
        if (TargetMainMenu != null) targetMainMenuRotation = TargetMainMenu.Rotation;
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
        SetMusicSlider(StoredVolume(PrefKeys.MusicVolume, 1f));
        if (SFX != null) SFX.Value = StoredVolume(PrefKeys.SfxVolume, 0.5f);
        if (carunlock != null && SFX != null) carunlock.Volume = SFX.Value;
    }

    // A stored volume outside 0..1 (or not a float) plays at the default; the store keeps it until the player sets one.
    private float StoredVolume(string key, float fallback) =>
        Engine.Prefs.Values.TryGetValue(key, out var v) && v is float f && f is >= 0f and <= 1f ? f : fallback;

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
        setCameraForGarage();
        VehicleSelection?.SetActive(true);
        MainMenuPanel?.SetActive(false);
    }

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

    public void HideSquareBanner() => AdsController.Instance?.HideBannerAd_Admob(BannerSlots.Square);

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
        Engine.Scenes.LoadScene(GameScenes.Story);
    }

    /// <summary>Stores the lighting choice the daylight weather reward applies.</summary>
    public void SelectedMode(int id) => Engine.Prefs.SetInt(PrefKeys.ModeId, id);

    public void SettingBack()
    {
        Click();
        SettingPanel?.SetActive(false);
        MainMenuPanel?.SetActive(true);
        Click();
        Engine.Prefs.SetFloat(PrefKeys.MusicVolume, MusicControler?.Value ?? _musicVolume);
        Engine.Prefs.SetFloat(PrefKeys.SfxVolume, SFX?.Value ?? 0f);
        AdsController.Instance?.HideBannerAd_Admob(BannerSlots.Spare);
    }

    public void UpdateCoinsText()
    {
        foreach (var t in coinTexts)
            t.Value = Engine.Prefs.GetInt(PrefKeys.Coins).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Refreshes the profile summary from the store.</summary>
    public void UpdateBio()
    {
        var prefs = Engine.Prefs;
        int gender = prefs.GetInt(PrefKeys.Gender);
        if (myGenderText != null)
        {
            if (gender == 1) myGenderText.Value = "FEMALE";
            else if (gender == 0) myGenderText.Value = "MALE";
        }
        // No age saved yet (a store from before the profile, or one set up by hand) reads 0: the card leaves it out.
        int age = prefs.GetInt(PrefKeys.PlayerAge);
        if (myAgeText != null) myAgeText.Value = age > 0 ? age.ToString(CultureInfo.InvariantCulture) : "";
        if (myPlaterNametext != null) myPlaterNametext.Value = prefs.GetString(PrefKeys.PlayerName);
        int photo = prefs.GetInt(PrefKeys.Photo);
        if (AvatarChnageAbleSprite != null && photo >= 0 && photo < AvatarSprites.Count) AvatarChnageAbleSprite.Picture = AvatarSprites[photo];
    }

    // ---------------------------------------------------------------- garage

    public void CarNumberIncrease()
    {
        garageParticles?.Play();
        if (GameLimits.IsVehicle(carNumber + 1))
        {
            Click();
            left?.SetActive(true);
            carNumber++;
            LoadVehcileData();
        }
        SelectCar();
        nextbutton();
    }

    public void CarNumberDecrease()
    {
        garageParticles?.Play();
        if (carNumber >= 1 && GameLimits.IsVehicle(carNumber))
        {
            Click();
            right?.SetActive(true);
            carNumber--;
            LoadVehcileData();
        }
        SelectCar();
        nextbutton();
    }

    /// <summary>Price tag and buttons for the vehicle on show.</summary>
    public void SelectCar()
    {
        if (carNumber == 0)
        {
            if (CoinsCarss != null) CoinsCarss.Value = "Free";
            selectbutton?.SetActive(true);
            Buybutton?.SetActive(false);
            return;
        }
        if (!GameLimits.IsVehicle(carNumber)) return;
        var (price, key, owned) = Vehicles[carNumber];
        bool isOwned = Engine.Prefs.GetInt(key) == owned;
        if (CoinsCarss != null)
        {
            CoinsCarss.Value = isOwned ? "purchased" : price.ToString(CultureInfo.InvariantCulture);
            CoinsCarss.SceneObject.Parent?.SetActive(true);
        }
        selectbutton?.SetActive(isOwned);
        Buybutton?.SetActive(!isOwned);
    }

    /// <summary>Raises the model of the vehicle on show a little and makes it the only one shown.</summary>
    public void nextbutton()
    {
        var models = new[] { player1, player2, player3, player4 };
        if (!GameLimits.IsVehicle(carNumber)) return;
        var model = models[carNumber];
        if (model != null) model.Transform.Position += new Vector3(0f, 0.2f, 0f);
        for (int i = 0; i < models.Length; i++) models[i]?.SetActive(i == carNumber);
    }

    public void BuyMethod()
    {
        if (carNumber == 0 || !GameLimits.IsVehicle(carNumber)) return;
        var (price, key, owned) = Vehicles[carNumber];
        var prefs = Engine.Prefs;
        if (Coins.TrySpend(prefs, price))
        {
            if (CoinsCarss != null)
            {
                CoinsCarss.Value = "purchased";
                CoinsCarss.SceneObject.Parent?.SetActive(false);
            }
            prefs.SetInt(key, owned);
            selectbutton?.SetActive(true);
            Buybutton?.SetActive(false);
            UpdateCoinsText();
            StartRoutine(ShowMessage(successMsg, carunlock));
        }
        else
        {
            StartRoutine(ShowMessage(notEnoughMsg, SFx));
        }
    }

    private IEnumerator ShowMessage(SceneObject? message, AudioSource? sound)
    {
        sound?.Play();
        message?.SetActive(true);
        yield return Wait.Seconds(2f);
        message?.SetActive(false);
    }

    /// <summary>Fills each stat bar to full, then to the current vehicle's value (read when the second fill starts).</summary>
    public void LoadVehcileData()
    {
        Bar(SpeedBar, speedValue);
        Bar(PowerBar, PowerValue);
        Bar(EngineBar, EngineValue);
        Bar(BrakeBar, BrakeValue);
        Bar(HandlingBar, HandlingValue);
        Bar(DriftBar, DriftValue);
    }

    private void Bar(Image? bar, List<int> values)
    {
        if (bar == null) return;
        Tweens.Fill(bar, 1f, 0.2f).OnComplete(() =>
        {
            int i = carNumber;
            float target = i >= 0 && i < values.Count ? values[i] / 100f : 0f;
            Tweens.Fill(bar, target, 0.5f);
        });
    }

    public void GrageReward() => AdsController.Instance?.ShowRewardedAd_Admob(K1, AddNot);
    public void watchVideoForCoins() => AdsController.Instance?.ShowRewardedAd_Admob(giveCoinsOnVideo, AddNot);

    public void K1() => AddRewardCoins();
    public void giveCoinsOnVideo() => AddRewardCoins();

    private void AddRewardCoins()
    {
        Coins.Add(Engine.Prefs, 1000);
        UpdateCoinsText();
    }

    public void AddNot() => AddPop?.SetActive(true);

    public void setCameraForGarage()
    {
        if (mainCamera == null || TargetVehicle == null) return;
        Tweens.Move(mainCamera.Owner, TargetVehicle.Position, 0.75f).OnComplete(onMoveComplete);
        Tweens.Rotate(mainCamera.Owner, targetVehicleRotation, 0.75f).OnComplete(onMoveComplete);
    }

    public void setCameraForMainMenu()
    {
        if (mainCamera == null || TargetMainMenu == null) return;
        var orbit = mainCamera.Owner.GetComponent<CameraRotate>();
        if (orbit != null) orbit.Enabled = false;
        Tweens.Move(mainCamera.Owner, TargetMainMenu.Position, 1f);
        Tweens.Rotate(mainCamera.Owner, targetMainMenuRotation, 1f);
    }

    public void onMoveComplete()
    {
        var orbit = mainCamera?.Owner.GetComponent<CameraRotate>();
        if (orbit != null) orbit.Enabled = true;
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
                ads?.HideBannerAd_Admob(BannerSlots.Spare);
                return;
            case "exit":
                Click();
                ExitPanel?.SetActive(true);
                MainMenuPanel?.SetActive(false);
                ads?.ShowBannerAd_Admob(BannerSlots.Square);
                return;
            case "setting":
                Click();
                MainMenuPanel?.SetActive(false);
                SettingPanel?.SetActive(true);
                ads?.ShowBannerAd_Admob(BannerSlots.Square);
                return;
            case "backfromsetting":
                Click();
                MainMenuPanel?.SetActive(true);
                SettingPanel?.SetActive(false);
                ads?.HideBannerAd_Admob(BannerSlots.Spare);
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

    /// <summary>PREFIX then 1 to COUNT ("level1" to "level10", any case) to its number.</summary>
    internal static bool TryLevel(string cmd, string prefix, out int level, int count = GameLimits.StoryLevelCount)
    {
        level = 0;
        if (!cmd.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return false;
        var digits = cmd[prefix.Length..];
        if (digits.Length is < 1 or > 2 || !digits.All(char.IsAsciiDigit) || digits[0] == '0') return false;
        level = int.Parse(digits, CultureInfo.InvariantCulture);
        return level >= 1 && level <= count;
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
        ads?.HideBannerAd_Admob(BannerSlots.MenuFirst);
        ads?.HideBannerAd_Admob(BannerSlots.MenuSecond);
        var fill = LoadingBar.Fill(Engine, loadingSlider, loadingSpeed, GameScenes.Story);
        while (fill.MoveNext()) yield return fill.Current;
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
