using Offroad.Platform.Core;

namespace Offroad.Platform.Ui;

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
