using System.Collections;
using Offroad.Game.Ads;
using Offroad.Game.Menu;
using Offroad.Platform.Core;
using Offroad.Platform.Timing;
using Offroad.Platform.Ui;

namespace Offroad.Game.Story;

/// <summary>
/// Opens each story level with its start shots and instruction panel and hands the vehicle to the player; plays
/// the mid cutscenes of levels 1 to 6 and the short notice on demand; skips by rewarded advert.
/// </summary>
public sealed class CutSceneHandler : Component
{
    /// <summary>Set on the handler's first frame.</summary>
    public static CutSceneHandler? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly EngineLocal<CutSceneHandler?> InstanceSlot = new();

    public List<SceneObject> StartCutScene = new();
    public List<SceneObject> MidCutScene = new();
    public List<SceneObject> EndCutScene = new();
    public List<SceneObject> playersScene = new();
    public Text? InstructionText;
    public SceneObject? ParentInst, ParentInst2, ParentInst3, RushInstruction;
    public Text? InstructionText2, InstructionText3;
    public SceneObject? Fuel, sskip, fuel, Ins8, AdNotAvailabePopUp;

    protected override void Awake()
    {
        if ((MainMenuController.Instance?.Mode ?? 0) == 1)
        {
            ParentInst?.SetActive(false);
            ParentInst2?.SetActive(false);
            ParentInst3?.SetActive(false);
        }
    }

    protected override void Start()
    {
        Instance = this;
        _sequence = StartRoutine(SceneLoader());
    }

    private Routine? _sequence;
    private int _mids;

    /// <summary>True while the start sequence or a mid cutscene of this handler runs (the skip is offered then).</summary>
    public bool InCutscene => _sequence is { IsRunning: true } || _mids > 0;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void load() => _sequence = StartRoutine(SceneLoader());
    public void MidScene() => StartRoutine(MidLoadScene());
    public void MidScene2() => StartRoutine(MidLoadScene2());

    public void CallCarController() => GameManagerController.Instance?.CompletePanel?.SetActive(true);

    public void ControlActive()
    {
        ParentInst?.SetActive(false);
        Controls(true);
        GameManagerController.Instance?.setGPMusicClip();
        Camera(true);
    }

    public void OKBtn() => ControlActive();

    public void WatchVideoForSkip() => AdsController.Instance?.ShowRewardedAd_Admob(skip, AdNotAvailable);

    public void AdNotAvailable() => AdNotAvailabePopUp?.SetActive(true);

    /// <summary>Closes the no-advert pop-up; the cutscene has gone on under it.</summary>
    public void ClosePopUp() => AdNotAvailabePopUp?.SetActive(false);

    // ---------------------------------------------------------------- helpers

    private static LevelController? LC => LevelController.Instance;
    private static void Controls(bool on) => LC?.DrivingControls?.SetActive(on);
    private static void Camera(bool on) => LC?.VehicleCamera?.SetActive(on);
    private static void Panel(bool on) => Instance?.ParentInst?.SetActive(on);
    private static void Music() => GameManagerController.Instance?.setGPMusicClip();
    private static void Set(List<SceneObject> list, int i, bool on)
    {
        if (i >= 0 && i < list.Count) list[i].SetActive(on);
    }
    private void S(int i, bool on) => Set(StartCutScene, i, on);
    private void M(int i, bool on) => Set(MidCutScene, i, on);
    private static Wait For(float seconds) => Wait.Seconds(seconds);

    // ---------------------------------------------------------------- start sequence

    /// <summary>The start sequence of the level being played; levels outside 1 to 10 do nothing.</summary>
    public IEnumerator SceneLoader()
    {
        int level = MainMenuController.levelNo;
        switch (level)
        {
            case 1:
                Controls(false); Camera(false); S(0, true);
                yield return For(6f);
                S(0, false); S(1, true);
                yield return For(17f);
                S(1, false); Camera(true); ParentInst?.SetActive(true);
                yield return For(4f);
                Controls(true); ParentInst?.SetActive(false); sskip?.SetActive(false); Music();
                break;
            case 2:
                Controls(false); ParentInst?.SetActive(true);
                yield return For(6f);
                ParentInst?.SetActive(false); Controls(true); Music(); Fuel?.SetActive(true);
                break;
            case 3:
                Controls(false); Camera(false); fuel?.SetActive(true); S(2, true);
                yield return For(5f);
                S(2, false); fuel?.SetActive(false); Camera(true); ParentInst?.SetActive(true);
                yield return For(6f);
                ParentInst?.SetActive(false); Music(); Controls(true);
                break;
            case 4:
                Controls(false); Camera(false); S(3, true);
                yield return For(7f);
                S(3, false); Camera(true); ParentInst?.SetActive(true);
                yield return For(4.5f);
                ParentInst?.SetActive(false); Music(); Controls(true);
                break;
            case 5:
                Controls(false); ParentInst?.SetActive(true);
                yield return For(6f);
                ParentInst?.SetActive(false); Music(); Controls(true);
                break;
            case 6:
                Controls(false); Camera(false); S(4, true);
                yield return For(4.5f);
                S(4, false); Camera(true); Music(); Controls(true);
                break;
            case 7:
                foreach (var w in TwoShots(5, 2f, 6, 3f, 3f)) yield return w;
                break;
            case 8:
                Controls(false); Camera(false); S(7, true);
                yield return For(4f);
                S(7, false); S(8, true);
                yield return For(3f);
                S(8, false); S(9, true);
                yield return For(4f);
                S(9, false); Camera(true); ParentInst?.SetActive(true);
                yield return For(8f);
                ParentInst?.SetActive(false); Music(); Controls(true);
                break;
            case 9:
                foreach (var w in TwoShots(10, 2.5f, 11, 4.5f, 8f)) yield return w;
                break;
            case 10:
                foreach (var w in TwoShots(12, 4.5f, 13, 3.5f, 8f)) yield return w;
                break;
        }
    }

    // Two shots, then the panel, then the hand-over (levels 7, 9 and 10).
    private IEnumerable<Wait> TwoShots(int first, float firstSeconds, int second, float secondSeconds, float panelSeconds)
    {
        Controls(false); Camera(false); S(first, true);
        yield return For(firstSeconds);
        S(first, false); S(second, true);
        yield return For(secondSeconds);
        S(second, false); Camera(true); ParentInst?.SetActive(true);
        yield return For(panelSeconds);
        ParentInst?.SetActive(false); Music(); Controls(true);
    }

    // ---------------------------------------------------------------- notice and mid cutscenes

    /// <summary>The short notice: 3.5 s of the notice panel.</summary>
    public IEnumerator MidLoadScene()
    {
        ParentInst3?.SetActive(true);
        yield return For(3.5f);
        ParentInst3?.SetActive(false);
    }

    /// <summary>The mid cutscene of the level being played; levels outside 1 to 6 do nothing.</summary>
    public IEnumerator MidLoadScene2()
    {
        var gm = GameManagerController.Instance;
        int level = MainMenuController.levelNo;
        if (level < 1 || level > 6) yield break;
        _mids++;
        switch (level)
        {
            case 1:
                gm?.cutScenemusic?.Play(); Controls(false); M(0, true); ParentInst2?.SetActive(true);
                yield return For(8f);
                ParentInst2?.SetActive(false); M(0, false); gm?.cutScenemusic?.Pause(); Music(); Controls(true);
                break;
            case 2:
                gm?.cutScenemusic?.Pause(); gm?.waterfall?.Play(); M(1, true); Controls(false); ParentInst2?.SetActive(true);
                yield return For(8f);
                ParentInst2?.SetActive(false); Music(); Controls(true); M(1, false); gm?.waterfall?.Pause();
                break;
            case 3:
                gm?.cutScenemusic?.Pause(); gm?.stones?.Play(); M(2, true); Controls(false); ParentInst2?.SetActive(true);
                yield return For(7f);
                ParentInst2?.SetActive(false); M(2, false); gm?.stones?.Pause(); Controls(true); Music();
                break;
            case 4:
                Controls(false); M(3, true); ParentInst2?.SetActive(true); gm?.cutScenemusic?.Play();
                yield return For(8f);
                ParentInst2?.SetActive(false); M(3, false); Controls(true); Music();
                break;
            case 5:
                if (gm?.cutScenemusic != null) gm.cutScenemusic.Enabled = false;
                gm?.bumbmusic?.Play(); gm?.fire?.SetActive(true); M(4, true); ParentInst2?.SetActive(true); Controls(false);
                if (InstructionText != null) InstructionText.Value = "Gas station is fired up and completly Destroy..!";
                yield return For(7.5f);
                ParentInst2?.SetActive(false); M(4, false);
                if (gm?.cutScenemusic != null) gm.cutScenemusic.Enabled = true;
                gm?.bumbmusic?.Pause(); Controls(true); Music();
                break;
            case 6:
                gm?.couple?.Play(); gm?.cutScenemusic?.Pause(); M(5, true); ParentInst2?.SetActive(true); Controls(false);
                yield return For(8f);
                ParentInst2?.SetActive(false); M(5, false); gm?.couple?.Pause(); Controls(true); Music();
                break;
        }
        _mids = Math.Max(0, _mids - 1);
    }

    // ---------------------------------------------------------------- skips

    /// <summary>
    /// The skip a rewarded advert pays for: ends every running cutscene of this handler and offers the start button.
    /// Unlike a bare hand-over it also takes down any start shot still showing (and level 3's cans), and gives the
    /// start button and camera in levels 7 to 10 too, so a skip there never leaves the player with no way to drive.
    /// </summary>
    public void skip()
    {
        Skipped?.Invoke();
        LC?.skipButton?.SetActive(false);
        ParentInst?.SetActive(false);
        bool mid = _mids > 0;
        StopAllRoutines();
        _mids = 0;
        int level = MainMenuController.levelNo;
        if (mid) EndMidCutscene(level);
        Music();
        if (level == 1) { S(0, false); S(1, false); M(0, false); }
        else if (level >= 2 && level <= 6) M(level - 1, false);
        if (level < 1 || level > 10) return;
        foreach (var shot in StartCutScene) shot.SetActive(false);
        fuel?.SetActive(false);
        LC?.startButton?.SetActive(true);
        Camera(true);
    }

    /// <summary>The advert's skip was paid for (the run's recording keeps it).</summary>
    public event Action? Skipped;

    // What a mid cutscene's own end would have done: its panel and its sounds go, and the vehicle is let go.
    private void EndMidCutscene(int level)
    {
        var gm = GameManagerController.Instance;
        ParentInst2?.SetActive(false);
        switch (level)
        {
            case 1: case 4: gm?.cutScenemusic?.Pause(); break;
            case 2: gm?.waterfall?.Pause(); break;
            case 3: gm?.stones?.Pause(); break;
            case 5:
                if (gm?.cutScenemusic != null) gm.cutScenemusic.Enabled = true;
                gm?.bumbmusic?.Pause();
                break;
            case 6: gm?.couple?.Pause(); break;
        }
        CarsController.Instance?.EndMidCutscene();
    }

    /// <summary>
    /// The free skip's share of the handler's work: the start sequence ends here, so it neither brings back a shot
    /// nor shows the panel later, and the gameplay music starts now.
    /// </summary>
    internal void EndStartSequence()
    {
        StopRoutine(_sequence);
        sskip?.SetActive(false);
        Music();
    }

    internal void HideForFreeSkip(int level)
    {
        ParentInst?.SetActive(false);
        if (level == 1) { S(0, false); S(1, false); M(0, false); }
        else if (level >= 2 && level <= 6) M(level - 1, false);
    }
}
