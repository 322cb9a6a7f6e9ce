/*
 * Builds menu widgets as scene objects with their components already attached, and keeps no state
 * of its own. Canvas starts a tree from an Engine; the other builders take a parent and reach the
 * engine through it, so the parent must exist first. Panel, Label, Button, Slider and Picture go
 * through the float form of Node, which creates the child and its UiRect, and then add their own
 * components. The forms taking a Place unpack it and call the float forms, so the look of a widget
 * is decided in one spot.
 */
using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content;

/// <summary>Small builders for menu widgets, so a screen reads like a description of the screen.</summary>
public static class UiKit
{
    /// <summary>
    /// Created without a parent, so it can serve as the parent that the other builders need.
    /// </summary>
    public static SceneObject Canvas(Engine engine, string name, int sortOrder = 0)
    {
        var o = engine.CreateObject(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>An object laid out at an anchor of its parent: (ax, ay) fractions, (x, y) offset, (w, h) size.</summary>
    public static SceneObject Node(SceneObject parent, string name, float ax, float ay, float x, float y, float w, float h, bool active = true)
    {
        var o = parent.Engine.CreateObject(name, parent, active);
        o.AddComponent<UiRect>().At(ax, ay, x, y, w, h);
        return o;
    }

    /// <summary>A full-parent object (a screen that holds panels).</summary>
    public static SceneObject Screen(SceneObject parent, string name, bool active = true, Rgba? backing = null)
    {
        var o = parent.Engine.CreateObject(name, parent, active);
        o.AddComponent<UiRect>().Stretch();
        // Matches only when a colour was passed, unwrapping it into c. With null the screen gets
        // no Image; a fully transparent colour still adds one.
        if (backing is Rgba c)
        {
            var img = o.AddComponent<Image>();
            img.Color = c;
        }
        return o;
    }

    /// <summary>
    /// A null color falls back to Palette.Panel; corner radius and shadow are the same for all
    /// panels.
    /// </summary>
    public static SceneObject Panel(SceneObject parent, string name, float ax, float ay, float x, float y, float w, float h, bool active = true, Rgba? color = null)
    {
        var o = Node(parent, name, ax, ay, x, y, w, h, active);
        var img = o.AddComponent<Image>();
        img.Color = color ?? Palette.Panel;
        img.CornerRadius = 18f;
        img.Shadow = true;
        return o;
    }

    /// <summary>
    /// Returns the Text, not its object, so a caller can change the wording later; the object is
    /// reached through the SceneObject property. There is no active parameter, unlike Node and
    /// Panel.
    /// </summary>
    public static Text Label(SceneObject parent, string name, string text, float ax, float ay, float x, float y, float w, float h, float size = 28f, TextAlign align = TextAlign.Center, Rgba? color = null, bool bold = false)
    {
        var o = Node(parent, name, ax, ay, x, y, w, h);
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Align = align;
        t.Color = color ?? Palette.Text;
        t.Bold = bold;
        return t;
    }

    /// <summary>A button with a label child; primary buttons wear the accent colour.</summary>
    public static Button Button(SceneObject parent, string name, string label, float ax, float ay, float x, float y, float w, float h, Action? onClick, bool primary = true, float textSize = 26f)
    {
        var o = Node(parent, name, ax, ay, x, y, w, h);
        var img = o.AddComponent<Image>();
        img.Color = primary ? Palette.Accent : Palette.Secondary;
        // Caps the radius at half the height so low buttons stay rounded: h = 60 gives 14, h = 20
        // gives 10.
        img.CornerRadius = Math.Min(14f, h / 2f);
        var b = o.AddComponent<Button>();
        if (onClick != null) b.AddListener(onClick);
        // An empty label leaves the button without a text child, but null would throw here.
        if (label.Length > 0)
        {
            var t = Label(o, "Label", label, 0.5f, 0.5f, 0, 0, w - 12, h, textSize, bold: true);
            // The UiRect is sure to exist because Label builds on Node. Stretch must come after
            // Label, which has already placed that rect with At.
            t.SceneObject.GetComponent<UiRect>()!.Stretch(4f);
        }
        return b;
    }

    public static Slider Slider(SceneObject parent, string name, float ax, float ay, float x, float y, float w, float h, float min, float max, float value)
    {
        var o = Node(parent, name, ax, ay, x, y, w, h);
        var s = o.AddComponent<Slider>();
        s.MinValue = min;
        s.MaxValue = max;
        // Set after the range, so the value meets its final limits, and without raising a change
        // notification while the menu is being built. No check is made here that value lies
        // between min and max.
        s.SetValueWithoutNotify(value);
        return s;
    }

    public static Image Picture(SceneObject parent, string name, Picture? picture, float ax, float ay, float x, float y, float w, float h, Rgba? color = null)
    {
        var o = Node(parent, name, ax, ay, x, y, w, h);
        var img = o.AddComponent<Image>();
        img.Picture = picture;
        img.Color = color ?? Rgba.White;
        // Keeps the picture out of pointer hit tests, so one laid over a button does not take its
        // clicks.
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>Makes Escape and the pad's B run ACTION while OBJ is shown.</summary>
    public static void OnBack(SceneObject obj, Action action, int priority = 0)
    {
        // Adds a component on each call without looking for an earlier one, so a second call does
        // not replace the first action.
        var b = obj.AddComponent<BackAction>();
        b.OnBack = action;
        b.Priority = priority;
    }

    // Placement forms: the widget's position as one value.
    public static SceneObject Node(SceneObject parent, string name, Place at, bool active = true) =>
        Node(parent, name, at.Anchor.X, at.Anchor.Y, at.Offset.X, at.Offset.Y, at.Size.X, at.Size.Y, active);

    public static SceneObject Panel(SceneObject parent, string name, Place at, bool active = true, Rgba? color = null) =>
        Panel(parent, name, at.Anchor.X, at.Anchor.Y, at.Offset.X, at.Offset.Y, at.Size.X, at.Size.Y, active, color);

    /// <summary>
    /// The defaults repeat those of the float form and are passed on explicitly, so a changed
    /// default must be changed in both.
    /// </summary>
    public static Text Label(SceneObject parent, string name, string text, Place at, float size = 28f, TextAlign align = TextAlign.Center, Rgba? color = null, bool bold = false) =>
        Label(parent, name, text, at.Anchor.X, at.Anchor.Y, at.Offset.X, at.Offset.Y, at.Size.X, at.Size.Y, size, align, color, bold);

    public static Button Button(SceneObject parent, string name, string label, Place at, Action? onClick, bool primary = true, float textSize = 26f) =>
        Button(parent, name, label, at.Anchor.X, at.Anchor.Y, at.Offset.X, at.Offset.Y, at.Size.X, at.Size.Y, onClick, primary, textSize);

    public static Slider Slider(SceneObject parent, string name, Place at, float min, float max, float value) =>
        Slider(parent, name, at.Anchor.X, at.Anchor.Y, at.Offset.X, at.Offset.Y, at.Size.X, at.Size.Y, min, max, value);

    /// <summary>
    /// A null color is handed on as null, and the float form turns it into white.
    /// </summary>
    public static Image Picture(SceneObject parent, string name, Picture? picture, Place at, Rgba? color = null) =>
        Picture(parent, name, picture, at.Anchor.X, at.Anchor.Y, at.Offset.X, at.Offset.Y, at.Size.X, at.Size.Y, color);

    public static Vector2 V(float x, float y) => new(x, y);
}
