using Offroad.Platform.Core;

namespace Offroad.Platform.Ui;

/// <summary>A picture drawn in code: a name for tests and a painter the desktop calls with the target rectangle.</summary>
public sealed class Picture
{
    public Picture(string name, Action<IUiPainter, RectF, Rgba>? paint = null)
    {
        Name = name;
        Paint = paint;
    }

    public string Name { get; }

    /// <summary>Draws the picture into a rectangle with a tint; null draws a plain tinted rectangle.</summary>
    public Action<IUiPainter, RectF, Rgba>? Paint { get; }

    public override string ToString() => Name;
}

/// <summary>Drawing primitives a picture may use; the desktop back end implements them.</summary>
public interface IUiPainter
{
    void FillRect(RectF r, Rgba colour, float cornerRadius = 0f);
    void StrokeRect(RectF r, Rgba colour, float thickness, float cornerRadius = 0f);
    void FillCircle(System.Numerics.Vector2 centre, float radius, Rgba colour);
    void FillTriangle(System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c, Rgba colour);
    void Line(System.Numerics.Vector2 a, System.Numerics.Vector2 b, float thickness, Rgba colour);
    void Text(string text, System.Numerics.Vector2 topLeft, float size, Rgba colour);
}

public enum FillMethod { Horizontal, Vertical, Radial }

/// <summary>A coloured rectangle or picture; its fill amount cuts it for bars and radial timers.</summary>
public sealed class Image : Component
{
    private float _fill = 1f;

    public Rgba Color { get; set; } = Rgba.White;
    public Picture? Picture { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 to 1; 1 draws all of it.</summary>
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }

    public float CornerRadius { get; set; }

    /// <summary>Draws a soft shadow beneath (panels).</summary>
    public bool Shadow { get; set; }

    /// <summary>Takes clicks (and so blocks what is below it).</summary>
    public bool RaycastTarget { get; set; } = true;
}

public enum TextAlign { Left, Center, Right }

/// <summary>A text widget.</summary>
public sealed class Text : Component
{
    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }
    /// <summary>Wraps long lines to the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    public override string ToString() => Value;
}

/// <summary>Something a player can select with the keyboard or gamepad: a button, slider or text input.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>Interactable here and in every canvas group above, on an active object.</summary>
    public bool IsInteractableInHierarchy => Interactable && IsActiveAndEnabled && CanvasGroup.InteractableAt(SceneObject);

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool IsFocused { get; internal set; }
}

/// <summary>A button: a player's click calls its listeners in order.</summary>
public sealed class Button : Selectable
{
    private readonly List<Action> _onClick = new();

    /// <summary>Operations called on click, as the scene wires them.</summary>
    public void AddListener(Action action) => _onClick.Add(action);

    public void RemoveAllListeners() => _onClick.Clear();

    public int ListenerCount => _onClick.Count;

    /// <summary>Clicks as a player would; a hidden or non-interactable button ignores it and says why.</summary>
    public bool TryClick(out string why)
    {
        if (!SceneObject.ActiveInHierarchy) { why = $"button {SceneObject.Name} is hidden"; return false; }
        if (!IsInteractableInHierarchy) { why = $"button {SceneObject.Name} is not interactable"; return false; }
        why = "";
        foreach (var a in _onClick.ToArray())
        {
            try { a(); }
            catch (Exception e) { Engine.ReportException(e, $"click of {SceneObject.Name}"); }
        }
        Clicked?.Invoke();
        return true;
    }

    public event Action? Clicked;
}

/// <summary>A horizontal slider from MinValue to MaxValue.</summary>
public sealed class Slider : Selectable
{
    private float _value;
    private float _min;
    private float _max = 1f;
    private bool _whole;

    // A new range or rounding applies to the value held now, as a player would see it move.
    public float MinValue { get => _min; set { _min = value; Value = _value; } }
    public float MaxValue { get => _max; set { _max = value; Value = _value; } }
    /// <summary>False draws the slider as a plain progress bar (loading screens).</summary>
    public bool ShowHandle { get; set; } = true;

    public bool WholeNumbers { get => _whole; set { _whole = value; Value = _value; } }

    /// <summary>Raised with the new value when it changes.</summary>
    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            float v = Clamp(value);
            if (v == _value) return;
            _value = v;
            try { ValueChanged?.Invoke(v); }
            catch (Exception e) { Engine.ReportException(e, $"value change of {SceneObject.Name}"); }
        }
    }

    /// <summary>Position of the value in the range, 0 to 1.</summary>
    public float Normalized
    {
        get => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + Math.Clamp(value, 0f, 1f) * (MaxValue - MinValue);
    }

    public void SetValueWithoutNotify(float value) => _value = Clamp(value);

    private float Clamp(float value)
    {
        if (!float.IsFinite(value)) value = MinValue;
        float v = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        return WholeNumbers ? MathF.Round(v) : v;
    }
}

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
            if (v == _text) return;
            _text = v;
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

/// <summary>Marks a panel's back action for Escape and the gamepad's B button (the topmost active one wins).</summary>
public sealed class BackAction : Component
{
    public Action? OnBack { get; set; }
    /// <summary>Higher wins when several are active.</summary>
    public int Priority { get; set; }
}
