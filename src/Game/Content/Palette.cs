using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content;

/// <summary>The game's colours: dark translucent panels, one warm orange accent, grey for secondary actions.</summary>
public static class Palette
{
    public static readonly Rgba Panel = new(0.08f, 0.09f, 0.11f, 0.82f);
    /// <summary>A window or box that lies over the scene or the screen's other widgets: nothing reads through it.</summary>
    public static readonly Rgba Window = Panel.WithAlpha(1f);
    public static readonly Rgba PanelLight = new(0.16f, 0.17f, 0.2f, 0.9f);
    public static readonly Rgba Accent = Rgba.FromBytes(245, 140, 40);
    public static readonly Rgba Secondary = Rgba.FromBytes(92, 98, 108);
    public static readonly Rgba Text = new(0.96f, 0.96f, 0.96f);
    public static readonly Rgba TextDim = new(0.75f, 0.77f, 0.8f);
    public static readonly Rgba Coin = Rgba.FromBytes(250, 200, 60);
    public static readonly Rgba Good = Rgba.FromBytes(90, 200, 110);
    public static readonly Rgba Bad = Rgba.FromBytes(220, 70, 60);
    public static readonly Rgba Shade = new(0, 0, 0, 0.55f);
}
