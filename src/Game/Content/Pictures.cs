/*
 * Defines small pictures as a name plus a drawing callback, which receives a painter, the target
 * rectangle and a tint. The icons and faces take their measurements from the rectangle's centre
 * and shorter side, so they keep their proportions in any shape of rectangle, while flags stretch
 * to fill it. Later shapes cover earlier ones, so the order of the calls is part of each drawing.
 * Fixed colours pass through Mul so that the tint reaches every shape; the arrows have no colour
 * of their own and use the tint directly.
 */
using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content;

/// <summary>Pictures drawn in code: the coin, the padlock, arrows.</summary>
public static class Pictures
{
    public static readonly Picture Coin = new("Coin", (p, r, tint) =>
    {
        var c = r.Center;
        // In a 44 by 44 rectangle the radius is 22, the face inside the darker rim about 18, and
        // the upright bar about 5.3 by 19.8.
        float rad = MathF.Min(r.Width, r.Height) / 2f;
        p.FillCircle(c, rad, Mul(Rgba.FromBytes(190, 130, 20), tint));
        p.FillCircle(c, rad * 0.82f, Mul(Palette.Coin, tint));
        p.FillRect(new RectF(c.X - rad * 0.12f, c.Y - rad * 0.45f, rad * 0.24f, rad * 0.9f), Mul(Rgba.FromBytes(200, 140, 25), tint), rad * 0.1f);
    });

    /// <summary>A padlock shape, so locked levels read without relying on colour.</summary>
    public static readonly Picture Padlock = new("Padlock", (p, r, tint) =>
    {
        float s = MathF.Min(r.Width, r.Height);
        var c = r.Center;
        var body = new RectF(c.X - s * 0.32f, c.Y - s * 0.05f, s * 0.64f, s * 0.48f);
        // The shackle reaches down to 0.1 s below the centre, while the body starts 0.05 s above
        // it. Drawing the body afterwards hides the shackle's lower end.
        p.StrokeRect(new RectF(c.X - s * 0.2f, c.Y - s * 0.4f, s * 0.4f, s * 0.5f), Mul(Rgba.FromBytes(210, 210, 215), tint), s * 0.08f, s * 0.2f);
        p.FillRect(body, Mul(Rgba.FromBytes(230, 185, 60), tint), s * 0.06f);
        p.FillCircle(new Vector2(c.X, body.Y + body.Height * 0.45f), s * 0.06f, Mul(Rgba.FromBytes(60, 45, 20), tint));
    });

    public static readonly Picture ArrowLeft = Arrow("ArrowLeft", -1);
    public static readonly Picture ArrowRight = Arrow("ArrowRight", 1);

    /// <summary>
    /// DIR is 1 for right or -1 for left and mirrors the X offsets. In a 100 by 100 rectangle the
    /// tip is 40 from the centre, and the base is 24 behind it and 80 tall.
    /// </summary>
    private static Picture Arrow(string name, int dir) => new(name, (p, r, tint) =>
    {
        var c = r.Center;
        float s = MathF.Min(r.Width, r.Height) * 0.4f;
        var tip = new Vector2(c.X + dir * s, c.Y);
        var a = new Vector2(c.X - dir * s * 0.6f, c.Y - s);
        var b = new Vector2(c.X - dir * s * 0.6f, c.Y + s);
        // Mirroring reverses the order in which the corners run round the triangle, so the left
        // arrow swaps two of them to keep the same winding as the right one.
        if (dir < 0) p.FillTriangle(tip, b, a, tint); else p.FillTriangle(tip, a, b, tint);
    });

    /// <summary>Avatar faces: skin, hair and shirt colours differ.</summary>
    public static readonly IReadOnlyList<Picture> Avatars = new[]
    {
        Face("Avatar0", Rgba.FromBytes(241, 194, 160), Rgba.FromBytes(60, 40, 25), Rgba.FromBytes(40, 110, 200), longHair: false),
        Face("Avatar1", Rgba.FromBytes(198, 134, 90), Rgba.FromBytes(20, 20, 20), Rgba.FromBytes(200, 60, 60), longHair: true),
        Face("Avatar2", Rgba.FromBytes(120, 80, 50), Rgba.FromBytes(15, 10, 10), Rgba.FromBytes(60, 160, 90), longHair: false),
        Face("Avatar3", Rgba.FromBytes(250, 214, 180), Rgba.FromBytes(230, 190, 90), Rgba.FromBytes(150, 80, 190), longHair: true),
        Face("Avatar4", Rgba.FromBytes(224, 172, 120), Rgba.FromBytes(150, 60, 30), Rgba.FromBytes(245, 140, 40), longHair: false),
        Face("Avatar5", Rgba.FromBytes(90, 60, 40), Rgba.FromBytes(40, 30, 30), Rgba.FromBytes(30, 170, 190), longHair: true),
    };

    /// <summary>Flags: three stripes each, horizontal or vertical.</summary>
    public static readonly IReadOnlyList<Picture> Flags = new[]
    {
        Flag("Flag0", false, Rgba.FromBytes(255, 153, 51), Rgba.White, Rgba.FromBytes(19, 136, 8)),
        Flag("Flag1", true, Rgba.FromBytes(0, 85, 164), Rgba.White, Rgba.FromBytes(239, 65, 53)),
        Flag("Flag2", false, Rgba.Black, Rgba.FromBytes(221, 0, 0), Rgba.FromBytes(255, 206, 0)),
        Flag("Flag3", true, Rgba.FromBytes(0, 146, 70), Rgba.White, Rgba.FromBytes(206, 43, 55)),
        Flag("Flag4", false, Rgba.White, Rgba.FromBytes(0, 57, 166), Rgba.FromBytes(213, 43, 30)),
        Flag("Flag5", false, Rgba.FromBytes(0, 106, 78), Rgba.FromBytes(244, 42, 65), Rgba.FromBytes(0, 106, 78)),
    };

    /// <summary>
    /// Draws from back to front: backdrop, shirt, long hair, skin, fringe, then eyes and mouth.
    /// </summary>
    private static Picture Face(string name, Rgba skin, Rgba hair, Rgba shirt, bool longHair) => new(name, (p, r, tint) =>
    {
        float s = MathF.Min(r.Width, r.Height);
        var c = r.Center;
        p.FillCircle(c, s * 0.5f, Mul(Rgba.FromBytes(60, 66, 76), tint));
        p.FillRect(new RectF(c.X - s * 0.3f, c.Y + s * 0.2f, s * 0.6f, s * 0.26f), Mul(shirt, tint), s * 0.12f);
        // Must come before the skin circle, which covers its middle and leaves hair showing at the
        // sides and below.
        if (longHair) p.FillRect(new RectF(c.X - s * 0.25f, c.Y - s * 0.22f, s * 0.5f, s * 0.42f), Mul(hair, tint), s * 0.12f);
        p.FillCircle(new Vector2(c.X, c.Y - s * 0.06f), s * 0.22f, Mul(skin, tint));
        p.FillRect(new RectF(c.X - s * 0.23f, c.Y - s * 0.3f, s * 0.46f, s * 0.13f), Mul(hair, tint), s * 0.06f);
        p.FillCircle(new Vector2(c.X - s * 0.08f, c.Y - s * 0.07f), s * 0.025f, Mul(Rgba.Black, tint));
        p.FillCircle(new Vector2(c.X + s * 0.08f, c.Y - s * 0.07f), s * 0.025f, Mul(Rgba.Black, tint));
        p.FillRect(new RectF(c.X - s * 0.06f, c.Y + s * 0.04f, s * 0.12f, s * 0.025f), Mul(Rgba.FromBytes(150, 60, 60), tint));
    });

    /// <summary>
    /// VERTICAL lays the stripes A, B, C from left to right, otherwise they run from top to bottom.
    /// </summary>
    private static Picture Flag(string name, bool vertical, Rgba a, Rgba b, Rgba c) => new(name, (p, r, tint) =>
    {
        var cols = new[] { a, b, c };
        for (int i = 0; i < 3; i++)
        {
            // Each band is half a unit too long so that no gap shows where rounding would part two
            // stripes; the next band paints over the excess. At a width of 90 the bands start at
            // 0, 30 and 60 and are 30.5 wide.
            var band = vertical
                ? new RectF(r.X + r.Width * i / 3f, r.Y, r.Width / 3f + 0.5f, r.Height)
                : new RectF(r.X, r.Y + r.Height * i / 3f, r.Width, r.Height / 3f + 0.5f);
            p.FillRect(band, Mul(cols[i], tint));
        }
        p.StrokeRect(r, Mul(new Rgba(0, 0, 0, 0.5f), tint), 2f);
    });

    /// <summary>
    /// Multiplies channel by channel, opacity included: a tint of all ones changes nothing, and a
    /// tint with opacity 0.5 turns the flag outline's 0.5 into 0.25.
    /// </summary>
    private static Rgba Mul(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
