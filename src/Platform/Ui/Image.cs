using Offroad.Platform.Core;

namespace Offroad.Platform.Ui;

public enum FillMethod { Horizontal, Vertical, Radial }

/// <summary>A coloured rectangle or picture; its fill amount cuts it for bars and radial timers.</summary>
public sealed class Image : Component
{
    private float _fill = 1f;

    public Rgba Color { get; set; } = Rgba.White;
    public Picture? Picture { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 to 1; 1 draws all of it.</summary>
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }

    public float CornerRadius { get; set; }

    /// <summary>Draws a soft shadow beneath (panels).</summary>
    public bool Shadow { get; set; }

    /// <summary>Takes clicks (and so blocks what is below it).</summary>
    public bool RaycastTarget { get; set; } = true;
}
