/*
 * Holds a text widget's content and style as plain settable data; setters neither validate nor
 * raise events, and no layout or drawing happens here.
 */
using Offroad.Platform.Core;

namespace Offroad.Platform.Ui;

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

    /// <summary>
    /// Interpolating or logging the widget therefore prints its content, not its type name.
    /// </summary>
    public override string ToString() => Value;
}
