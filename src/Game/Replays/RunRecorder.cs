using System.Globalization;
using Offroad.Platform.Core;
using Offroad.Platform.Diagnostics;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Replays;

/// <summary>
/// Records the run from the hand-over to its end, every physics step: the inputs the player's vehicle drove with, the
/// one-press actions, the checkpoints' times, and every <see cref="RunRecord.SampleEvery"/> steps the poses of the
/// player and the other cars. At the end it keeps the run as the last, and as the best when it is the fastest finish.
/// Given a run to play back, it drives the vehicle with that run's inputs and actions instead (the verification).
/// The scene builder tells it, through delegates, who the player is and when the run starts and ends.
/// </summary>
public sealed class RunRecorder : Component
{
    public RunKind Kind = RunKind.Race;
    public int Number = 1;
    public int Vehicle;

    public Func<VehicleController?> PlayerOf = () => null;
    /// <summary>True once the player has the vehicle.</summary>
    public Func<bool> HandedOver = () => false;
    /// <summary>1 when the run has reached its end, -1 when it has failed, 0 while it goes on.</summary>
    public Func<int> EndOf = () => 0;
    /// <summary>The other cars to record, read at the hand-over (entries may be empty).</summary>
    public Func<IReadOnlyList<SceneObject?>> OthersOf = () => Array.Empty<SceneObject?>();
    public Func<bool> BoostingOf = () => false;
    /// <summary>The gas pedal is held; and how a played-back run holds it.</summary>
    public Func<bool> GasHeldOf = () => false;
    public Action<bool> HoldGas = _ => { };
    /// <summary>Takes the player's controls away when a recorded run drives instead.</summary>
    public Action StartPlayback = () => { };
    /// <summary>How a played-back action is done again.</summary>
    public Action<RunAction> Perform = _ => { };
    /// <summary>The checkpoints; one is passed when it goes from on to off.</summary>
    public SceneObject[] Checkpoints = Array.Empty<SceneObject>();

    /// <summary>This run, its buffers made ahead.</summary>
    public RunRecord Record = new();
    /// <summary>The best run, for the ghost and the split times; null when there is none.</summary>
    public RunRecord? Best;
    /// <summary>A run whose inputs drive this one, or null.</summary>
    public RunRecord? Playback;
    /// <summary>Keep the files and the best time at the end (off while verifying).</summary>
    public bool Saves = true;

    public bool Running { get; private set; }
    public bool Ended { get; private set; }
    /// <summary>Physics steps since the hand-over.</summary>
    public int Step { get; private set; }
    /// <summary>Physics steps since the scene's first.</summary>
    public int SceneStep { get; private set; }
    /// <summary>The run just ended set a new best (a first best counts).</summary>
    public bool NewBest { get; private set; }
    /// <summary>The best time before this run, milliseconds; 0 when there was none.</summary>
    public int OldBestMs { get; private set; }

    /// <summary>Seconds since the hand-over in physics steps.</summary>
    public float Seconds => Step * Record.StepSeconds;

    private IReadOnlyList<SceneObject?> _others = Array.Empty<SceneObject?>();
    private bool[] _passed = Array.Empty<bool>(), _seenOn = Array.Empty<bool>();
    private int _nextAction;
    private bool _engineWasOn;
    /// <summary>Actions before the hand-over, at their scene steps until it comes.</summary>
    private readonly List<StepAction> _lead = new(MaxLeadActions);
    private const int MaxLeadActions = 64;

    /// <summary>Makes the buffers ahead for SECONDS of a run with OTHERS other cars.</summary>
    public void Reserve(int others, float seconds) => Record = new RunRecord(others, seconds);

    protected override void Start()
    {
        _passed = new bool[Checkpoints.Length];
        _seenOn = new bool[Checkpoints.Length];
        OldBestMs = ReplayStore.BestMs(Engine, Kind, Number);
    }

    /// <summary>Notes a one-press action for the next physics step (before the hand-over, for the step of the scene).</summary>
    public void Note(RunAction action)
    {
        if (Ended) return;
        if (Running) { if (Record.Actions.Count < ReplayFile.MaxActions) Record.Actions.Add(new StepAction { Step = Step, Action = action }); }
        else if (_lead.Count < MaxLeadActions) _lead.Add(new StepAction { Step = SceneStep, Action = action });
    }

    protected override void FixedUpdate()
    {
        if (Ended) return;
        var player = PlayerOf();
        if (!Running)
        {
            if (player == null || !HandedOver()) { SceneStep++; return; }
            Begin();
        }
        SceneStep++;
        int end = EndOf();
        if (end != 0) { End(end > 0); return; }
        if (player == null) return;
        // The first touch of the gas turns the engine over from the driving controls, which a played-back run has not.
        if (player.EngineRunning && !_engineWasOn) Note(RunAction.EngineOn);
        _engineWasOn = player.EngineRunning;

        var settings = VehicleSettings.Of(Engine);
        if (Playback != null)
        {
            var given = Step < Playback.Inputs.Count ? Playback.Inputs[Step] : default;
            settings.PlayerInput = Replayed(given);
            HoldGas(given.GasHeld != 0);
        }
        var input = settings.PlayerInput;
        if (Step < ReplayFile.MaxSteps)
            Record.Inputs.Add(new StepInput
            {
                Throttle = input.Throttle, Steer = input.Steer, Brake = input.Brake,
                Handbrake = input.Handbrake ? (byte)1 : (byte)0, GasHeld = GasHeldOf() ? (byte)1 : (byte)0,
            });

        for (int i = 0; i < Checkpoints.Length; i++)
        {
            if (_passed[i]) continue;
            if (Checkpoints[i].ActiveInHierarchy) { _seenOn[i] = true; continue; }
            if (!_seenOn[i]) continue;
            _passed[i] = true;
            if (Record.SplitSteps.Count < ReplayFile.MaxSplits) Record.SplitSteps.Add(Step);
        }

        if (Step % Record.SampleEvery == 0 && Step < ReplayFile.MaxSteps) Sample(player);
        Step++;
    }

    // Actions come in the frame's update, as the player's did; inputs on the step, before the vehicles read them.
    // Before the hand-over the actions come at the scene's steps, so a level's opening runs as long as it did.
    protected override void Update()
    {
        if (Ended) return;
        if (Record.Frames.Count < ReplayFile.MaxFrames) Record.Frames.Add(Time.UnscaledDeltaTime);
        if (Playback == null) return;
        var actions = Playback.Actions;
        while (_nextAction < actions.Count && (Running ? actions[_nextAction].Step <= Step : actions[_nextAction].Step + Playback.LeadSteps <= SceneStep))
            Perform(actions[_nextAction++].Action);
    }

    private static VehicleInput Replayed(StepInput s) => new(s.Throttle, s.Steer, s.Brake, s.Handbrake != 0);

    private void Begin()
    {
        Running = true;
        Step = 0;
        if (Playback != null) StartPlayback();
        _others = OthersOf();
        Record.Clear(_others.Count);
        Record.LeadSteps = SceneStep;
        foreach (var a in _lead) Record.Actions.Add(new StepAction { Step = a.Step - SceneStep, Action = a.Action });
        _lead.Clear();
        _engineWasOn = PlayerOf()?.EngineRunning == true;
        Record.GameVersion = GameVersion.Text;
        Record.Kind = Kind;
        Record.Number = Number;
        Record.Vehicle = Vehicle;
        Record.Seed = Engine.Options.Seed;
        Record.StepSeconds = Offroad.Platform.Timing.GameClock.FixedStep;
        Record.Settings.Clear();
        Record.Settings.Add(new("fixedStep", Record.StepSeconds.ToString(CultureInfo.InvariantCulture)));
        Record.Settings.Add(new("fourByFour", PlayerOf()?.FourWheelDrive == true ? "on" : "off"));
    }

    private void Sample(VehicleController player)
    {
        var t = player.Transform;
        var wheels = player.Wheels;
        Record.Player.Add(new PlayerSample
        {
            Pose = CarPose.Of(t.Position, t.Rotation),
            SteerDegrees = (Half)(wheels.Count > 0 ? wheels[0].SteerAngle : 0f),
            SpinDegrees = (Half)(wheels.Count > 0 ? wheels[0].SpinAngle : 0f),
            SpeedKmh = (Half)player.SpeedKmh,
            Boosting = BoostingOf() ? (byte)1 : (byte)0,
        });
        for (int k = 0; k < Record.Others; k++)
        {
            var o = _others[k];
            // Nothing while it is not out (the tiger before its chase): the viewer hides it then.
            Record.OtherPoses.Add(o == null || !o.ActiveInHierarchy ? default : CarPose.Of(o.Transform.Position, o.Transform.Rotation));
        }
    }

    private void End(bool finished)
    {
        Ended = true;
        Running = false;
        Record.Finished = finished;
        Record.EndStep = Step;
        Record.TotalMs = Record.Ms(Step);
        Record.DateUtc = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
        if (Saves) Keep();
    }

    private void Keep()
    {
        NewBest = Record.Finished && (OldBestMs <= 0 || Record.TotalMs < OldBestMs);
        try
        {
            var last = ReplayStore.PathOf(Engine, Kind, Number, best: false);
            ReplayFile.Write(NewBest ? new[] { last, ReplayStore.PathOf(Engine, Kind, Number, best: true) } : new[] { last }, Record);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Info($"replay of {ReplayStore.Name(Kind, Number, NewBest)} not kept: {e.Message}");
        }
        if (NewBest) Engine.Prefs.SetInt(ReplayStore.BestKey(Kind, Number), Record.TotalMs);
    }

    /// <summary>The best run's time at checkpoint I, milliseconds, or -1 when it has none there.</summary>
    public int BestSplitMs(int i) => Best != null && i < Best.SplitSteps.Count ? Best.SplitMs(i) : -1;
}
