using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Input;
using Offroad.Platform.Ui;

namespace Offroad.Platform.Tests.Support;

/// <summary>Builds small UI trees on the virtual canvas and drives them as a player would (the window is 1280x720, so window and canvas pixels agree).</summary>
public static class UiKit
{
    public static SceneObject AddCanvas(this Engine e, string name = "Canvas", int sortOrder = 0)
    {
        var o = e.CreateObject(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        o.AddComponent<UiRect>().Stretch();
        return o;
    }

    /// <summary>A widget with its top-left corner at (X, Y) on the canvas.</summary>
    public static T AddWidget<T>(this SceneObject parent, string name, float x, float y, float w = 100, float h = 50) where T : Component, new()
    {
        var o = parent.Engine.CreateObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.Position = new Vector2(x, y);
        rect.Size = new Vector2(w, h);
        if (typeof(T) == typeof(UiRect)) return (T)(Component)rect;
        return o.AddComponent<T>();
    }

    public static Vector2 CentreOf(Component widget) => widget.SceneObject.GetComponent<UiRect>()!.ScreenRect.Center;

    /// <summary>Moves the pointer and runs a frame.</summary>
    public static void Pointer(this TestEngine t, Vector2 at, bool held)
    {
        t.Engine.Input.SetMouse(at, held);
        t.Frames(1);
    }

    /// <summary>Presses at FROM and lets go at TO, one frame each.</summary>
    public static void Click(this TestEngine t, Vector2 from, Vector2? to = null)
    {
        t.Pointer(from, true);
        t.Pointer(to ?? from, false);
    }

    public static void ClickOn(this TestEngine t, Component widget) => t.Click(CentreOf(widget));

    /// <summary>Holds keys together for one frame, then lets them go for another.</summary>
    public static void Keys(this TestEngine t, params Key[] keys)
    {
        foreach (var k in keys) t.Engine.Input.SetKey(k, true);
        t.Frames(1);
        foreach (var k in keys) t.Engine.Input.SetKey(k, false);
        t.Frames(1);
    }

    public static void Type(this TestEngine t, string text)
    {
        t.Engine.Input.AddText(text);
        t.Frames(1);
    }
}
