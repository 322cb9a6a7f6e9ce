using System.Collections;
using Offroad.Platform.Audio;
using Offroad.Platform.Core;

namespace Offroad.Game.Cutscene;

/// <summary>A second typewriter for a second panel: the current level's statement, typed on its first frame.</summary>
public sealed class TypeEffect2 : Component
{
    public float delay = 0.1f;
    /// <summary>Level N's statement is entry N - 1.</summary>
    public List<string> LevelStatement = new();
    public string currentText = "";
    public AudioSource? typeweriter;
    /// <summary>Kept for the same shape as the first typewriter; nothing sets it.</summary>
    public static TypeWriterEffect? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly EngineLocal<TypeWriterEffect?> InstanceSlot = new();

    protected override void Start() => Typewriter.StartFor(this, LevelStatement, ShowText);

    public IEnumerator ShowText(string CurrentStatement) =>
        Typewriter.Type(this, CurrentStatement, delay, typeweriter, s => currentText = s);
}
