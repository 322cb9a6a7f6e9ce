using System.Numerics;

namespace Offroad.Platform.Core;

/// <summary>A rectangle on the virtual canvas: X right, Y down, in canvas pixels.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public Vector2 Size => new(Width, Height);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>This rectangle scaled by S around a pivot point.</summary>
    public RectF ScaledAround(Vector2 pivot, Vector2 s) =>
        new(pivot.X + (X - pivot.X) * s.X, pivot.Y + (Y - pivot.Y) * s.Y, Width * s.X, Height * s.Y);
}
