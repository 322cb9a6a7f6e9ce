using System.Collections;
using Offroad.Game.Ads;
using Offroad.Game.Menu;
using Offroad.Platform.Core;
using Offroad.Platform.Timing;
using Offroad.Platform.Ui;

namespace Offroad.Game.Story;

/// <summary>
/// Opens each story level with its start shots and instruction panel and hands the vehicle to the player; plays
/// a level's mid cutscene and the short notice on demand; skips by rewarded advert. What each level's sequences do
/// comes from its record.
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
    /// <summary>The story's levels, level N at entry N - 1: what each level's sequences do.</summary>
    public IReadOnlyList<LevelRecord> LevelRecords = Array.Empty<LevelRecord>();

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
    private static void Music() => GameManagerController.Instance?.setGPMusicClip();
    private static void Set(List<SceneObject> list, int i, bool on)
    {
        if (i >= 0 && i < list.Count) list[i].SetActive(on);
    }

    /// <summary>The record of the level being played, or null outside the story's levels.</summary>
    private LevelRecord? Record => LevelRecord.Find(LevelRecords, MainMenuController.levelNo);

    // The shots of KIND that STEPS switch on.
    private static IEnumerable<int> Shots(IReadOnlyList<CutStep>? steps, CutThing kind) =>
        steps?.Where(s => s.Op == CutOp.On && s.Thing == kind).Select(s => s.Index) ?? Enumerable.Empty<int>();

    // ---------------------------------------------------------------- start sequence

    /// <summary>The start sequence of the level being played, from its record; a level without one does nothing.</summary>
    public IEnumerator SceneLoader()
    {
        var steps = Record?.Opening;
        if (steps == null) yield break;
        foreach (var wait in CutSteps.Run(steps, s => CutSteps.Apply(s, this))) yield return wait;
    }

    // ---------------------------------------------------------------- notice and mid cutscenes

    /// <summary>The short notice: 3.5 s of the notice panel.</summary>
    public IEnumerator MidLoadScene()
    {
        ParentInst3?.SetActive(true);
        yield return Wait.Seconds(3.5f);
        ParentInst3?.SetActive(false);
    }

    /// <summary>The mid cutscene of the level being played, from its record; a level without one does nothing.</summary>
    public IEnumerator MidLoadScene2()
    {
        var steps = Record?.Mid;
        if (steps is not { Count: > 0 }) yield break;
        _mids++;
        foreach (var wait in CutSteps.Run(steps, s => CutSteps.Apply(s, this))) yield return wait;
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
        var record = Record;
        if (mid) EndMidCutscene(record);
        Music();
        if (record == null) return;
        HideLevelShots(record, startShots: true);
        foreach (var shot in StartCutScene) shot.SetActive(false);
        fuel?.SetActive(false);
        LC?.startButton?.SetActive(true);
        Camera(true);
    }

    /// <summary>The advert's skip was paid for (the run's recording keeps it).</summary>
    public event Action? Skipped;

    // The level's own shots: its mid cutscene's, and its start shots when asked.
    private void HideLevelShots(LevelRecord record, bool startShots)
    {
        if (startShots)
            foreach (int i in Shots(record.Opening, CutThing.StartShot)) Set(StartCutScene, i, false);
        foreach (int i in Shots(record.Mid, CutThing.MidShot)) Set(MidCutScene, i, false);
    }

    // What a mid cutscene's own end would have done: its panel goes, what it played is paused, what it muted sounds
    // again, and the vehicle is let go.
    private void EndMidCutscene(LevelRecord? record)
    {
        ParentInst2?.SetActive(false);
        foreach (var step in record?.Mid ?? Array.Empty<CutStep>())
        {
            if (step.Op == CutOp.Wait) break;
            if (step.Op == CutOp.Play) CutSteps.Source(step.Sound)?.Pause();
            else if (step.Op == CutOp.Mute && CutSteps.Source(step.Sound) is { } muted) muted.Enabled = true;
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

    /// <summary>The free skip takes down the start panel, the level's mid shot and, where the level offers it, the start shots.</summary>
    internal void HideForFreeSkip()
    {
        ParentInst?.SetActive(false);
        if (Record is { } record) HideLevelShots(record, startShots: record.FreeSkip);
    }
}
