using Offroad.Platform.Core;

namespace Offroad.Platform.Rendering;

/// <summary>Picture quality presets: how far the scene is drawn, what casts shadows, how dense the particles are, how rich the light and finish are.</summary>
public enum QualityPreset
{
    Low = 0,
    Medium = 1,
    High = 2,
}

/// <summary>
/// The window and picture as the player chose them. The desktop host applies the window part (fullscreen, size,
/// vertical sync) when it changes; scenes read the quality part when they are built.
/// </summary>
public sealed class DisplaySettings : EngineSystem
{
    private DisplaySettings(Engine engine) : base(engine) { }

    public static DisplaySettings Of(Engine engine) => engine.GetSystem(e => new DisplaySettings(e));

    /// <summary>The window sizes offered, smallest first.</summary>
    public static IReadOnlyList<(int Width, int Height)> Resolutions { get; } = new[] { (1024, 576), (1280, 720), (1600, 900), (1920, 1080) };

    /// <summary>The size of the monitor the window is on, when the host knows it (never headless).</summary>
    public (int Width, int Height)? MonitorSize { get; set; }

    /// <summary>Whether a window of SIZE fits on the monitor the window is on (any size fits while that is unknown).</summary>
    public bool Fits((int Width, int Height) size) => MonitorSize is not (int mw, int mh) || size.Width <= mw && size.Height <= mh;

    /// <summary>Null until something asks: the window then keeps what the command line opened.</summary>
    public bool? Fullscreen { get; set; }

    /// <summary>The window's size in windowed mode; null keeps the size it has.</summary>
    public (int Width, int Height)? WindowSize { get; set; }

    /// <summary>Wait for the display's refresh when the game asks for no frame rate of its own.</summary>
    public bool VSync { get; set; } = true;

    public bool ShowFrameRate { get; set; }

    public QualityPreset Quality { get; set; } = QualityPreset.High;

    /// <summary>Share of a scene's own fog distance that is drawn.</summary>
    public float DrawDistanceShare => Quality switch { QualityPreset.Low => 0.45f, QualityPreset.Medium => 0.7f, _ => 1f };

    /// <summary>Share of the particles effects would emit.</summary>
    public float ParticleShare => Quality switch { QualityPreset.Low => 0.3f, QualityPreset.Medium => 0.65f, _ => 1f };

    /// <summary>Whether the sun casts shadows through a shadow map (everything that casts, onto everything).</summary>
    public bool ShadowMap => Quality != QualityPreset.Low;

    /// <summary>Whether vehicles and animals get a soft patch on the ground under them instead.</summary>
    public bool BlobShadows => Quality == QualityPreset.Low;
}
