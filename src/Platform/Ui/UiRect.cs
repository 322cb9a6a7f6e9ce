using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Platform.Ui;

/// <summary>
/// Anchored layout of a UI object on the 1280x720 virtual canvas. Anchors are fractions of the parent's
/// rectangle (0,0 top left); with equal anchors, Size is the size and Position moves the pivot.
/// The object's transform scale scales the drawn and clickable rectangle around the pivot (pop-in tweens).
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, in canvas pixels.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Size in canvas pixels, added to the anchors' span when they differ.</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Anchors both to one point of the parent.</summary>
    public UiRect At(float anchorX, float anchorY, float x, float y, float w, float h)
    {
        AnchorMin = AnchorMax = new Vector2(anchorX, anchorY);
        Position = new Vector2(x, y);
        Size = new Vector2(w, h);
        return this;
    }

    /// <summary>Fills the parent, less a margin on each side.</summary>
    public UiRect Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Position = Vector2.Zero;
        Size = new Vector2(-2 * margin, -2 * margin);
        return this;
    }

    /// <summary>Layout rectangle, before this object's own scale.</summary>
    public RectF LayoutRect
    {
        get
        {
            var parent = ParentRect();
            var aMin = parent.Min + AnchorMin * parent.Size;
            var aMax = parent.Min + AnchorMax * parent.Size;
            var size = aMax - aMin + Size;
            var pivotPos = aMin + Pivot * (aMax - aMin) + Position;
            var min = pivotPos - Pivot * size;
            return new RectF(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>Rectangle as drawn and hit: the layout scaled by this object's and its UI parents' scale, each around its own pivot.</summary>
    public RectF ScreenRect
    {
        get
        {
            var r = LayoutRect;
            for (var u = this; u != null; u = u.ParentUi)
            {
                var s = new Vector2(u.Transform.LocalScale.X, u.Transform.LocalScale.Y);
                if (s == Vector2.One) continue;
                var lr = u == this ? r : u.LayoutRect;
                r = r.ScaledAround(lr.Min + u.Pivot * lr.Size, s);
            }
            return r;
        }
    }

    /// <summary>The nearest UI rectangle above this one.</summary>
    public UiRect? ParentUi => SceneObject.Parent?.GetComponentInParent<UiRect>();

    private RectF ParentRect()
    {
        return ParentUi?.LayoutRect ?? new RectF(0, 0, Canvas.Width, Canvas.Height);
    }
}
