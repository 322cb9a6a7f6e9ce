using System.Numerics;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content;

/// <summary>Pictures drawn in code: the coin, the padlock, arrows.</summary>
public static class Pictures
{
    public static readonly Picture Coin = new("Coin", (p, r, tint) =>
    {
        var c = r.Center;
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
        p.StrokeRect(new RectF(c.X - s * 0.2f, c.Y - s * 0.4f, s * 0.4f, s * 0.5f), Mul(Rgba.FromBytes(210, 210, 215), tint), s * 0.08f, s * 0.2f);
        p.FillRect(body, Mul(Rgba.FromBytes(230, 185, 60), tint), s * 0.06f);
        p.FillCircle(new Vector2(c.X, body.Y + body.Height * 0.45f), s * 0.06f, Mul(Rgba.FromBytes(60, 45, 20), tint));
    });

    public static readonly Picture ArrowLeft = Arrow("ArrowLeft", -1);
    public static readonly Picture ArrowRight = Arrow("ArrowRight", 1);

    private static Picture Arrow(string name, int dir) => new(name, (p, r, tint) =>
    {
        var c = r.Center;
        float s = MathF.Min(r.Width, r.Height) * 0.4f;
        var tip = new Vector2(c.X + dir * s, c.Y);
        var a = new Vector2(c.X - dir * s * 0.6f, c.Y - s);
        var b = new Vector2(c.X - dir * s * 0.6f, c.Y + s);
        if (dir < 0) p.FillTriangle(tip, b, a, tint); else p.FillTriangle(tip, a, b, tint);
    });

    private static Rgba Mul(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
