using System.Collections;
using System.Globalization;
using Offroad.Game.Ads;
using Offroad.Game.Flow;
using Offroad.Game.Menu;
using Offroad.Platform.Ads;
using Offroad.Platform.Audio;
using Offroad.Platform.Physics;
using Offroad.Platform.Rendering;
using Offroad.Platform.Timing;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;
using Offroad.Platform.Core;

namespace Offroad.Game.Racing;

/// <summary>
/// The racing scene's hub: start cutscene, the 3-2-1-Go countdown, releasing the player and the opponents, the finish
/// camera, results with rewards and unlocks, the race's buttons, and the nitro operations.
/// </summary>
public sealed partial class GameManager : Component
{
    public static GameManager? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly EngineLocal<GameManager?> InstanceSlot = new();

    /// <summary>The race, 1 to 10, copied from the racing menu when enabled.</summary>
    public int LevelNo;
    public SceneObject? CutSceneobject;
    public SceneObject? cam1, cam2, cam3;
    public SceneObject? goPanel;
    public SceneObject? three, two, One, Go;
    /// <summary>
    /// Indexed by race number minus one. Child order matters: child 0 is the countdown's camera
    /// object, and child 1 holds the finish effect as its child 3.
    /// </summary>
    public SceneObject[] Levels = Array.Empty<SceneObject>();
    /// <summary>
    /// Start poses, indexed by race number minus one; entry 0 is not used, because race 1 leaves
    /// the vehicle where the scene has it.
    /// </summary>
    public Transform[] PlayerPos = Array.Empty<Transform>();
    public SceneObject? PausePanel, completePanel, FailPanel;
    public SceneObject? drivingControls;
    public SceneObject? vehicleCamera;
    public SceneObject? dashboardCanvas;
    public DrivingControls? mobileButtons;
    /// <summary>
    /// The selectable vehicles, indexed by carId.
    /// </summary>
    public SceneObject[] Buggies = Array.Empty<SceneObject>();
    public SceneObject? ActivePlayer;
    /// <summary>
    /// Must be set before the result is due: onMoveComplete reads it for the sound and waitFor
    /// reads it again after the delay.
    /// </summary>
    public bool isVictory;
    public Routine? tempStartCounting;
    public Dashboard? dashboardDisplay;
    public AudioSource? checkPointClip;
    public ParticleEmitter? checkPointParticle;
    public EnemyCount[] _enemyCounts = Array.Empty<EnemyCount>();
    public AudioSource? GPmusic, levelCompleteClapping;
    public AudioClip? CutsceneClip, GPMusicCllip, GameOverClip;
    public FollowCamera? cameraFollow;
    public SceneObject? StartCutScene;
    public SceneObject? skipCutSceneButton;
    /// <summary>
    /// The follow camera's normal distance and height, saved once in Start so that backToPlayer can
    /// restore them after the crash view.
    /// </summary>
    public float myTpsDistance, myTPSHeight;
    public SceneObject? NosBoosterSound;
    public SceneObject? AdNotAvailabePopUp;
    public int carId;
    /// <summary>The race's result is in: the first of complete and fail sets it, and later ones pay nothing.</summary>
    public bool fail;
    public bool finishes;
    public int controlNumb;
    public Transform? tempCam, targetPos;
    public Text? timeRewardTextComplete, coinRewardTextComplete, TotalRewradTextComplete;
    public int timeReward, coinRewrad, totalReward;
    public Text? timeRewardTextFail, coinRewardTextFail, TotalRewradTextFail;
    /// <summary>
    /// Handle of the latest boost routine, which NosUpPress stops.
    /// </summary>
    public Routine? myNos;
    public bool isNos;

    /// <summary>
    /// True once the cutscene has handed over to the race. Scheduled hand-overs that arrive later (a second
    /// cutscene car, a skip tap after the crash) find it set and do nothing, so the set-up and countdown run once.
    /// </summary>
    public bool cutSceneOver;

    /// <summary>The race as the menu chose it; the scene falls back to race 1 when entered some other way.</summary>
    private int N => GameLimits.IsRace(MainmenuRacing.Instance?.levelsNo ?? 0) ? MainmenuRacing.Instance!.levelsNo : LevelNo;

    /// <summary>
    /// Built anew on each read, so it uses whatever ads object exists at that moment.
    /// </summary>
    private BannerCalls Ads => new(AdsController.Instance);

    protected override void OnEnable()
    {
        int chosen = MainmenuRacing.Instance?.levelsNo ?? 0;
        if (!GameLimits.IsRace(chosen)) Engine.Log.Info($"GameManager: no race chosen ({chosen}); racing race 1");
        // An invalid or missing choice becomes race 1, so the code after this can index with
        // LevelNo - 1 without going below zero.
        LevelNo = GameLimits.IsRace(chosen) ? chosen : 1;
        ApplyMusicPreference();
        // Inactive children are searched too, since the controls may still be hidden before the
        // race; the scene's own wiring stays if none is found.
        mobileButtons = dashboardCanvas?.GetComponentInChildren<DrivingControls>(includeInactive: true) ?? mobileButtons;
    }

    /// <summary>
    /// A stored 0 plays the current clip and 1 stops it; any other value leaves the music as it is.
    /// </summary>
    private void ApplyMusicPreference()
    {
        if (GPmusic == null) return;
        int music = Engine.Prefs.GetInt(PrefKeys.Music);
        if (music == 0) GPmusic.Play();
        else if (music == 1) GPmusic.Stop();
    }

    // A race left for the menu must not stay reachable through the singleton (and its meshes on the GPU with it).
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override void Start()
    {
        Instance = this;
        Ads.Hide(BannerSlots.MenuFirst);
        Ads.Hide(BannerSlots.MenuSecond);
        Ads.Show(BannerSlots.Gameplay);
        Time.TimeScale = 1f;
        dashboardDisplay = dashboardCanvas?.GetComponentInChildren<Dashboard>(includeInactive: true) ?? dashboardDisplay;
        cameraFollow = vehicleCamera?.GetComponent<FollowCamera>() ?? cameraFollow;
        if (cameraFollow != null)
        {
            myTpsDistance = cameraFollow.Distance;
            myTPSHeight = cameraFollow.Height;
        }
        carId = MainMenuController.carNumber;
        ActivePlayer = GameLimits.IsVehicle(carId) && carId < Buggies.Length ? Buggies[carId] : Buggies.FirstOrDefault();
        // The loading screen's advert can still be up: a race started under it would be half over when it closes.
        if (AdvertUp) StartRoutine(BeginAfterAdvert());
        else BeginRace();
        ApplyMusicPreference();
        ApplyControlType(Engine.Prefs.GetInt(PrefKeys.ControlType));
    }

    /// <summary>True while a full-screen advert covers the race.</summary>
    public bool AdvertUp => AdsPlatform.Of(Engine).Showing != null;

    private IEnumerator BeginAfterAdvert()
    {
        yield return Wait.Until(() => !AdvertUp);
        BeginRace();
        ApplyMusicPreference();
    }

    // The start cutscene of races 1 to 3, or straight to the level and the countdown.
    private void BeginRace()
    {
        if (LevelNo >= 1 && LevelNo <= 3 && StartCutScene?.GetChild(LevelNo - 1) is { } cut)
        {
            if (GPmusic != null) GPmusic.Clip = CutsceneClip;
            cut.SetActive(true);
        }
        else skipCutScene();
    }

    /// <summary>
    /// Maps the stored number to a scheme in the same way as ChangeControl; a number outside 0 to 2
    /// leaves the current scheme alone.
    /// </summary>
    private void ApplyControlType(int type)
    {
        var settings = VehicleSettings.Of(Engine);
        switch (type)
        {
            case 0: settings.SetControlScheme((int)MobileControlScheme.TouchScreen); break;
            case 1: settings.SetControlScheme((int)MobileControlScheme.SteeringWheel); break;
            case 2: settings.SetControlScheme((int)MobileControlScheme.Gyro); break;
        }
    }

    /// <summary>Ends the start cutscene and starts the race: the level, the vehicle, the countdown. Runs once a race.</summary>
    public void skipCutScene()
    {
        if (cutSceneOver) return;
        cutSceneOver = true;
        // A skip in the hurdle crash's slow motion comes before the crash's own hand-over, which would have restored it.
        if (PausePanel == null || !PausePanel.ActiveSelf) Time.TimeScale = 1f;
        if (GPmusic != null)
        {
            GPmusic.Clip = GPMusicCllip;
            if (Engine.Prefs.GetInt(PrefKeys.Music) == 0) GPmusic.Play();
        }
        StartCutScene?.SetActive(false);
        skipCutSceneButton?.SetActive(false);
        vehicleCamera?.SetActive(true);
        ActivePlayer?.SetActive(true);
        selectLevel();
        tempStartCounting = StartRoutine(StratCounting());
    }

    /// <summary>
    /// Hands the ads object two callbacks, one that skips and one that shows the pop-up. Without an
    /// ads object the tap does nothing and the cutscene runs on.
    /// </summary>
    public void watchVideoForSkip() => AdsController.Instance?.ShowRewardedAd_Admob(skipCutScene, AdNotAvailable);

    public void AdNotAvailable() => AdNotAvailabePopUp?.SetActive(true);

    /// <summary>
    /// Leaves just this race's level active. If the race has no level, it returns with all of them
    /// off and the camera's target unchanged.
    /// </summary>
    public void selectLevel()
    {
        foreach (var l in Levels) l?.SetActive(false);
        var level = LevelNo >= 1 && LevelNo <= Levels.Length ? Levels[LevelNo - 1] : null;
        if (level == null) return;
        level.SetActive(true);
        CutSceneobject = level.GetChild(0);
        var cams = CutSceneobject?.GetChild(0);
        cam1 = cams?.GetChild(0);
        cam2 = cams?.GetChild(1);
        cam3 = cams?.GetChild(2);
        if (LevelNo != 1 && LevelNo <= PlayerPos.Length && PlayerPos[LevelNo - 1] is { } start && ActivePlayer != null)
            PlaceAt(ActivePlayer, start);
        // Done after the vehicle is placed, so that the camera snaps to the new position and not
        // the old one.
        if (cameraFollow != null && ActivePlayer != null) { cameraFollow.Target = ActivePlayer.Transform; cameraFollow.Snap(); }
    }

    /// <summary>
    /// A simulated body is moved through the physics and loses its speed and spin, so it does not
    /// start the race still moving; otherwise the transform is written directly.
    /// </summary>
    private static void PlaceAt(SceneObject obj, Transform at)
    {
        var body = obj.GetComponent<Body>();
        if (body != null && body.IsSimulated)
        {
            body.Teleport(at.Position, at.Rotation);
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
        }
        else
        {
            obj.Transform.Position = at.Position;
            obj.Transform.Rotation = at.Rotation;
        }
    }

    /// <summary>Countdown seconds of game time: the panel, then three, two, one, then Go until the release.</summary>
    public const float PanelWait = 0.5f, CaptionWait = 1.2f, GoWait = 2f;

    /// <summary>
    /// Go appears after 0.5 + 3 × 1.2 = 4.1 s and the release follows 2 s later, at 6.1 s. These
    /// are game seconds, so a pause holds the countdown.
    /// </summary>
    public IEnumerator StratCounting()
    {
        goPanel?.SetActive(true);
        yield return Wait.Seconds(PanelWait);
        cam1?.SetActive(true);
        three?.SetActive(true);
        yield return Wait.Seconds(CaptionWait);
        cam1?.SetActive(false);
        cam2?.SetActive(true);
        three?.SetActive(false);
        two?.SetActive(true);
        yield return Wait.Seconds(CaptionWait);
        cam2?.SetActive(false);
        cam3?.SetActive(true);
        two?.SetActive(false);
        One?.SetActive(true);
        yield return Wait.Seconds(CaptionWait);
        // Also takes cam3 out, since it sits beneath this object, leaving the view to the vehicle
        // camera.
        CutSceneobject?.SetActive(false);
        vehicleCamera?.SetActive(true);
        One?.SetActive(false);
        Go?.SetActive(true);
        // The camera is the first child of the first child of vehicleCamera; LerpCamera and
        // PlayerScript rely on the same layout.
        var cam = vehicleCamera?.GetChild(0)?.GetChild(0)?.GetComponent<Camera>();
        if (cam != null) cam.Enabled = true;
        yield return Wait.Seconds(GoWait);
        ReadyToGo();
        StopRoutine(tempStartCounting);
    }

    /// <summary>
    /// The player is released by showing the driving controls, the opponents by making their
    /// controllers controllable.
    /// </summary>
    public void ReadyToGo()
    {
        goPanel?.SetActive(false);
        drivingControls?.SetActive(true);
        if (dashboardDisplay != null) dashboardDisplay.DisplayMode = DashboardDisplayMode.Full;
        foreach (var enemy in Enemies())
            if (enemy.GetComponent<VehicleController>() is { } v) v.Controllable = true;
    }

    /// <summary>This race's opponents as they are listed (entries may be empty); none when the race has no list.</summary>
    public IReadOnlyList<SceneObject?> OpponentList()
    {
        int i = N - 1;
        if (i < 0 || i >= _enemyCounts.Length || _enemyCounts[i] == null) return Array.Empty<SceneObject?>();
        return _enemyCounts[i].myEnemies;
    }

    /// <summary>The opponents of this race.</summary>
    public IEnumerable<SceneObject> Enemies()
    {
        // Runs as the caller loops, and passes over the empty entries that OpponentList keeps.
        int i = N - 1;
        if (i < 0 || i >= _enemyCounts.Length || _enemyCounts[i] == null) yield break;
        foreach (var e in _enemyCounts[i].myEnemies) if (e != null) yield return e;
    }

    // ---- finish ----

    /// <summary>Seconds of game time the camera takes to reach the finish view, and the wait before the result.</summary>
    public const float FinishMoveSeconds = 1f, ResultDelay = 5f;

    public void LerpCamera()
    {
        drivingControls?.SetActive(false);
        targetPos = ActivePlayer?.GetComponent<PlayerScript>()?.finalCamPostion?.Transform;
        tempCam = vehicleCamera?.GetChild(0)?.GetChild(0)?.Transform;
        if (tempCam == null || targetPos == null || ActivePlayer == null) { onMoveComplete(); return; }
        FinishView.Clear(ActivePlayer, targetPos);
        tempCam.Owner.SetParent(ActivePlayer, keepWorldPose: true);
        Platform.Tweens.Tweens.Move(tempCam.Owner, targetPos.Position, FinishMoveSeconds).OnComplete(onMoveComplete);
        Platform.Tweens.Tweens.Rotate(tempCam.Owner, targetPos.Rotation, FinishMoveSeconds).OnComplete(onMoveComplete);
    }

    public void onMoveComplete()
    {
        if (isVictory && GPmusic != null)
        {
            GPmusic.Clip = GameOverClip;
            GPmusic.Volume = 3f;
            GPmusic.Play();
            levelCompleteClapping?.Play();
        }
        // Scheduled by name, for a loss as well as a win, so waitFor has to stay a method without
        // parameters.
        Invoke(nameof(waitFor), ResultDelay);
    }

    public void waitFor()
    {
        if (isVictory) LevelComplete();
        else LevelFail();
    }

    public void PlayFinishParticles()
    {
        int i = LevelNo - 1;
        if (i >= 0 && i < Levels.Length) Levels[i]?.GetChild(1)?.GetChild(3)?.SetActive(true);
        vehicleCamera?.GetChild(0)?.GetChild(0)?.GetChild(0)?.SetActive(true);
    }

    public void LevelComplete()
    {
        Time.TimeScale = 1f;
        if (fail) return;
        fail = true;
        ScoreCalculationonComplete();
        int n = N;
        int stored = Engine.Prefs.GetInt(PrefKeys.LevelsRacing);
        if (stored < n + 1 && stored < GameLimits.RaceCount) Engine.Prefs.SetInt(PrefKeys.LevelsRacing, stored + 1);
        AdsController.Instance?.ShowInterstitialAd_Admob();
        completePanel?.SetActive(true);
    }

    public void LevelFail()
    {
        Time.TimeScale = 1f;
        if (fail) return;
        fail = true;
        ScoreCalculationonFail();
        AdsController.Instance?.ShowInterstitialAd_Admob();
        FailPanel?.SetActive(true);
    }

    /// <summary>
    /// Race 4 pays 300 × 4 + 150 = 1350 coins.
    /// </summary>
    public void ScoreCalculationonComplete()
    {
        timeReward = 150;
        coinRewrad = 300 * N;
        totalReward = coinRewrad + timeReward;
        Pay(timeRewardTextComplete, coinRewardTextComplete, TotalRewradTextComplete);
    }

    /// <summary>
    /// A lost race still pays, without the time part: race 4 gives 50 × 4 = 200 coins.
    /// </summary>
    public void ScoreCalculationonFail()
    {
        timeReward = 0;
        coinRewrad = 50 * N;
        totalReward = coinRewrad;
        Pay(timeRewardTextFail, coinRewardTextFail, TotalRewradTextFail);
    }

    /// <summary>
    /// The caller must set the three reward fields first. Each call adds totalReward to the saved
    /// coins, so protection against paying twice lies with the fail check in LevelComplete and
    /// LevelFail.
    /// </summary>
    private void Pay(Text? time, Text? coins, Text? total)
    {
        Engine.Prefs.SetInt(PrefKeys.Coins, Engine.Prefs.GetInt(PrefKeys.Coins) + totalReward);
        if (time != null) time.Value = timeReward.ToString(CultureInfo.InvariantCulture);
        if (coins != null) coins.Value = coinRewrad.ToString(CultureInfo.InvariantCulture);
        if (total != null) total.Value = totalReward.ToString(CultureInfo.InvariantCulture);
    }

    // ---- buttons ----

    public void pauseButton()
    {
        AdsController.Instance?.ShowInterstitialAd_Admob();
        if (dashboardDisplay != null) dashboardDisplay.DisplayMode = DashboardDisplayMode.Off;
        PausePanel?.SetActive(true);
        // Stops game time, and with it the countdown, a running boost's wait and the delay before
        // the result.
        Time.TimeScale = 0f;
    }

    /// <summary>
    /// Leaves the dashboard off; ResumeDriving is the one that brings it back.
    /// </summary>
    public void Resume()
    {
        PausePanel?.SetActive(false);
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// What the scene's resume controls (the button and the pause key) do: resume, and give the dashboard back that
    /// the pause switched off while the race is being driven.
    /// </summary>
    public void ResumeDriving()
    {
        Resume();
        // ReadyToGo shows these controls and LerpCamera hides them, so their being active stands
        // for driving; a pause after the finish does not bring the dashboard back.
        if (dashboardDisplay != null && drivingControls != null && drivingControls.ActiveInHierarchy)
            dashboardDisplay.DisplayMode = DashboardDisplayMode.Full;
    }

    public void HomeButton()
    {
        Ads.Hide(BannerSlots.Gameplay);
        Ads.Hide(BannerSlots.Square);
        AdsController.Instance?.ShowInterstitialAd_Admob();
        Engine.Scenes.LoadScene(GameScenes.MainMenu);
    }

    /// <summary>
    /// The menu's chosen race is not touched, so the reloaded scene runs the same race again.
    /// </summary>
    public void RestartButton()
    {
        Ads.Hide(BannerSlots.Gameplay);
        Ads.Hide(BannerSlots.Square);
        AdsController.Instance?.ShowInterstitialAd_Admob();
        Engine.Scenes.LoadScene(GameScenes.Racing);
    }

    public void Next()
    {
        Ads.Hide(BannerSlots.Gameplay);
        Ads.Hide(BannerSlots.Square);
        int n = N;
        if (n < GameLimits.RaceCount)
        {
            if (MainmenuRacing.Instance != null) MainmenuRacing.Instance.levelsNo = n + 1;
            Engine.Scenes.LoadScene(Engine.Scenes.ActiveSceneIndex);
        }
        else if (n == GameLimits.RaceCount) Engine.Scenes.LoadScene(GameScenes.MainMenuName);
    }

    /// <summary>
    /// Steps through touch, wheel and gyro and back to touch, saving the choice for the next Start.
    /// A stored -1 counts as not yet on the cycle and goes to touch.
    /// </summary>
    public void ChangeControl()
    {
        int c = Engine.Prefs.GetInt(PrefKeys.ControlType);
        controlNumb = c + 1;
        var settings = VehicleSettings.Of(Engine);
        switch (c)
        {
            case 0:
                Engine.Prefs.SetInt(PrefKeys.ControlType, 1);
                settings.SetControlScheme((int)MobileControlScheme.SteeringWheel);
                break;
            case 1:
                Engine.Prefs.SetInt(PrefKeys.ControlType, 2);
                settings.SetControlScheme((int)MobileControlScheme.Gyro);
                break;
            case 2:
                Engine.Prefs.SetInt(PrefKeys.ControlType, 0);
                controlNumb = 0;
                settings.SetControlScheme((int)MobileControlScheme.TouchScreen);
                break;
            case -1:
                Engine.Prefs.SetInt(PrefKeys.ControlType, 0);
                settings.SetControlScheme((int)MobileControlScheme.TouchScreen);
                break;
        }
    }

    public void Respawn()
    {
        GetComponent<Offroad.Game.Replays.RunRecorder>()?.Note(Offroad.Game.Replays.RunAction.Respawn);
        ActivePlayer?.GetComponent<VehicleController>()?.resetTovek();
    }

    /// <summary>Back onto the racing line where the car left it, after a short fade (the upright reset stays <see cref="Respawn"/>).</summary>
    public void BackToTrack() => GetComponent<TrackReturn>()?.Begin();

    // ---- opponents ----

    public void StopAllEnemies()
    {
        foreach (var e in Enemies())
        {
            var v = e.GetComponent<VehicleController>();
            if (v == null) continue;
            v.Controllable = false;
            // The drag is also a signal: above 1, OpponentRecovery no longer puts the car back on
            // its line and RaceAutopilot ignores it as traffic. A value of 1 or less here would
            // undo both.
            if (v.Body != null) v.Body.Drag = 5f;
            v.KillEngine();
        }
    }

    /// <summary>Follow distance and height of the wide look at a crash, metres.</summary>
    public const float SlomoDistance = 12.72f, SlomoHeight = 4.91f;

    /// <summary>
    /// Changes just the view, not the speed of time. The normal values come from Start, so a second
    /// crash during the wide view cannot save the wide one as normal.
    /// </summary>
    public void SlomoEffect()
    {
        if (cameraFollow != null)
        {
            cameraFollow.Distance = SlomoDistance;
            cameraFollow.Height = SlomoHeight;
        }
        Invoke(nameof(backToPlayer), 1f);
    }

    public void backToPlayer()
    {
        if (cameraFollow != null)
        {
            cameraFollow.Distance = myTpsDistance;
            cameraFollow.Height = myTPSHeight;
        }
        // Ends any slow motion that was set elsewhere for the crash.
        Time.TimeScale = 1f;
    }

    /// <summary>Banner calls that do nothing when the scene runs without the ads object.</summary>
    private readonly struct BannerCalls(AdsController? ads)
    {
        public void Show(int slot) => ads?.ShowBannerAd_Admob(slot);
        public void Hide(int slot) => ads?.HideBannerAd_Admob(slot);
    }
}
