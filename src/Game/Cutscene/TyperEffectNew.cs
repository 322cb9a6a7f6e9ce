using System.Collections;
using Offroad.Platform.Audio;
using Offroad.Platform.Core;

namespace Offroad.Game.Cutscene;

/// <summary>Types one fixed statement every time its object is shown, so a panel shown again types again.</summary>
public sealed class TyperEffectNew : Component
{
    public float delay = 0.1f;
    public string LevelStatement = "";
    public string currentText = "";
    public AudioSource? typeweriter;
    public static TyperEffectNew? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly EngineLocal<TyperEffectNew?> InstanceSlot = new();

    protected override void Awake() => instance = this;

    // A level left for the menu must not stay reachable through the singleton.
    protected override void OnDestroy() { if (instance == this) instance = null; }

    protected override void OnEnable() => StartRoutine(ShowText(LevelStatement));

    public IEnumerator ShowText(string CurrentStatement) =>
        Typewriter.Type(this, CurrentStatement, delay, typeweriter, s => currentText = s);
}
