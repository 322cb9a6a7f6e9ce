using System.Collections;
using Offroad.Game.Menu;
using Offroad.Platform.Audio;
using Offroad.Platform.Core;
using Offroad.Platform.Timing;
using Offroad.Platform.Ui;

namespace Offroad.Game.Cutscene;

/// <summary>Types the current story level's statement into its own text, letter by letter with a tick, in real time.</summary>
public sealed class TypeWriterEffect : Component
{
    public float delay = 0.1f;
    /// <summary>Level N's statement is entry N - 1.</summary>
    public List<string> LevelStatement = new();
    public string currentText = "";
    public AudioSource? typeweriter;
    public static TypeWriterEffect? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly EngineLocal<TypeWriterEffect?> InstanceSlot = new();

    protected override void Awake() => instance = this;

    // A level left for the menu must not stay reachable through the singleton.
    protected override void OnDestroy() { if (instance == this) instance = null; }

    protected override void Start() => Typewriter.StartFor(this, LevelStatement, ShowText);

    public IEnumerator ShowText(string CurrentStatement) =>
        Typewriter.Type(this, CurrentStatement, delay, typeweriter, s => currentText = s);
}

/// <summary>The typing routine the three typewriters share.</summary>
internal static class Typewriter
{
    /// <summary>
    /// Starts typing entry levelNo - 1 of STATEMENTS. A level without an entry (free mode carries 0) types nothing:
    /// the text is left empty and silent rather than showing what the scene had in it.
    /// </summary>
    public static void StartFor(Component owner, List<string> statements, Func<string, IEnumerator> show)
    {
        int i = MainMenuController.levelNo - 1;
        if (i >= 0 && i < statements.Count) owner.StartRoutine(show(statements[i]));
        else if (owner.GetComponent<Text>() is { } text) text.Value = "";
    }

    public static IEnumerator Type(Component owner, string s, float delay, AudioSource? tick, Action<string> current)
    {
        var text = owner.GetComponent<Text>();
        for (int i = 0; i <= s.Length; i++)
        {
            tick?.Play();
            var shown = s[..i];
            current(shown);
            if (text != null) text.Value = shown;
            yield return Wait.RealSeconds(delay);
            tick?.Stop();
        }
    }
}
