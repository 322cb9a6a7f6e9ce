/*
 * Stores a field's text, cut to the character limit, and raises events on change and at the end of
 * editing, reporting handler exceptions instead of passing them to the caller.
 */
using Offroad.Platform.Core;

namespace Offroad.Platform.Ui;

/// <summary>A single-line text input.</summary>
public sealed class InputField : Selectable
{
    private string _text = "";

    /// <summary>0: no limit.</summary>
    public int CharacterLimit { get; set; }
    public string Placeholder { get; set; } = "";

    public event Action<string>? ValueChanged;
    public event Action<string>? EndEdit;

    public string Text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            // Compared after the cut, so typing past a full limit raises nothing.
            if (v == _text) return;
            _text = v;
            // The text is stored first, so handlers reading Text see the new value.
            try { ValueChanged?.Invoke(v); }
            catch (Exception e) { Engine.ReportException(e, $"text change of {SceneObject.Name}"); }
        }
    }

    internal void RaiseEndEdit()
    {
        try { EndEdit?.Invoke(_text); }
        catch (Exception e) { Engine.ReportException(e, $"end edit of {SceneObject.Name}"); }
    }
}
