using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Platform.Ui;

/// <summary>Root of a UI tree on the virtual canvas; higher sort orders draw on top and take clicks first.</summary>
public sealed class Canvas : Component
{
    public const float Width = 1280f;
    public const float Height = 720f;

    private int _sortOrder;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            SceneObject?.Engine.StructureChanged();
        }
    }

    /// <summary>Scale and offset that fit the virtual canvas into a window, letterboxed.</summary>
    public static (float Scale, Vector2 Offset) Fit(Vector2 window)
    {
        float scale = MathF.Min(window.X / Width, window.Y / Height);
        if (scale <= 0 || !float.IsFinite(scale)) scale = 1f;
        var offset = new Vector2((window.X - Width * scale) / 2f, (window.Y - Height * scale) / 2f);
        return (scale, offset);
    }

    /// <summary>Window pixels to canvas pixels.</summary>
    public static Vector2 WindowToCanvas(Vector2 window, Vector2 windowSize)
    {
        var (s, o) = Fit(windowSize);
        return (window - o) / s;
    }

    public static Vector2 CanvasToWindow(Vector2 canvas, Vector2 windowSize)
    {
        var (s, o) = Fit(windowSize);
        return canvas * s + o;
    }
}

/// <summary>Fades and locks a UI subtree: opacity multiplies children's, non-interactable blocks their buttons.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity, 0 to 1.</summary>
    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    public bool Interactable { get; set; } = true;

    /// <summary>When false the subtree lets clicks through.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Product of the opacities of every group at or above OBJ.</summary>
    public static float AlphaOf(SceneObject obj)
    {
        float a = 1f;
        for (var o = obj; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.Enabled) a *= g.Alpha;
        }
        return a;
    }

    /// <summary>False when a group at or above OBJ is not interactable.</summary>
    public static bool InteractableAt(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }

    public static bool BlocksAt(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.Enabled && !g.BlocksRaycasts) return false;
        }
        return true;
    }
}
