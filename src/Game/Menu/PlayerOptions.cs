using Offroad.Game.Flow;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Menu;

/// <summary>The desktop options as the store keeps them, put into the engine's settings.</summary>
public static class PlayerOptions
{
    /// <summary>Reads every option from the store into the display and vehicle settings.</summary>
    public static void Apply(Engine engine)
    {
        var prefs = engine.Prefs;
        var display = DisplaySettings.Of(engine);
        if (prefs.HasKey(OptionKeys.Fullscreen)) display.Fullscreen = prefs.GetInt(OptionKeys.Fullscreen) == 1;
        if (prefs.HasKey(OptionKeys.Resolution))
        {
            int r = prefs.GetInt(OptionKeys.Resolution);
            // A size kept from a larger monitor is not forced onto this one.
            if ((uint)r < DisplaySettings.Resolutions.Count && display.Fits(DisplaySettings.Resolutions[r])) display.WindowSize = DisplaySettings.Resolutions[r];
        }
        display.VSync = prefs.GetInt(OptionKeys.VSyncOff) != 1;
        display.Quality = prefs.HasKey(OptionKeys.Quality) ? (QualityPreset)Math.Clamp(prefs.GetInt(OptionKeys.Quality), 0, 2) : QualityPreset.High;
        display.ShowFrameRate = prefs.GetInt(OptionKeys.FrameRate) == 1;
        var vehicles = VehicleSettings.Of(engine);
        if (prefs.HasKey(OptionKeys.TouchHide))
        {
            // The old toggle, once: a player who hid the pedals keeps them out of the way.
            if (!prefs.HasKey(OptionKeys.TouchControls) && prefs.GetInt(OptionKeys.TouchHide) == 1)
                prefs.SetInt(OptionKeys.TouchControls, (int)OnScreenControls.Never);
            prefs.DeleteKey(OptionKeys.TouchHide);
        }
        int touch = prefs.GetInt(OptionKeys.TouchControls);
        vehicles.OnScreenControls = touch is >= 0 and <= 2 ? (OnScreenControls)touch : OnScreenControls.Auto;
        vehicles.CameraView = prefs.HasKey(OptionKeys.CameraView) ? (CameraView)Math.Clamp(prefs.GetInt(OptionKeys.CameraView), 0, 3) : CameraView.Normal;
    }

    public static bool KeyHintsShown(Engine engine) => engine.Prefs.GetInt(OptionKeys.KeyHintsOff) != 1;
}
