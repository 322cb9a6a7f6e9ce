using System.Numerics;

namespace Offroad.Game.Content;

/// <summary>
/// Where a widget sits inside its parent, in canvas units: an anchor (fractions of the parent, 0,0 top left),
/// an offset of the widget's centre from that anchor, and a size. <c>Place.Center(0, 40, 300, 60)</c> reads as
/// "centred, 40 below the middle, 300 by 60".
/// </summary>
public readonly record struct Place(Vector2 Anchor, Vector2 Offset, Vector2 Size)
{
    public static Place At(float anchorX, float anchorY, float x, float y, float width, float height) =>
        new(new Vector2(anchorX, anchorY), new Vector2(x, y), new Vector2(width, height));

    public static Place Center(float x, float y, float width, float height) => At(0.5f, 0.5f, x, y, width, height);
    public static Place Top(float x, float y, float width, float height) => At(0.5f, 0f, x, y, width, height);
    public static Place Bottom(float x, float y, float width, float height) => At(0.5f, 1f, x, y, width, height);
    public static Place Left(float x, float y, float width, float height) => At(0f, 0.5f, x, y, width, height);
    public static Place Right(float x, float y, float width, float height) => At(1f, 0.5f, x, y, width, height);
    public static Place TopLeft(float x, float y, float width, float height) => At(0f, 0f, x, y, width, height);
    public static Place TopRight(float x, float y, float width, float height) => At(1f, 0f, x, y, width, height);
    public static Place BottomLeft(float x, float y, float width, float height) => At(0f, 1f, x, y, width, height);
    public static Place BottomRight(float x, float y, float width, float height) => At(1f, 1f, x, y, width, height);
}
