using System.Globalization;
using System.Text;
using Offroad.Platform.Core;

namespace Offroad.Platform.Ui;

/// <summary>A single-line text input. It edits and counts whole characters as the player sees them (grapheme clusters).</summary>
public sealed class InputField : Selectable
{
    private string _text = "";

    /// <summary>Characters as the player sees them: an emoji with its modifiers, a flag or a family counts one. 0: no limit.</summary>
    public int CharacterLimit { get; set; }
    public string Placeholder { get; set; } = "";

    public event Action<string>? ValueChanged;
    public event Action<string>? EndEdit;

    public string Text
    {
        get => _text;
        set
        {
            var v = WholeText(value ?? "");
            if (CharacterLimit > 0 && new StringInfo(v).LengthInTextElements > CharacterLimit)
                v = new StringInfo(v).SubstringByTextElements(0, CharacterLimit);
            if (v == _text) return;
            _text = v;
            try { ValueChanged?.Invoke(v); }
            catch (Exception e) { Engine.ReportException(e, $"text change of {SceneObject.Name}"); }
        }
    }

    /// <summary>TEXT without its last character as the player sees it (Backspace).</summary>
    public static string WithoutLastCharacter(string text)
    {
        if (text.Length == 0) return text;
        var starts = StringInfo.ParseCombiningCharacters(text);
        return text[..starts[^1]];
    }

    /// <summary>TEXT without half surrogate pairs: what cannot be shown or saved is never held.</summary>
    private static string WholeText(string text)
    {
        if (!text.AsSpan().ContainsAnyInRange('\ud800', '\udfff')) return text;
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) sb.Append(text[i]).Append(text[++i]);
            else if (!char.IsSurrogate(text[i])) sb.Append(text[i]);
        }
        return sb.ToString();
    }

    internal void RaiseEndEdit()
    {
        try { EndEdit?.Invoke(_text); }
        catch (Exception e) { Engine.ReportException(e, $"end edit of {SceneObject.Name}"); }
    }
}
