using Offroad.Platform.Core;

namespace Offroad.Game.Replays;

/// <summary>What the next race or level is asked to do with runs: verify one, show one, or race the ghost once.</summary>
public sealed class ReplaySession : EngineSystem
{
    private ReplaySession(Engine engine) : base(engine) { }

    public static ReplaySession Of(Engine engine) => engine.GetSystem(e => new ReplaySession(e));

    /// <summary>A run whose inputs drive the next one, headless, keeping nothing (--verify-replay).</summary>
    public RunRecord? Verify { get; set; }

    /// <summary>A run to watch in the replay viewer.</summary>
    public RunRecord? Watch { get; set; }

    /// <summary>The next run shows the ghost whatever the option says (RACE YOUR GHOST); used once.</summary>
    public bool GhostOnce { get; set; }
}
