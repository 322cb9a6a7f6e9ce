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
