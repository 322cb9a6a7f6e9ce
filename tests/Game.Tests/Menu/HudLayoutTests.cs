using Offroad.Game.Flow;
using Offroad.Game.Menu;
using Offroad.Game.Story;
using Offroad.Game.Tests.Story;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Menu;

/// <summary>
/// Every state of a driving screen, drawn headless with all it can show at once switched on: no two widgets that can
/// be seen together cover each other, nor the guidance line, the prompt, the banners or the car.
/// </summary>
public class HudLayoutTests
{
    [Fact]
    public void The_regions_lie_on_the_canvas_and_apart_except_where_they_never_show_together()
    {
        var clash = new List<string>();
        var regions = HudLayout.Regions;
        foreach (var (name, r) in regions)
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= Canvas.Width && r.Y + r.Height <= Canvas.Height, $"{name} {r} leaves the canvas");
        for (int i = 0; i < regions.Count; i++)
            for (int j = i + 1; j < regions.Count; j++)
            {
                var (a, b) = (regions[i].Name, regions[j].Name);
                bool allowed = HudLayout.Exclusive.Contains((a, b)) || HudLayout.Exclusive.Contains((b, a));
                if (!allowed && HudLayout.Overlap(regions[i].Rect, regions[j].Rect)) clash.Add($"{a} and {b}");
            }
        Assert.True(clash.Count == 0, string.Join("\n", clash));
    }

    public static TheoryData<int, int> StoryLevels() => new() { { 1, 0 }, { 2, 1 }, { 4, 0 }, { 7, 0 }, { 9, 2 }, { 10, 3 } };

    [Theory]
    [MemberData(nameof(StoryLevels))]
    public void A_story_level_keeps_every_widget_apart_at_the_hand_over_while_driving_and_with_a_text_box(int level, int car)
    {
        using var s = new StoryLevel(level, car, handOver: false);
        ShowEverything(s.Game);
        s.Until(() => s.Controls.ActiveSelf, 40);
        s.Game.Frames(2);
        Assert.True(s.Game.Object("MissionLarge").ActiveInHierarchy, "the mission shows large at the hand-over");
        ShowDrivingExtras(s.Game, level, notices: false);
        AssertApart(s.Game, $"level {level} at the hand-over");

        s.Seconds(MissionLine.LargeSeconds + 0.5);
        Assert.True(s.Game.Object("MissionSmall").ActiveInHierarchy, "then small at the top left");
        ShowDrivingExtras(s.Game, level, notices: true);
        if (level == 7) GasCue.Show();
        s.Game.Frames(1);
        AssertApart(s.Game, $"level {level} driving");

        // The typed boxes come with the driving controls off (start panels, mid cutscenes, the end).
        s.Controls.SetActive(false);
        foreach (var name in new[] { "ParentInst", "startButton", "SkipHolder", "sskip" }) s.Game.Object(name).SetActive(true);
        s.Game.Object("skipoff").SetActive(true);
        s.Game.Frames(1);
        AssertApart(s.Game, $"level {level} instruction panel");
        s.Game.Object("ParentInst").SetActive(false);
        s.Game.Object("ParentInst2").SetActive(true);
        s.Game.Frames(1);
        AssertApart(s.Game, $"level {level} mid-cutscene panel");
    }

    [Fact]
    public void Free_drive_says_FREE_DRIVE_where_the_level_box_stands_with_no_level_number_or_route_arrow_and_keeps_it_apart()
    {
        using var g = StoryGame.Start(5, free: true, prefs: p => { p.SetInt(OptionKeys.FrameRate, 1); p.SetInt(OptionKeys.TouchControls, 1); });
        g.Frames(3);
        var label = g.Object("FreeDriveLabel");
        Assert.True(label.ActiveInHierarchy);
        Assert.Equal("FREE DRIVE", label.GetComponent<Text>()!.Value);
        var levelNum = g.Gm().LevelNum!;
        Assert.False(levelNum.SceneObject.ActiveInHierarchy, "the level number is not shown");
        Assert.Equal("5", levelNum.Value); // it keeps its value
        Assert.False(g.Object("LevelCaption").ActiveInHierarchy);
        Assert.False(g.Object("RouteGuide").ActiveInHierarchy, "free drive has no route arrow");
        Assert.True(HudLayout.LevelBox.Contains(label.GetComponent<UiRect>()!.ScreenRect.Center));
        g.Object("REspawnButton").SetActive(true);
        g.Frames(1);
        AssertApart(g, "free drive");
    }

    [Fact]
    public void The_sandbox_puts_its_speedometer_and_pause_in_their_regions_clear_of_the_car_and_the_frame_rate()
    {
        using var g = new GameFixture(extraArgs: new[] { "--dt", "0.02" }).ToMainMenu();
        g.Engine.Prefs.SetInt(OptionKeys.FrameRate, 1);
        g.Engine.Prefs.SetInt(OptionKeys.TouchControls, 1);
        g.Engine.Scenes.LoadScene("Sandbox");
        g.Frames(3);
        Assert.Equal(HudLayout.Speedometer, g.Object("DashPanel").GetComponent<UiRect>()!.ScreenRect);
        Assert.Equal(HudLayout.Pause, g.Object("PauseButton").GetComponent<UiRect>()!.ScreenRect);
        AssertApart(g, "sandbox");
    }

    /// <summary>Every optional widget of the driving screen on: frame rate, key hint, the pedals drawn.</summary>
    private static void ShowEverything(GameFixture g)
    {
        g.Engine.Prefs.SetInt(OptionKeys.FrameRate, 1);
        g.Engine.Prefs.SetInt(OptionKeys.KeyHintsOff, 0);
        g.Engine.Prefs.SetInt(OptionKeys.TouchControls, 1);
        PlayerOptions.Apply(g.Engine);
    }

    /// <summary>What can come up while driving: the 4x4 and respawn buttons, the fuel gauge, the warning, the slow-down cue, the level's checkpoint notices.</summary>
    private static void ShowDrivingExtras(GameFixture g, int level, bool notices)
    {
        foreach (var name in new[] { "X4button", "REspawnButton", "Fuel" }) g.Object(name).SetActive(true);
        if (!notices) { g.Frames(1); return; }
        g.Object("ParentInst3").SetActive(true);
        // The slow-down cue held up by hand (its own judge would take it down at a standstill).
        g.Engine.FindComponent<Offroad.Game.Guidance.TurnWarning>()!.Enabled = false;
        g.Object("TurnWarning").SetActive(true);
        foreach (int i in Offroad.Game.Content.Story.StoryLevels.Of(level)?.CheckpointObjects ?? Array.Empty<int>())
            g.Object($"CPobjects[{i}]").SetActive(true);
        g.Frames(1);
    }

    /// <summary>The regions kept for widgets drawn elsewhere (the guidance helper's), the banners and the car: always taken.</summary>
    private static readonly string[] Reserved = { nameof(HudLayout.Guidance), nameof(HudLayout.Prompt), "Banners", nameof(HudLayout.Car) };

    private static void AssertApart(GameFixture g, string state)
    {
        var shown = Widgets(g);
        var reserved = HudLayout.Regions.Where(r => Reserved.Contains(r.Name)).ToList();
        var clash = new List<string>();
        for (int i = 0; i < shown.Count; i++)
        {
            for (int j = i + 1; j < shown.Count; j++)
                if (HudLayout.Overlap(shown[i].Rect, shown[j].Rect)) clash.Add($"{shown[i].Name} {shown[i].Rect} on {shown[j].Name} {shown[j].Rect}");
            // A widget inside a reserved region is that region's own (a banner in the banners' band).
            foreach (var (name, r) in reserved)
                if (HudLayout.Overlap(shown[i].Rect, r) && !Inside(shown[i].Rect, r)) clash.Add($"{shown[i].Name} {shown[i].Rect} on the {name} region");
        }
        Assert.True(clash.Count == 0, $"{state}:\n" + string.Join("\n", clash));
        Assert.Contains(shown, w => w.Name == (state == "sandbox" ? "DashPanel" : "LevelBadge"));
    }

    private static bool Inside(RectF a, RectF r) => a.X >= r.X && a.Y >= r.Y && a.X + a.Width <= r.X + r.Width && a.Y + a.Height <= r.Y + r.Height;

    /// <summary>
    /// What is drawn now, as whole widgets: each drawn picture or text counts for its outermost holder below a
    /// full-screen one (a screen, a canvas), so a panel and its own labels are one widget.
    /// </summary>
    private static List<(string Name, RectF Rect)> Widgets(GameFixture g)
    {
        var seen = new Dictionary<SceneObject, RectF>();
        foreach (var rect in UiSystem.Of(g.Engine).DrawOrder)
        {
            var o = rect.SceneObject;
            bool draws = o.GetComponent<Image>() is { Enabled: true } img && img.Color.A > 0f || o.GetComponent<Text>() is { Enabled: true, Value.Length: > 0 };
            if (!draws || CanvasGroup.AlphaOf(o) <= 0f || FullScreen(rect)) continue;
            var top = o;
            for (var p = o.Parent; p != null; p = p.Parent)
            {
                var pr = p.GetComponent<UiRect>();
                if (pr == null || FullScreen(pr)) break;
                top = p;
            }
            if (Covered(top)) continue;
            seen[top] = top.GetComponent<UiRect>()!.ScreenRect;
        }
        return seen.Select(kv => (kv.Key.Name, kv.Value)).ToList();
    }

    private static bool FullScreen(UiRect r)
    {
        var s = r.ScreenRect;
        return s.Width >= Canvas.Width - 1 && s.Height >= Canvas.Height - 1;
    }

    /// <summary>Under a full-screen panel or overlay with a backing of its own (pause, results, blood, mud): they cover by design.</summary>
    private static bool Covered(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.GetComponent<UiRect>() is { } r && FullScreen(r) && p.GetComponent<Image>() != null) return true;
        return false;
    }
}
