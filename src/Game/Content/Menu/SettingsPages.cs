using Offroad.Game.Ads;
using Offroad.Game.Menu;
using Offroad.Platform.Core;
using Offroad.Platform.Input;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.Menu;

/// <summary>The settings panel's desktop pages: the controls page and the window and picture page.</summary>
public static class SettingsPages
{
    /// <summary>Adds the CONTROLS and OPTIONS buttons to the settings WINDOW and their pages over SHADE.</summary>
    public static void Add(SceneObject shade, SceneObject window)
    {
        PlayerOptions.Apply(shade.Engine);
        var controls = ControlsPageBuilder.Build(shade);
        var options = OptionsPageBuilder.Build(shade);
        UiKit.Button(window, "OpenControls", "CONTROLS", Place.Bottom(-130, -140, 230, 56), () => controls.SetActive(true), primary: false);
        UiKit.Button(window, "OpenOptions", "OPTIONS", Place.Bottom(130, -140, 230, 56), () => options.SetActive(true), primary: false);
    }

    /// <summary>A page filling the screen over the settings, closed by its BACK button or Escape.</summary>
    internal static SceneObject Page(SceneObject shade, string name, string heading)
    {
        var page = UiKit.Screen(shade, name, active: false, backing: Palette.Shade);
        // Opaque: the settings window under it would show through.
        var p = UiKit.Panel(page, "Window", WindowPlace(), color: Palette.Panel.WithAlpha(1f));
        UiKit.Label(p, "Heading", heading, Place.Top(0, 34, 600, 50), 36f, bold: true);
        UiKit.Button(p, "Back", "BACK", Place.Bottom(373, -42, 150, 52), () => page.SetActive(false), primary: false);
        UiKit.OnBack(page, () => page.SetActive(false), 2);
        return p;
    }

    /// <summary>
    /// The pages' window: below the top banner and left of the square one, the banners the settings can have up,
    /// so no row or button of a page sits under one.
    /// </summary>
    private static Place WindowPlace()
    {
        var top = BannerSlots.Area(BannerSlots.MenuFirst);
        var square = BannerSlots.Area(BannerSlots.Square);
        float left = 2f * BannerSlots.Margin, right = square.X - 2f * BannerSlots.Margin;
        float y0 = top.Y + top.Height + 2f * BannerSlots.Margin, y1 = Canvas.Height - BannerSlots.Margin;
        return Place.TopLeft((left + right) / 2f, (y0 + y1) / 2f, right - left, y1 - y0);
    }

    internal static Text LabelOf(Button b) => b.SceneObject.FindChild("Label")!.GetComponent<Text>()!;
}

/// <summary>Builds the controls page: a row per driving action with its key, second key and pad button, and a light.</summary>
public static class ControlsPageBuilder
{
    public static SceneObject Build(SceneObject shade)
    {
        var p = SettingsPages.Page(shade, "ControlsPage", "CONTROLS");
        var page = p.AddComponent<ControlsPage>();
        string[] heads = { "KEY", "2ND KEY", "PAD" };
        for (int i = 0; i < 3; i++)
            UiKit.Label(p, "Head" + i, heads[i], Place.TopLeft(345 + i * 180, 86, 165, 30), 20f, color: Palette.TextDim, bold: true);
        UiKit.Label(p, "HeadLive", "LIVE", Place.TopLeft(840, 86, 70, 30), 20f, color: Palette.TextDim, bold: true);
        int row = 0;
        foreach (var action in KeyBindings.Actions)
        {
            float y = 122 + row * 38;
            UiKit.Label(p, $"{action}Label", KeyBindings.Label(action), Place.TopLeft(140, y, 220, 34), 24f, TextAlign.Left);
            var slots = new Text[3];
            for (int s = 0; s < 3; s++)
            {
                int slot = s;
                var b = UiKit.Button(p, $"Bind.{action}.{s}", "-", Place.TopLeft(345 + s * 180, y, 165, 32), () => page.Listen(action, slot), primary: false, textSize: 20f);
                slots[s] = SettingsPages.LabelOf(b);
            }
            var light = UiKit.Picture(p, $"{action}Light", null, Place.TopLeft(840, y, 26, 26));
            light.CornerRadius = 13f;
            page.Rows[action] = (slots, light);
            row++;
        }
        page.Message = UiKit.Label(p, "ControlsMessage", "", Place.Bottom(0, -100, 900, 34), 22f);
        page.KeyHintsLabel = SettingsPages.LabelOf(UiKit.Button(p, "ToggleKeyHints", "KEY HINT", Place.Bottom(-146, -42, 280, 52), page.ToggleKeyHints, primary: false, textSize: 18f));
        UiKit.Button(p, "ResetDefaults", "DEFAULTS", Place.Bottom(-373, -42, 150, 52), page.ResetDefaults, primary: false);
        return p.Parent!;
    }
}

/// <summary>Builds the window and picture page: one button per option, each showing its value.</summary>
public static class OptionsPageBuilder
{
    public static SceneObject Build(SceneObject shade)
    {
        var p = SettingsPages.Page(shade, "OptionsPage", "WINDOW AND PICTURE");
        var page = p.AddComponent<OptionsPage>();
        Text Option(string name, int i, Action click) =>
            SettingsPages.LabelOf(UiKit.Button(p, name, name, Place.Top(0, 110 + i * 54, 560, 46), click, primary: false, textSize: 22f));
        page.FullscreenLabel = Option("ToggleFullscreen", 0, page.ToggleFullscreen);
        page.ResolutionLabel = Option("NextResolution", 1, page.NextResolution);
        page.VSyncLabel = Option("ToggleVSync", 2, page.ToggleVSync);
        page.QualityLabel = Option("NextQuality", 3, page.NextQuality);
        page.FrameRateLabel = Option("ToggleFrameRate", 4, page.ToggleFrameRate);
        page.CameraLabel = Option("NextCameraView", 5, page.NextCameraView);
        page.TouchControlsLabel = Option("NextTouchControls", 6, page.NextTouchControls);
        page.GhostLabel = Option("ToggleGhost", 7, page.ToggleGhost);
        UiKit.Label(p, "QualityNote", "Quality: draw distance, car shadows and particle density; driving scenes take it when they start.",
            Place.Bottom(0, -100, 900, 34), 19f, color: Palette.TextDim);
        return p.Parent!;
    }
}
