using System.Globalization;
using Offroad.Game.Flow;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Menu;

/// <summary>
/// The window and picture page of the settings: windowed or fullscreen, window size, vertical sync, quality preset,
/// frame-rate counter, the driving camera's view and the on-screen controls. Each choice is stored and applied at once.
/// </summary>
public sealed class OptionsPage : Component
{
    public Text? FullscreenLabel, ResolutionLabel, VSyncLabel, QualityLabel, FrameRateLabel, CameraLabel, TouchControlsLabel, GhostLabel;

    private DisplaySettings Display => DisplaySettings.Of(Engine);

    protected override void OnEnable() => Refresh();

    public void ToggleFullscreen() => Store(OptionKeys.Fullscreen, Display.Fullscreen == true ? 0 : 1);

    /// <summary>The next window size of the offered list (those that fit the monitor), round to the first.</summary>
    public void NextResolution()
    {
        int now = Engine.Prefs.HasKey(OptionKeys.Resolution) ? Engine.Prefs.GetInt(OptionKeys.Resolution) : 0;
        var offered = Offered(Display);
        int next = offered.FirstOrDefault(i => i > now, offered.Count > 0 ? offered[0] : 0);
        Store(OptionKeys.Resolution, next);
    }

    /// <summary>The window sizes offered, by their place in the list: those that fit the monitor the window is on.</summary>
    public static List<int> Offered(DisplaySettings d) =>
        Enumerable.Range(0, DisplaySettings.Resolutions.Count).Where(i => d.Fits(DisplaySettings.Resolutions[i])).ToList();

    public void ToggleVSync() => Store(OptionKeys.VSyncOff, Display.VSync ? 1 : 0);

    /// <summary>Low, medium, high, round again; driving scenes take it when they are next built.</summary>
    public void NextQuality() => Store(OptionKeys.Quality, ((int)Display.Quality + 1) % 3);

    public void ToggleFrameRate() => Store(OptionKeys.FrameRate, Display.ShowFrameRate ? 0 : 1);

    /// <summary>The best run's ghost in races and levels; on unless switched off.</summary>
    public bool GhostOn => Offroad.Game.Replays.ReplayStore.GhostOn(Engine);

    public void ToggleGhost() => Store(OptionKeys.Ghost, GhostOn ? 0 : 1);

    public void NextCameraView() => Store(OptionKeys.CameraView, ((int)VehicleSettings.Of(Engine).CameraView + 1) % 4);

    /// <summary>Auto, always, never, round again.</summary>
    public void NextTouchControls() => Store(OptionKeys.TouchControls, ((int)VehicleSettings.Of(Engine).OnScreenControls + 1) % 3);

    /// <summary>The option's label for MODE.</summary>
    public static string TouchControlsText(OnScreenControls mode) => "ON-SCREEN CONTROLS: " + mode.ToString().ToUpperInvariant();

    private void Store(string key, int value)
    {
        Engine.Prefs.SetInt(key, value);
        PlayerOptions.Apply(Engine);
        Refresh();
    }

    private void Refresh()
    {
        var d = Display;
        Set(FullscreenLabel, d.Fullscreen == true ? "DISPLAY: FULLSCREEN" : "DISPLAY: WINDOWED");
        var size = d.WindowSize;
        Set(ResolutionLabel, size is (int w, int h) ? string.Create(CultureInfo.InvariantCulture, $"WINDOW: {w} x {h}") : "WINDOW: AS OPENED");
        Set(VSyncLabel, d.VSync ? "VERTICAL SYNC: ON" : "VERTICAL SYNC: OFF");
        Set(QualityLabel, "QUALITY: " + d.Quality.ToString().ToUpperInvariant());
        Set(FrameRateLabel, d.ShowFrameRate ? "FRAME RATE: SHOWN" : "FRAME RATE: HIDDEN");
        Set(CameraLabel, "CAMERA: " + VehicleSettings.Of(Engine).CameraView.ToString().ToUpperInvariant());
        Set(TouchControlsLabel, TouchControlsText(VehicleSettings.Of(Engine).OnScreenControls));
        Set(GhostLabel, GhostOn ? "Ghost: on" : "Ghost: off");
    }

    private static void Set(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }
}
