using System.Globalization;
using Offroad.Game.Ads;
using Offroad.Game.Flow;
using Offroad.Game.Menu;
using Offroad.Platform.Audio;
using Offroad.Platform.Core;
using Offroad.Platform.Input;
using Offroad.Platform.Physics;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Story;

/// <summary>
/// The story scene's hub: sets the scene up for story or free mode, brings the chosen vehicle in, applies the
/// control scheme and music, owns the pause, complete and fail panels, pays the rewards and unlocks the next level,
/// and leaves for the next level, a restart or home. Also the registry of the scene's shared sounds and effects.
/// </summary>
public sealed class GameManagerController : Component
{
    /// <summary>The scene's controller, from its first frame.</summary>
    public static GameManagerController? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly EngineLocal<GameManagerController?> InstanceSlot = new();

    public int controlNumb;
    public SceneObject? PausePanel, CompletePanel, FailPanel;
    public Text? LevelNum;
    public AudioSource? GPmusic, panels;
    public AudioSource? tiger, finish, partymusic, cutScenemusic, bumbmusic, checkPmusic, stones, couple, waterfall;
    public SceneObject? Env, fire, BloodScreen, OnlyBloodScreen, Levelsparent, CutCceneParent;
    public List<SceneObject> Buggies = new();
    public SceneObject? ActiveBuggy;
    /// <summary>The story's levels, level N at entry N - 1.</summary>
    public IReadOnlyList<LevelRecord> LevelRecords = Array.Empty<LevelRecord>();
    /// <summary>The record of the level being played, or null outside the story's levels.</summary>
    public LevelRecord? Record => LevelRecord.Find(LevelRecords, MainMenuController.levelNo);
    public AudioClip? gpMusicClip, gpCutsceneClip;
    /// <summary>Level-ended latch: the first of complete and fail stands.</summary>
    public bool fail;
    public Text? timeRewardTextComplete, coinRewardTextComplete, TotalRewradTextComplete;
    public Text? timeRewardTextFail, coinRewardTextFail, TotalRewradTextFail;
    public int timeReward, coinRewrad, totalReward;
    /// <summary>Why the level failed, latched with the result; its line on the fail panel.</summary>
    public FailReason failReason;
    public Text? FailReasonText;
    /// <summary>What the finish paid on its own (the reward lines keep their values); its line on the complete panel.</summary>
    public int finishBonus;
    public Text? FinishBonusText;
    /// <summary>The 4x4 button of the driving screen (the vehicle's trigger handling shows it in mud).</summary>
    public SceneObject? X4button;

    /// <summary>The replay viewer shows over the level: the pause keys are its own then.</summary>
    public bool Watching;

    /// <summary>Each pause, resume, 4x4 and respawn the player asks for, for the run's recording.</summary>
    public event Action<Offroad.Game.Replays.RunAction>? Acted;

    /// <summary>Stored control type to the vehicle package's own numbering: touch 0, wheel 2, tilt 1.</summary>
    private static readonly int[] PackageScheme = { 0, 2, 1 };

    /// <summary>
    /// With no main menu instance the mode counts as 0, which means story.
    /// </summary>
    private static bool FreeMode => (MainMenuController.Instance?.Mode ?? 0) == 1;

    protected override void Awake()
    {
        Engine.Clock.TargetFrameRate = 0;
        Env?.SetActive(true);
        if (FreeMode)
        {
            CutCceneParent?.SetActive(false);
            Levelsparent?.SetActive(false);
            if (Record?.FreeSkip == true) skipbutton.Instance?.skipoff?.SetActive(false);
            var things = GetComponent<ThingsOnOff>();
            if (things != null) things.Enabled = false;
            LevelController.Instance?.DrivingControls?.SetActive(true);
        }
        else
        {
            Levelsparent?.SetActive(true);
            CutCceneParent?.SetActive(true);
        }
        var ads = AdsController.Instance;
        ads?.HideBannerAd_Admob(BannerSlots.MenuFirst);
        ads?.HideBannerAd_Admob(BannerSlots.MenuSecond);
        ads?.ShowBannerAd_Admob(BannerSlots.Gameplay);
    }

    /// <summary>
    /// The second call swaps the clip and plays it whatever the stored music switch says. Start
    /// reads the switch again afterwards, and that is what silences the source when music is off.
    /// </summary>
    protected override void OnEnable()
    {
        setMusic();
        setCutSceneClip();
    }

    protected override void Start()
    {
        Instance = this;
        // Pause sets the time scale to 0 and Restart does not put it back, so a restart from the
        // pause panel would stay frozen without this.
        Engine.Clock.TimeScale = 1f;
        if (LevelNum != null) LevelNum.Value = MainMenuController.levelNo.ToString(CultureInfo.InvariantCulture);
        ApplyVolumes();
        int music = Engine.Prefs.GetInt(PrefKeys.Music);
        if (music == 0) GPmusic?.Play();
        else if (music == 1) GPmusic?.Stop();
        setContorls();
        LoadVehicle();
    }

    protected override void Update()
    {
        ApplyVolumes();
        // The pause binding (P) and the pad's start button pause and resume; Escape reaches the same through the
        // panels' back actions.
        if (Watching) return;
        if (Engine.Input.GetPadButtonDown(PadButton.Start) || VehicleSettings.Of(Engine).Bindings.Pressed(Engine.Input, DriveAction.Pause))
        {
            if (PausePanel?.ActiveSelf == true) Resume();
            else if (CompletePanel?.ActiveSelf != true && FailPanel?.ActiveSelf != true) Pause();
        }
    }

    protected override void OnDestroy()
    {
        // Cleared only if it still points here, so a controller that has already taken over the
        // field is not wiped.
        if (Instance == this) Instance = null;
    }

    /// <summary>The music volume the main menu's slider had when the menu was left.</summary>
    public float MusicVolume
    {
        // A live menu instance wins, then the stored preference, then full volume if nothing was
        // ever stored.
        get
        {
            if (MainMenuController.Instance is { } menu) return menu.MusicVolume;
            return Engine.Prefs.HasKey(PrefKeys.MusicVolume) ? Engine.Prefs.GetFloat(PrefKeys.MusicVolume) : 1f;
        }
    }

    /// <summary>
    /// Runs every frame, so a volume set elsewhere on one of these sources is overwritten. The
    /// tiger, finish, bumbmusic and checkPmusic sources are not touched.
    /// </summary>
    private void ApplyVolumes()
    {
        float v = MusicVolume;
        if (GPmusic != null) GPmusic.Volume = v;
        if (panels != null) panels.Volume = v;
        if (partymusic != null) partymusic.Volume = v;
        if (cutScenemusic != null) cutScenemusic.Volume = v;
        if (stones != null) stones.Volume = v;
        if (couple != null) couple.Volume = v;
        if (waterfall != null) waterfall.Volume = v;
    }

    // ---------------------------------------------------------------- controls and vehicle

    public void setContorls()
    {
        int stored = Engine.Prefs.GetInt(PrefKeys.ControlType);
        SelectScheme(stored);
    }

    private void SelectScheme(int controlType)
    {
        // The range check guards the table index: a stored 1 selects package scheme 2, while a
        // stored -1 leaves the current scheme alone.
        if (controlType is >= 0 and <= 2) VehicleSettings.Of(Engine).SetControlScheme(PackageScheme[controlType]);
    }

    /// <summary>
    /// Steps the stored type 0, 1, 2 and back to 0, with -1 also going to 0. For example, a stored
    /// 1 becomes 2, which PackageScheme turns into the package's 1. Any other value changes neither
    /// the preference nor the scheme.
    /// </summary>
    public void ChangeControl()
    {
        controlNumb = Engine.Prefs.GetInt(PrefKeys.ControlType);
        int next;
        switch (controlNumb)
        {
            case 0: next = 1; break;
            case 1: next = 2; break;
            case 2: next = 0; break;
            case -1: next = 0; break;
            default:
                controlNumb += 1;
                return;
        }
        controlNumb = next;
        Engine.Prefs.SetInt(PrefKeys.ControlType, next);
        SelectScheme(next);
    }

    public void LoadVehicle()
    {
        int car = MainMenuController.SelectedVehicle;
        ActiveBuggy = car >= 0 && car < Buggies.Count ? Buggies[car] : null;
        if (ActiveBuggy == null) return;
        // The engine is killed before the vehicle is switched on; LevelController starts it later,
        // from the start button or the first touch of the gas.
        ActiveBuggy.GetComponent<VehicleController>()?.KillEngine();
        ActiveBuggy.SetActive(true);
    }

    // ---------------------------------------------------------------- panels and leaving

    public void Pause()
    {
        Acted?.Invoke(Offroad.Game.Replays.RunAction.Pause);
        PausePanel?.SetActive(true);
        GPmusic?.Pause();
        panels?.Play();
        Engine.Clock.TimeScale = 0f;
        AdsController.Instance?.ShowInterstitialAd_Admob();
    }

    public void Resume()
    {
        Acted?.Invoke(Offroad.Game.Replays.RunAction.Resume);
        PausePanel?.SetActive(false);
        panels?.Pause();
        GPmusic?.Play();
        Engine.Clock.TimeScale = 1f;
        AdsController.Instance?.HideBannerAd_Admob(BannerSlots.Spare);
    }

    public void Restart()
    {
        Engine.Scenes.LoadScene(GameScenes.Story);
        AdsController.Instance?.HideBannerAd_Admob(BannerSlots.Spare);
    }

    public void Next()
    {
        Engine.Clock.TimeScale = 1f;
        int level = MainMenuController.levelNo;
        if (level < GameLimits.StoryLevelCount)
        {
            MainMenuController.levelNo = level + 1;
            Engine.Scenes.LoadScene(Engine.Scenes.ActiveSceneIndex);
            AdsController.Instance?.HideBannerAd_Admob(BannerSlots.Spare);
        }
        else if (level == GameLimits.StoryLevelCount)
        {
            AdsController.Instance?.HideBannerAd_Admob(BannerSlots.Spare);
            AdsController.Instance?.HideBannerAd_Admob(BannerSlots.Gameplay);
            Engine.Scenes.LoadScene(GameScenes.MainMenuName);
        }
    }

    public void Home()
    {
        AdsController.Instance?.HideBannerAd_Admob(BannerSlots.Spare);
        AdsController.Instance?.HideBannerAd_Admob(BannerSlots.Gameplay);
        Engine.Scenes.LoadScene(GameScenes.MainMenuName);
    }

    // ---------------------------------------------------------------- results

    public void LevelComplete()
    {
        Engine.Clock.TimeScale = 1f;
        if (fail) return;
        fail = true;
        panels?.Play();
        if (!FreeMode)
        {
            int level = MainMenuController.levelNo;
            int stored = Engine.Prefs.GetInt(PrefKeys.Levels);
            if (stored < level + 1 && stored < GameLimits.StoryLevelCount) Engine.Prefs.SetInt(PrefKeys.Levels, level + 1);
        }
        GPmusic?.Pause();
        ScoreCalculationonComplete();
        CompletePanel?.SetActive(true);
        panels?.Play();
        finish?.Pause();
        AdsController.Instance?.ShowInterstitialAd_Admob();
    }

    public void LevelFail()
    {
        Engine.Clock.TimeScale = 1f;
        // DistanceCalculate can start several attack routines, each ending in a call here. The
        // latch lets the first through, and ignores them all if the level was completed meanwhile.
        if (fail) return;
        fail = true;
        GPmusic?.Pause();
        ScoreCalculationonFail();
        FailPanel?.SetActive(true);
        panels?.Play();
        AdsController.Instance?.ShowInterstitialAd_Admob();
    }

    /// <summary>Ends the level as lost, saying why; a level already ended keeps its result and its reason.</summary>
    public void FailBecause(FailReason reason)
    {
        if (!fail) failReason = reason;
        LevelFail();
    }

    public void ScoreCalculationonComplete()
    {
        timeReward = 150;
        coinRewrad = 300 * MainMenuController.levelNo;
        totalReward = coinRewrad + 150;
        Pay(timeRewardTextComplete, coinRewardTextComplete, TotalRewradTextComplete);
        if (FinishBonusText != null)
        {
            FinishBonusText.Value = finishBonus.ToString(CultureInfo.InvariantCulture);
            // The line is there only when the finish paid (the tiger chase ends without one).
            FinishBonusText.SceneObject.Parent?.SetActive(finishBonus > 0);
        }
    }

    public void ScoreCalculationonFail()
    {
        timeReward = 0;
        coinRewrad = 50 * MainMenuController.levelNo;
        totalReward = coinRewrad;
        Pay(timeRewardTextFail, coinRewardTextFail, TotalRewradTextFail);
        if (FailReasonText != null) FailReasonText.Value = FailReasons.Text(failReason);
    }

    /// <summary>
    /// Adds totalReward to the stored coins, so the caller must set the three reward fields first.
    /// The coins are banked even when the text fields are missing.
    /// </summary>
    private void Pay(Text? time, Text? coins, Text? total)
    {
        Engine.Prefs.SetInt(PrefKeys.Coins, Engine.Prefs.GetInt(PrefKeys.Coins) + totalReward);
        if (time != null) time.Value = timeReward.ToString(CultureInfo.InvariantCulture);
        if (coins != null) coins.Value = coinRewrad.ToString(CultureInfo.InvariantCulture);
        if (total != null) total.Value = totalReward.ToString(CultureInfo.InvariantCulture);
    }

    // ---------------------------------------------------------------- buttons of the driving screen

    /// <summary>Four-wheel drive: the vehicle's drag back to the road's, and the button stops pulsing.</summary>
    public void x4()
    {
        Acted?.Invoke(Offroad.Game.Replays.RunAction.FourByFour);
        var body = ActiveBuggy?.GetComponent<Body>();
        if (body != null) body.Drag = 0.01f;
        if (X4button == null) return;
        var pulse = X4button.GetComponent<ButtonPulse>();
        if (pulse != null) pulse.Enabled = false;
        X4button.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    /// <summary>Puts the vehicle back at its last respawn point, once the level's respawn controller is there.</summary>
    public void RespawnBtn()
    {
        Acted?.Invoke(Offroad.Game.Replays.RunAction.Respawn);
        RespawnTarget?.Invoke();
    }

    /// <summary>What the respawn button does; the vehicle's respawn controller sets it on its first frame.</summary>
    public Action? RespawnTarget;

    // ---------------------------------------------------------------- music

    public void setGPMusicClip()
    {
        if (GPmusic == null) return;
        GPmusic.Clip = gpMusicClip;
        GPmusic.Play();
    }

    /// <summary>
    /// Shares the GPmusic source with setGPMusicClip, so whichever is called last decides what
    /// plays.
    /// </summary>
    public void setCutSceneClip()
    {
        if (GPmusic == null) return;
        GPmusic.Clip = gpCutsceneClip;
        GPmusic.Play();
    }

    /// <summary>
    /// Obeys the stored switch without changing the clip: 0 plays, 1 stops, and any other value
    /// leaves the source as it is.
    /// </summary>
    public void setMusic()
    {
        int music = Engine.Prefs.GetInt(PrefKeys.Music);
        if (music == 0) GPmusic?.Play();
        else if (music == 1) GPmusic?.Stop();
    }
}
