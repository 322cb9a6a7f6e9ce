/*
 * Gives lifecycle tests a component that logs its own callbacks, so the order of steps can be
 * compared as a plain list of strings.
 */
using Offroad.Platform.Core;

namespace Offroad.Platform.Tests.Support;

/// <summary>Writes each lifecycle step it receives into a shared journal as "label:Step".</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Each recorder starts with its own list; order across several components shows only after a
    /// test assigns the same list to them.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "";
    public Action<Recorder>? OnAwake { get; set; }
    public Action<Recorder>? OnUpdate { get; set; }
    public Action<Recorder>? OnStart { get; set; }

    private void Note(string step) => Journal.Add($"{Label}:{step}");

    /// <summary>
    /// The step is noted before the hook runs, so whatever the hook sets off is journalled after
    /// it.
    /// </summary>
    protected override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() { Note("Start"); OnStart?.Invoke(this); }
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
