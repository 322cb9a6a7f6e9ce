using Offroad.Platform.Ads;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Ads;

/// <summary>
/// The ad manager's banner slots as the game uses them, where each one sits on the canvas, and which of them can be
/// up on each kind of screen, so screens can be laid out around them.
/// </summary>
public static class BannerSlots
{
    /// <summary>The driving screens' banner.</summary>
    public const int Gameplay = 0;
    /// <summary>The main menu's two banners.</summary>
    public const int MenuFirst = 1;
    public const int MenuSecond = 2;
    /// <summary>The spare bottom banner, which leaving the settings, exit and result panels hides.</summary>
    public const int Spare = 3;
    /// <summary>The 300x250 square of the settings, exit and loading panels.</summary>
    public const int Square = 4;

    /// <summary>Space kept between a banner and the game's own widgets, in canvas pixels.</summary>
    public const float Margin = 8f;

    /// <summary>Slots that can be up over the main menu's panels (main, garage, weather, mode, level lists, profile, intro).</summary>
    public static readonly int[] OverMenu = { MenuFirst, MenuSecond };
    /// <summary>Slots that can be up over the settings and exit panels.</summary>
    public static readonly int[] OverSettingsAndExit = { MenuFirst, MenuSecond, Square };
    /// <summary>Slots that can be up over the loading screen (the racing one keeps the menu's banners).</summary>
    public static readonly int[] OverLoading = { MenuFirst, MenuSecond, Square };
    /// <summary>Slots that can be up over the driving screens and their panels (pause, result).</summary>
    public static readonly int[] OverDriving = { Gameplay, Spare };

    /// <summary>The canvas rectangle SLOT's banner covers when it is up, from its configured position and size.</summary>
    public static RectF Area(int slot)
    {
        var units = AdsConfig.Banners();
        if (slot < 0 || slot >= units.Count) throw new ArgumentOutOfRangeException(nameof(slot));
        var size = units[slot].Size;
        // the banner's anchor and pivot are the same corner or edge, so it sits flush against it
        var (ax, ay) = units[slot]._AdPosition switch
        {
            AdPosition.Top => (0.5f, 0f),
            AdPosition.Bottom => (0.5f, 1f),
            AdPosition.TopLeft => (0f, 0f),
            AdPosition.TopRight => (1f, 0f),
            AdPosition.BottomLeft => (0f, 1f),
            AdPosition.BottomRight => (1f, 1f),
            _ => (0.5f, 0.5f),
        };
        return new RectF(ax * (Canvas.Width - size.Width), ay * (Canvas.Height - size.Height), size.Width, size.Height);
    }

    /// <summary>The slots of SLOTS whose banner (grown by <see cref="Margin"/>) RECT would touch; empty when it is clear.</summary>
    public static IEnumerable<int> Covering(RectF rect, IEnumerable<int> slots)
    {
        foreach (int slot in slots)
        {
            var a = Area(slot);
            bool apart = rect.X >= a.X + a.Width + Margin || rect.X + rect.Width <= a.X - Margin
                || rect.Y >= a.Y + a.Height + Margin || rect.Y + rect.Height <= a.Y - Margin;
            if (!apart) yield return slot;
        }
    }

    /// <summary>
    /// The band at the bottom of a driving screen that its banners can take: keep the pedals, the steering, labels and
    /// panel buttons out of it (the lower corners left and right of it are free).
    /// </summary>
    public static RectF DrivingBottomBand
    {
        get
        {
            var g = Area(Gameplay);
            var s = Area(Spare);
            float left = MathF.Min(g.X, s.X) - Margin, right = MathF.Max(g.X + g.Width, s.X + s.Width) + Margin;
            float top = MathF.Min(g.Y, s.Y) - Margin;
            return new RectF(left, top, right - left, Canvas.Height - top);
        }
    }
}
