/*
 * Turns the UI system's draw order into painter calls, one frame at a time. Draw first runs
 * Prepare, which fits the painter to the window, empties the per-frame caches and looks for an
 * opaque widget that hides what lies beneath; drawing starts there. DrawObject then picks a
 * routine by the kind of Selectable on the object and puts its text on top. Fading, dimming and
 * locking come from AlphaOf, DisabledAt and GroupLocked, which walk up the parents and remember
 * their answers until the next Prepare. Wrapped text is kept across frames instead, since
 * measuring it is the repeated cost.
 */
using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Platform.Ui.Drawing;

/// <summary>
/// Draws every widget of the active canvases in the UI system's draw order: images (fill, picture, shadow),
/// texts, buttons (hover, pressed, disabled, focus ring), sliders and text inputs, faded by canvas groups.
/// </summary>
public sealed class UiDrawer
{
    /// <summary>The warm orange of primary actions and focus.</summary>
    public static readonly Rgba Accent = new(0.96f, 0.55f, 0.15f);
    public static readonly Rgba FocusRing = new(1f, 0.86f, 0.45f);

    private readonly Engine _engine;
    private readonly RaylibUiPainter _painter;
    /// <summary>
    /// Product of the enabled canvas groups' alphas from the root down to the object. It holds
    /// neither the widget's own colour alpha nor the dimming of disabled widgets.
    /// </summary>
    private readonly Dictionary<SceneObject, float> _alpha = new();
    private readonly Dictionary<SceneObject, bool> _disabled = new();
    private readonly Dictionary<SceneObject, bool> _groupLocked = new();
    // Keyed by the widget: it must not outlive the widget's scene, or it holds the whole scene (every object, mesh
    // and collider of a race) through the widget's parents. Emptied when a scene loads.
    private readonly Dictionary<Text, Wrapped> _wrapCache = new();
    /// <summary>
    /// The scene load count at the last emptying of _wrapCache; a different count in Draw means a
    /// scene has loaded since.
    /// </summary>
    private int _wrapLoads;

    private sealed class Wrapped
    {
        public string Value = "";
        /// <summary>
        /// Width is the room the text was wrapped to, not its measured width. With Value, Size,
        /// Scale and Bold it forms the key that Wrap compares.
        /// </summary>
        public float Width, Size, Scale;
        public bool Bold;
        public readonly List<string> Lines = new();
        /// <summary>
        /// Runs parallel to Lines: Widths[i] is the measured width of Lines[i], so add to both or
        /// clear both.
        /// </summary>
        public readonly List<float> Widths = new();
    }

    public UiDrawer(Engine engine, RaylibUiPainter painter)
    {
        _engine = engine;
        _painter = painter;
    }

    /// <summary>Widgets drawn in the last frame.</summary>
    public int DrawnWidgets { get; private set; }

    /// <summary>
    /// Whether this frame's widgets hide all of a WINDOW-sized frame behind a plain opaque rectangle (a full-screen
    /// advert's backing), so the scene beneath need not be drawn.
    /// </summary>
    public bool CoversWindow(Vector2 window) => Prepare(window) >= 0;

    public void Draw(Vector2 window)
    {
        int cover = Prepare(window);
        // Emptying costs only a new wrap of the texts still drawn, so the size limit can be crude.
        if (_wrapCache.Count > 4000 || _wrapLoads != _engine.Scenes.LoadCount)
        {
            _wrapCache.Clear();
            _wrapLoads = _engine.Scenes.LoadCount;
        }
        DrawnWidgets = 0;
        var order = UiSystem.Of(_engine).DrawOrder;
        // Nothing under the last opaque full-window rectangle can be seen.
        for (int i = Math.Max(cover, 0); i < order.Count; i++)
        {
            var rect = order[i];
            var obj = rect.SceneObject;
            float alpha = AlphaOf(obj);
            bool disabled = DisabledAt(obj);
            // DisabledAt is a yes or no, so the dimming applies once however deep the widget sits:
            // a group alpha of 0.5 gives 0.5 * 0.55 = 0.275 for a disabled button and for its
            // label alike.
            if (disabled) alpha *= 0.55f;
            if (alpha <= 0.003f) continue;
            // The fade travels through the painter, so the drawing routines pass their colours
            // without it. It is set anew for each drawn widget and put back to 1 after the loop.
            _painter.Opacity = alpha;
            var r = rect.ScreenRect;
            if (i == cover) DrawCover(obj, r);
            else DrawObject(obj, r, disabled);
            DrawnWidgets++;
        }
        _painter.Opacity = 1f;
    }

    // Fits the painter to WINDOW, starts the frame's subtree caches and gives the index in the draw order of the last
    // widget that covers the whole window opaquely, or -1.
    private int Prepare(Vector2 window)
    {
        // Must come before the search below, because Covers converts rectangles with the painter's
        // ToWindow.
        _painter.SetWindow(window);
        _alpha.Clear();
        _disabled.Clear();
        _groupLocked.Clear();
        var order = UiSystem.Of(_engine).DrawOrder;
        // Searches from the top down, so the first hit is the last cover drawn and the most
        // widgets are skipped.
        for (int i = order.Count - 1; i >= 0; i--)
            if (Covers(order[i], window)) return i;
        return -1;
    }

    private bool Covers(UiRect rect, Vector2 window)
    {
        var obj = rect.SceneObject;
        var image = obj.GetComponent<Image>();
        // A picture, a partial fill or rounded corners could leave part of the window showing what
        // is beneath.
        if (image == null || !image.Enabled || image.Picture != null || image.FillAmount < 1f || image.CornerRadius > 0.5f) return false;
        if (obj.GetComponent<Selectable>() != null) return false; // buttons change their look as they are used
        float alpha = image.Color.A * AlphaOf(obj) * (DisabledAt(obj) ? 0.55f : 1f);
        if (alpha < 0.999f) return false;
        // Compared in window coordinates; a rectangle that ends exactly on the window's edges
        // still covers it.
        var w = _painter.ToWindow(rect.ScreenRect);
        return w.X <= 0f && w.Y <= 0f && w.X + w.Width >= window.X && w.Y + w.Height >= window.Y;
    }

    // The covering rectangle as a clear of the window, with its shadow (hidden anyway) left out and its text on top.
    private void DrawCover(SceneObject obj, RectF r)
    {
        // The image cannot be null here: Draw comes this way only for the index that Covers
        // accepted.
        _painter.ClearWindow(obj.GetComponent<Image>()!.Color);
        var text = obj.GetComponent<Text>();
        if (text != null && text.Enabled) DrawText(text, r, text.Color);
    }

    private void DrawObject(SceneObject obj, RectF r, bool disabled)
    {
        // Slider and InputField are Selectables too, so they are tested before the general button
        // case.
        var sel = obj.GetComponent<Selectable>();
        var image = obj.GetComponent<Image>();
        if (sel is Slider slider) { if (image != null && image.Enabled) DrawImage(image, r, image.Color); DrawSlider(slider, r); }
        else if (sel is InputField field) DrawInput(field, image, r);
        else if (sel != null) DrawButton(sel, image, r);
        else if (image != null && image.Enabled) DrawImage(image, r, image.Color);

        var text = obj.GetComponent<Text>();
        if (text != null && text.Enabled) DrawText(text, r, text.Color);
    }

    // ------------------------------------------------------------------ widgets

    private void DrawImage(Image img, RectF r, Rgba colour)
    {
        // Drawn before the fill is checked, so an empty bar keeps its shadow.
        if (img.Shadow) _painter.Shadow(r, img.CornerRadius, colour.A);
        float fill = img.FillAmount;
        if (fill <= 0f) return;
        if (img.Picture != null && img.Picture.Paint != null)
        {
            // A partly filled picture is clipped, not squeezed: Paint still gets the whole
            // rectangle, so half a horizontal fill shows its left half at full scale.
            bool clip = fill < 1f && img.FillMethod != FillMethod.Radial;
            if (clip) _painter.PushClip(FillRect(r, img.FillMethod, fill));
            img.Picture.Paint(_painter, r, colour);
            if (clip) _painter.PopClip();
            return;
        }
        if (fill < 1f && img.FillMethod == FillMethod.Radial) { _painter.FillRadial(r, fill, colour); return; }
        _painter.FillRect(fill < 1f ? FillRect(r, img.FillMethod, fill) : r, colour, img.CornerRadius);
    }

    /// <summary>The part of R a horizontal (from the left) or vertical (from the bottom) fill covers.</summary>
    public static RectF FillRect(RectF r, FillMethod method, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        // Y grows downwards, so a vertical fill moves its top edge: Y 10, height 100 and amount
        // 0.25 give Y 85 and height 25, with the bottom still at 110.
        return method == FillMethod.Vertical
            ? new RectF(r.X, r.Y + r.Height * (1 - amount), r.Width, r.Height * amount)
            : new RectF(r.X, r.Y, r.Width * amount, r.Height);
    }

    private void DrawButton(Selectable b, Image? image, RectF r, float radius = -1)
    {
        bool interactable = Usable(b);
        // Without an image nothing is filled, and only the focus ring below can appear.
        var colour = image?.Color ?? Rgba.Clear;
        var drawn = r;
        if (!interactable) colour = Grey(colour);
        else if (b.IsPressed && b.IsHovered)
        {
            // Needs both pressed and hovered, so the pressed look goes when the pointer slides off
            // a held button.
            colour = Shade(colour, 0.78f);
            drawn = r.ScaledAround(r.Center, new Vector2(0.97f, 0.97f));
        }
        else if (b.IsHovered) colour = Rgba.Lerp(colour, Rgba.White.WithAlpha(colour.A), 0.14f);
        if (image != null && image.Enabled) DrawImage(image, drawn, colour);
        if (b.IsFocused && interactable)
        {
            // The ring lies 5 outside the button, so its radius grows by 5 to keep the corners
            // concentric: 8 becomes 13. It follows r, not the shrunken rectangle, and so stays
            // still during a press.
            float cr = (radius >= 0 ? radius : image?.CornerRadius ?? 0f) + 5f;
            var ring = new RectF(r.X - 5, r.Y - 5, r.Width + 10, r.Height + 10);
            _painter.StrokeRect(ring, FocusRing, 3f, cr);
        }
    }

    private void DrawSlider(Slider s, RectF r)
    {
        bool on = Usable(s);
        // Track and knob follow the height within limits: a height of 30 gives a track of 9.6 and
        // a knob radius of 15.
        float trackH = Math.Clamp(r.Height * 0.32f, 6f, 14f);
        float knobR = Math.Clamp(r.Height * 0.5f, 8f, 18f);
        var track = new RectF(r.X, r.Center.Y - trackH / 2, r.Width, trackH);
        _painter.FillRect(track, new Rgba(0.06f, 0.07f, 0.09f, 0.75f), trackH / 2);
        float x = r.X + r.Width * s.Normalized;
        // Grey marks an unusable slider only when it has a handle; a progress bar takes no input
        // and keeps its accent colour.
        var fillColour = on || !s.ShowHandle ? Accent : new Rgba(0.5f, 0.5f, 0.5f);
        if (x > r.X + 0.5f) _painter.FillRect(new RectF(r.X, track.Y, x - r.X, trackH), fillColour, trackH / 2);
        if (!s.ShowHandle) return; // a progress bar
        var knob = new Vector2(x, r.Center.Y);
        float grow = on && (s.IsHovered || s.IsPressed) ? 1.15f : 1f;
        _painter.FillCircle(knob + new Vector2(0, 2), knobR * grow + 1, new Rgba(0, 0, 0, 0.3f));
        _painter.FillCircle(knob, knobR * grow, Rgba.White);
        _painter.FillCircle(knob, knobR * grow * 0.45f, fillColour);
        if (s.IsFocused && on)
        {
            var ring = new RectF(r.X - 8, r.Y - 6, r.Width + 16, r.Height + 12);
            _painter.StrokeRect(ring, FocusRing, 3f, 10f);
        }
    }

    private void DrawInput(InputField f, Image? image, RectF r)
    {
        bool editing = UiSystem.Of(_engine).EditingField == f;
        // With an image, DrawButton supplies the background, the hover and press shades and the
        // focus ring; without one, the branch below draws a plain box and its own ring.
        if (image != null && image.Enabled) DrawButton(f, image, r);
        else
        {
            _painter.FillRect(r, new Rgba(0.07f, 0.08f, 0.1f, 0.85f), 8f);
            if (f.IsFocused && !editing) _painter.StrokeRect(new RectF(r.X - 5, r.Y - 5, r.Width + 10, r.Height + 10), FocusRing, 3f, 13f);
        }
        var border = editing ? Accent : f.IsHovered ? new Rgba(1, 1, 1, 0.55f) : new Rgba(1, 1, 1, 0.22f);
        _painter.StrokeRect(r, border, editing ? 2.5f : 1.5f, image?.CornerRadius ?? 8f);

        float size = Math.Clamp(r.Height * 0.48f, 12f, 34f);
        float pad = 12f;
        // The width stops at zero for fields narrower than both paddings together.
        var inner = new RectF(r.X + pad, r.Y, MathF.Max(0, r.Width - pad * 2), r.Height);
        bool empty = f.Text.Length == 0;
        string shown = empty ? f.Placeholder : f.Text;
        var colour = empty ? new Rgba(1, 1, 1, 0.45f) : Rgba.White;
        var width = _painter.Measure(shown, size).X;
        // Keep the end of long text (where the caret is) in view.
        float x = inner.X + (editing && !empty ? MathF.Min(0, inner.Width - width - 4) : 0);
        float y = r.Center.Y - size * 0.58f;
        _painter.PushClip(inner);
        _painter.Text(shown, new Vector2(x, y), size, colour);
        // Blinks by the parity of doubled real time: shown from 0 to 0.5, hidden from 0.5 to 1,
        // and so on.
        if (editing && (long)(_engine.Clock.RealTime * 2) % 2 == 0)
        {
            // The placeholder is not typed text, so in an empty field the caret stands at the
            // start.
            float cx = x + (empty ? 0 : width) + 2;
            _painter.FillRect(new RectF(cx, r.Center.Y - size * 0.55f, 2f, size * 1.1f), Accent);
        }
        _painter.PopClip();
    }

    private void DrawText(Text t, RectF r, Rgba colour)
    {
        if (string.IsNullOrEmpty(t.Value) || t.FontSize <= 0) return;
        var w = Wrap(t, r.Width);
        float lineH = t.FontSize * 1.2f;
        float total = lineH * w.Lines.Count;
        // Centres the block of lines, so text too tall for the rectangle spills equally above and
        // below. At size 20 a line takes 24; two lines start 24 above the centre, plus 0.4 to
        // centre the text within its line.
        float y = r.Center.Y - total / 2f + (lineH - t.FontSize * 1.16f) / 2f;
        for (int i = 0; i < w.Lines.Count; i++)
        {
            float lw = w.Widths[i];
            float x = t.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - lw,
                _ => r.Center.X - lw / 2f,
            };
            _painter.Text(w.Lines[i], new Vector2(x, y), t.FontSize, colour, t.Bold);
            y += lineH;
        }
    }

    private Wrapped Wrap(Text t, float width)
    {
        // Colour and alignment are not compared, because DrawText applies them after wrapping.
        if (_wrapCache.TryGetValue(t, out var w) && w.Value == t.Value && w.Width == width && w.Size == t.FontSize
            && w.Bold == t.Bold && w.Scale == _painter.Scale) return w;
        // A stale entry is refilled in place, so a widget holds one entry however often its text
        // changes.
        w ??= new Wrapped();
        _wrapCache[t] = w;
        w.Value = t.Value; w.Width = width; w.Size = t.FontSize; w.Bold = t.Bold; w.Scale = _painter.Scale;
        w.Lines.Clear(); w.Widths.Clear();
        // One line that fits, the usual case (a speed, a price): no splitting, so a label that changes every frame costs nothing.
        if (t.Value.IndexOf('\n') < 0)
        {
            float whole = _painter.Measure(t.Value, t.FontSize, t.Bold).X;
            if (!t.Wrap || width <= 0 || whole <= width)
            {
                w.Lines.Add(t.Value);
                w.Widths.Add(whole);
                return w;
            }
        }
        foreach (var para in t.Value.Split('\n'))
        {
            if (!t.Wrap || width <= 0) { AddLine(w, para, t); continue; }
            var words = para.Split(' ');
            // Fills each line greedily. If "new race" fits and "new race track" does not, the
            // lines are "new race" and "track". A single word wider than the room stays whole on
            // its own line, and an empty paragraph still adds an empty line, which keeps blank
            // lines in the text.
            string line = "";
            foreach (var word in words)
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && _painter.Measure(candidate, t.FontSize, t.Bold).X > width)
                {
                    AddLine(w, line, t);
                    line = word;
                }
                else line = candidate;
            }
            AddLine(w, line, t);
        }
        return w;
    }

    private void AddLine(Wrapped w, string line, Text t)
    {
        w.Lines.Add(line);
        w.Widths.Add(_painter.Measure(line, t.FontSize, t.Bold).X);
    }

    // ------------------------------------------------------------------ subtree state

    private float AlphaOf(SceneObject o)
    {
        if (_alpha.TryGetValue(o, out var a)) return a;
        // Nested groups multiply: 0.5 inside 0.5 gives 0.25. The parent's answer is remembered
        // too, so siblings do not repeat the walk.
        a = o.Parent != null ? AlphaOf(o.Parent) : 1f;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.Enabled) a *= g.Alpha;
        _alpha[o] = a;
        return a;
    }

    // Under a selectable that cannot be used (its label dims with it).
    private bool DisabledAt(SceneObject o)
    {
        if (_disabled.TryGetValue(o, out var d)) return d;
        // Once an ancestor is disabled nothing below can undo it, so the object's own components
        // are looked at only when the parents are clear.
        d = o.Parent != null && DisabledAt(o.Parent);
        if (!d)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count && !d; i++)
                if (comps[i] is Selectable s && s.Enabled && !Usable(s)) d = true;
        }
        _disabled[o] = d;
        return d;
    }

    // The same answer as Selectable.IsInteractableInHierarchy, from a per-frame walk that allocates nothing.
    private bool Usable(Selectable s) => s.Interactable && s.IsActiveAndEnabled && !GroupLocked(s.SceneObject);

    private bool GroupLocked(SceneObject o)
    {
        if (_groupLocked.TryGetValue(o, out var locked)) return locked;
        // An enabled group that is not interactable locks its own object and all beneath it; an
        // interactable group further down does not unlock them.
        locked = o.Parent != null && GroupLocked(o.Parent);
        var comps = o.Components;
        for (int i = 0; i < comps.Count && !locked; i++)
            if (comps[i] is CanvasGroup g && g.Enabled && !g.Interactable) locked = true;
        _groupLocked[o] = locked;
        return locked;
    }

    /// <summary>
    /// Darkens the colour channels only; alpha stays, so a pressed button is no more see-through.
    /// </summary>
    private static Rgba Shade(Rgba c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static Rgba Grey(Rgba c)
    {
        // The weights add up to 1, so brightness is kept within 0 to 1 and then squeezed into 0.1
        // to 0.9, which leaves black and white both visibly grey. Accent gives about 0.63, drawn
        // as 0.60.
        float l = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
        return new Rgba(l * 0.8f + 0.1f, l * 0.8f + 0.1f, l * 0.8f + 0.1f, c.A);
    }
}
