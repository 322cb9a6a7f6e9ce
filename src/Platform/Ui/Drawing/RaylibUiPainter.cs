using System.Diagnostics;
using System.Numerics;
using Offroad.Platform.Core;
using Raylib_cs;

namespace Offroad.Platform.Ui.Drawing;

/// <summary>
/// Draws in canvas pixels on a window through Raylib: the 1280x720 canvas is scaled to fit the window and
/// centred (letterboxed). Every colour is multiplied by <see cref="Opacity"/> (canvas groups).
/// Text uses the system's sans font as fontconfig picks it, or Raylib's built-in font when there is none.
/// </summary>
public sealed unsafe class RaylibUiPainter : IUiPainter, IDisposable
{
    /// <summary>The kinds of Raylib call a widget is drawn with.</summary>
    public enum DrawKind { Rect, RoundedRect, RectLines, RoundedLines, Circle, Triangle, Line, Text, Clip, EndClip, Clear }

    /// <summary>
    /// One Raylib call as made: RECT (window pixels), AMOUNT (roundness, thickness, radius or font size), colour,
    /// points A B C (circle centre, triangle, line ends, text position) and the UTF-8 text with its font.
    /// </summary>
    public readonly record struct DrawCall(DrawKind Kind, Rectangle Rect, float Amount, Color Color, Vector2 A, Vector2 B, Vector2 C, byte[]? Text, Font Font, float Spacing);

    /// <summary>When set, every call made is added here (the benchmark replays a frame straight through Raylib).</summary>
    public List<DrawCall>? Recorded { get; set; }

    /// <summary>Corner segments of rounded rectangles.</summary>
    public const int CornerSegments = Segments;

    private const int Segments = 10;
    // Atlases at a few sizes, so text is always drawn within about 1.2x of its atlas and plain bilinear filtering
    // looks right: mipmapped (trilinear) sampling costs several times more per pixel under software rendering.
    private static readonly int[] FontSizes = { 22, 32, 48, 72 };
    private readonly Font[] _regular = new Font[FontSizes.Length], _bold = new Font[FontSizes.Length];
    private bool _hasTtf, _hasBold, _loaded;
    private float _scale = 1f;
    private Vector2 _offset;
    private readonly Stack<Rectangle> _clips = new();
    // UTF-8 copies of the strings drawn, so a steady frame converts nothing.
    private readonly Dictionary<string, byte[]> _utf8 = new();

    /// <summary>Multiplies the alpha of everything drawn.</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>Canvas pixels to window pixels.</summary>
    public float Scale => _scale;
    public Vector2 Offset => _offset;

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? FontPath { get; private set; }

    /// <summary>Loads fonts; call once the window is open. LOG receives one line about the font chosen.</summary>
    public void Load(Action<string>? log = null)
    {
        if (_loaded) return;
        _loaded = true;
        var regular = FindFont("sans");
        var bold = FindFont("sans:bold");
        var codepoints = Codepoints();
        if (regular != null)
        {
            _hasTtf = LoadFonts(regular, codepoints, _regular);
        }
        if (_hasTtf && bold != null && bold != regular)
        {
            _hasBold = LoadFonts(bold, codepoints, _bold);
        }
        FontPath = _hasTtf ? regular : null;
        log?.Invoke(_hasTtf ? $"UI font: {regular}" : "UI font: no TrueType font found, using the built-in font");
    }

    private static bool LoadFonts(string path, int[] codepoints, Font[] into)
    {
        bool ok = true;
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (IOException) { return false; }
        for (int i = 0; i < FontSizes.Length; i++)
        {
            into[i] = LoadFont(file, FontSizes[i], codepoints);
            Raylib.SetTextureFilter(into[i].Texture, TextureFilter.Bilinear);
            ok &= into[i].GlyphCount > 0;
        }
        if (!ok) Unload(into);
        return ok;
    }

    // Padding around each glyph in the atlas, as Raylib's own font loading uses.
    private const int GlyphPadding = 4;

    /// <summary>
    /// One size of a TTF font, as Raylib's LoadFontEx makes it, but with its atlas cut down to the rows the glyphs
    /// fill (Raylib sizes atlases in powers of two: the 72 px one was 2048 x 1024 with half of it empty) and without
    /// Raylib's per-glyph image copies, which only drawing text into images on the CPU uses; the eight sizes held
    /// about 20 MB between them.
    /// </summary>
    private static Font LoadFont(byte[] file, int size, int[] codepoints)
    {
        var font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding };
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            font.Glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (font.Glyphs == null) return default;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, size, GlyphPadding, 0);
        font.Recs = recs;
        int used = 1;
        for (int g = 0; g < font.GlyphCount; g++) used = Math.Max(used, (int)MathF.Ceiling(recs[g].Y + recs[g].Height) + GlyphPadding);
        if (used < atlas.Height) Raylib.ImageCrop(ref atlas, new Rectangle(0, 0, atlas.Width, used));
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        FreeGlyphImages(font);
        return font;
    }

    private static void FreeGlyphImages(Font font)
    {
        for (int g = 0; g < font.GlyphCount; g++)
        {
            ref var glyph = ref font.Glyphs[g];
            if (glyph.Image.Data == null) continue;
            Raylib.UnloadImage(glyph.Image);
            glyph.Image = default;
        }
    }

    private static void Unload(Font[] fonts)
    {
        for (int i = 0; i < fonts.Length; i++)
        {
            if (fonts[i].GlyphCount > 0) Raylib.UnloadFont(fonts[i]);
            fonts[i] = default;
        }
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2713, 0x2190, 0x2192 });
        return list.ToArray();
    }

    // fontconfig's file for a pattern, or null when fc-match is missing or names nothing usable.
    private static string? FindFont(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            bool ttf = path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return ttf && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>Fits the canvas to a window of WINDOW pixels for the drawing that follows.</summary>
    public void SetWindow(Vector2 window)
    {
        (_scale, _offset) = Canvas.Fit(window);
    }

    public Vector2 ToWindow(Vector2 canvas) => canvas * _scale + _offset;

    public Rectangle ToWindow(RectF r) => new(r.X * _scale + _offset.X, r.Y * _scale + _offset.Y, r.Width * _scale, r.Height * _scale);

    private Color C(Rgba c) => new(B(c.R), B(c.G), B(c.B), B(c.A * Opacity));
    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static float Roundness(Rectangle r, float radiusPx)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(radiusPx * 2f / m, 0f, 1f);
    }

    public void FillRect(RectF r, Rgba colour, float cornerRadius = 0f)
    {
        if (r.Width <= 0 || r.Height <= 0 || colour.A * Opacity <= 0) return;
        var w = ToWindow(r);
        if (cornerRadius > 0.5f)
        {
            float k = Roundness(w, cornerRadius * _scale);
            Raylib.DrawRectangleRounded(w, k, Segments, C(colour));
            Recorded?.Add(new DrawCall(DrawKind.RoundedRect, w, k, C(colour), default, default, default, null, default, 0));
        }
        else
        {
            Raylib.DrawRectangleRec(w, C(colour));
            Recorded?.Add(new DrawCall(DrawKind.Rect, w, 0, C(colour), default, default, default, null, default, 0));
        }
    }

    /// <summary>
    /// Fills the whole window with an opaque COLOUR as a clear: a full-window quad is a blended pass over every pixel
    /// under software rendering, a clear is a plain fill.
    /// </summary>
    public void ClearWindow(Rgba colour)
    {
        var c = C(colour with { A = 1f });
        Rlgl.DrawRenderBatchActive();
        Rendering.Renderer3D.ClearFrame(c);
        Recorded?.Add(new DrawCall(DrawKind.Clear, default, 0, c, default, default, default, null, default, 0));
    }

    public void StrokeRect(RectF r, Rgba colour, float thickness, float cornerRadius = 0f)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var w = ToWindow(r);
        float t = MathF.Max(1f, thickness * _scale);
        if (cornerRadius > 0.5f)
        {
            float k = Roundness(w, cornerRadius * _scale);
            Raylib.DrawRectangleRoundedLinesEx(w, k, Segments, t, C(colour));
            Recorded?.Add(new DrawCall(DrawKind.RoundedLines, w, t, C(colour), new Vector2(k, 0), default, default, null, default, 0));
        }
        else
        {
            Raylib.DrawRectangleLinesEx(w, t, C(colour));
            Recorded?.Add(new DrawCall(DrawKind.RectLines, w, t, C(colour), default, default, default, null, default, 0));
        }
    }

    /// <summary>
    /// A soft drop shadow under a panel, a little lower than it: three widening layers of faint black. Drawn as the
    /// part all three cover plus two rings around it, so each pixel is blended once (large panels cost fill rate).
    /// </summary>
    public void Shadow(RectF r, float cornerRadius, float strength = 1f)
    {
        const float step = 4f;
        float a = Math.Clamp(0.1f * strength * Opacity, 0f, 1f);
        if (a <= 0f) return;
        float opacity = Opacity;
        Opacity = 1f;
        var inner = new RectF(r.X - step, r.Y - step + 6f, r.Width + step * 2, r.Height + step * 2);
        FillRect(inner, new Rgba(0, 0, 0, 1f - (1f - a) * (1f - a) * (1f - a)), cornerRadius + step);
        Ring(inner, cornerRadius + step, step, new Rgba(0, 0, 0, 1f - (1f - a) * (1f - a)));
        var middle = new RectF(inner.X - step, inner.Y - step, inner.Width + step * 2, inner.Height + step * 2);
        Ring(middle, cornerRadius + step * 2, step, new Rgba(0, 0, 0, a));
        Opacity = opacity;
    }

    // A band THICKNESS wide just outside R, whose inner edge follows R's rounded corners.
    private void Ring(RectF r, float cornerRadius, float thickness, Rgba colour)
    {
        var w = ToWindow(r);
        float k = Roundness(w, cornerRadius * _scale), t = thickness * _scale;
        Raylib.DrawRectangleRoundedLinesEx(w, k, Segments, t, C(colour));
        Recorded?.Add(new DrawCall(DrawKind.RoundedLines, w, t, C(colour), new Vector2(k, 0), default, default, null, default, 0));
    }

    public void FillCircle(Vector2 centre, float radius, Rgba colour)
    {
        if (radius <= 0) return;
        Raylib.DrawCircleV(ToWindow(centre), radius * _scale, C(colour));
        Recorded?.Add(new DrawCall(DrawKind.Circle, default, radius * _scale, C(colour), ToWindow(centre), default, default, null, default, 0));
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba colour)
    {
        var wa = ToWindow(a); var wb = ToWindow(b); var wc = ToWindow(c);
        // Raylib wants counter-clockwise on screen (Y down); draw whichever order was given.
        float cross = (wb.X - wa.X) * (wc.Y - wa.Y) - (wb.Y - wa.Y) * (wc.X - wa.X);
        if (cross > 0) (wb, wc) = (wc, wb);
        Raylib.DrawTriangle(wa, wb, wc, C(colour));
        Recorded?.Add(new DrawCall(DrawKind.Triangle, default, 0, C(colour), wa, wb, wc, null, default, 0));
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Rgba colour)
    {
        Raylib.DrawLineEx(ToWindow(a), ToWindow(b), MathF.Max(1f, thickness * _scale), C(colour));
        Recorded?.Add(new DrawCall(DrawKind.Line, default, MathF.Max(1f, thickness * _scale), C(colour), ToWindow(a), ToWindow(b), default, null, default, 0));
    }

    public void Text(string text, Vector2 topLeft, float size, Rgba colour) => Text(text, topLeft, size, colour, bold: false);

    public void Text(string text, Vector2 topLeft, float size, Rgba colour, bool bold)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        float px = size * _scale;
        var font = PickFont(px, bold, out bool fakeBold);
        var pos = ToWindow(topLeft);
        var c = C(colour);
        var utf8 = Utf8(text);
        fixed (byte* p = utf8)
        {
            Raylib.DrawTextEx(font, (sbyte*)p, pos, px, Spacing(px), c);
            Recorded?.Add(new DrawCall(DrawKind.Text, default, px, c, pos, default, default, utf8, font, Spacing(px)));
            if (fakeBold)
            {
                var bpos = pos + new Vector2(MathF.Max(1f, px / 28f), 0);
                Raylib.DrawTextEx(font, (sbyte*)p, bpos, px, Spacing(px), c);
                Recorded?.Add(new DrawCall(DrawKind.Text, default, px, c, bpos, default, default, utf8, font, Spacing(px)));
            }
        }
    }

    private byte[] Utf8(string text)
    {
        if (_utf8.TryGetValue(text, out var bytes)) return bytes;
        if (_utf8.Count > 4000) _utf8.Clear();
        bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        _utf8[text] = bytes;
        return bytes;
    }

    /// <summary>Size of TEXT in canvas pixels.</summary>
    public Vector2 Measure(string text, float size, bool bold = false)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
        float px = size * _scale;
        var font = PickFont(px, bold, out _);
        fixed (byte* p = Utf8(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, px, Spacing(px)) / _scale;
    }

    private float Spacing(float px) => _hasTtf ? 0f : px / 10f;

    private Font PickFont(float px, bool bold, out bool fakeBold)
    {
        fakeBold = false;
        if (!_hasTtf) { fakeBold = bold; return Raylib.GetFontDefault(); }
        int best = 0;
        for (int i = 1; i < FontSizes.Length; i++)
            if (MathF.Abs(MathF.Log(px / FontSizes[i])) < MathF.Abs(MathF.Log(px / FontSizes[best]))) best = i;
        if (bold && _hasBold) return _bold[best];
        fakeBold = bold;
        return _regular[best];
    }

    /// <summary>A pie of a rectangle from 12 o'clock, clockwise, for AMOUNT of a turn (radial fill).</summary>
    public void FillRadial(RectF r, float amount, Rgba colour)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0) return;
        if (amount >= 1) { FillRect(r, colour); return; }
        var centre = r.Center;
        int steps = Math.Max(2, (int)(amount * 72));
        var prev = EdgePoint(r, 0f);
        for (int i = 1; i <= steps; i++)
        {
            var next = EdgePoint(r, amount * i / steps);
            FillTriangle(centre, prev, next, colour);
            prev = next;
        }
    }

    // Where a ray from the centre at FRACTION of a turn (0 = up, clockwise) leaves the rectangle.
    private static Vector2 EdgePoint(RectF r, float fraction)
    {
        float a = fraction * MathF.Tau;
        var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        float hx = r.Width / 2f, hy = r.Height / 2f;
        float tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
        return r.Center + d * MathF.Min(tx, ty);
    }

    /// <summary>Limits drawing to R (canvas pixels) until <see cref="PopClip"/>; clips nest.</summary>
    public void PushClip(RectF r)
    {
        var w = ToWindow(r);
        if (_clips.Count > 0)
        {
            var p = _clips.Peek();
            float x0 = MathF.Max(w.X, p.X), y0 = MathF.Max(w.Y, p.Y);
            float x1 = MathF.Min(w.X + w.Width, p.X + p.Width), y1 = MathF.Min(w.Y + w.Height, p.Y + p.Height);
            w = new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        _clips.Push(w);
        Apply(w);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) Apply(_clips.Peek());
        else
        {
            Raylib.EndScissorMode();
            Recorded?.Add(new DrawCall(DrawKind.EndClip, default, 0, default, default, default, default, null, default, 0));
        }
    }

    private void Apply(Rectangle w)
    {
        Raylib.BeginScissorMode((int)MathF.Floor(w.X), (int)MathF.Floor(w.Y), (int)MathF.Ceiling(w.Width), (int)MathF.Ceiling(w.Height));
        Recorded?.Add(new DrawCall(DrawKind.Clip, w, 0, default, default, default, default, null, default, 0));
    }

    public void Dispose()
    {
        if (_hasTtf) Unload(_regular);
        if (_hasBold) Unload(_bold);
        _hasTtf = _hasBold = _loaded = false;
    }
}
