using Offroad.Platform.Audio;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.Menu;

/// <summary>Widgets more than one menu panel builds.</summary>
public static class MenuWidgets
{
    public static AudioSource Sound(Engine engine, string name, bool loop = false)
    {
        var s = engine.CreateObject(name).AddComponent<AudioSource>();
        s.Loop = loop;
        s.Clip = GameSounds.Clip(name);
        return s;
    }

    /// <summary>A choice button whose first child is its selected-marker.</summary>
    public static SceneObject Choice(SceneObject parent, string name, string label, Place at, Action onClick)
    {
        var b = UiKit.Button(parent, name, "", at, onClick, primary: false);
        var marker = UiKit.Node(b.SceneObject, "Selected", Place.Center(0, 0, at.Size.X + 8, at.Size.Y + 8), active: false);
        var ring = marker.AddComponent<Image>();
        ring.Color = Palette.Accent;
        ring.CornerRadius = 12f;
        ring.RaycastTarget = false;
        // the marker must be child 0: the label (if any) comes after it
        if (label.Length > 0) UiKit.Label(b.SceneObject, "Label", label, Place.Center(0, 0, at.Size.X, at.Size.Y), 22f, bold: true);
        return b.SceneObject;
    }

    /// <summary>A short coloured message over the middle of a panel, hidden until shown.</summary>
    public static SceneObject Message(SceneObject parent, string name, string text, Rgba colour, Place at)
    {
        var m = UiKit.Panel(parent, name, at, active: false, color: colour.WithAlpha(0.92f));
        UiKit.Label(m, "Text", text, Place.Center(0, 0, at.Size.X - 20, at.Size.Y - 10), 32f, bold: true);
        return m;
    }
}
