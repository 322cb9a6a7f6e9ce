using Offroad.Game.Menu;
using Offroad.Platform.Core;
using Offroad.Platform.Diagnostics;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.Menu;

/// <summary>
/// The menu's small print: the game's version in the bottom corner and, once after a run that ended in an error,
/// where its crash report was written.
/// </summary>
public static class CrashNotice
{
    /// <summary>Engine setting holding the report's path; the menu takes it (and so shows it once).</summary>
    public const string Setting = "crash-report";

    public static void Build(Engine engine, SceneObject canvas)
    {
        UiKit.Label(canvas, "VersionLabel", $"v{GameVersion.Text}", Place.BottomLeft(110, -14, 200, 22), 15f, TextAlign.Left, Palette.TextDim);
        if (!engine.Options.Settings.Remove(Setting, out var path)) return;
        // Top middle: the bottom middle is the banners'.
        var panel = UiKit.Panel(canvas, "CrashNotice", Place.Top(0, 120, 900, 64), color: Palette.Panel);
        UiKit.Label(panel, "Text", $"The last game stopped with an error. A report for us is in {path}", Place.Center(0, 0, 880, 56), 18f);
        panel.AddComponent<CrashNoticeTimer>();
    }
}
