using System.Numerics;
using Offroad.Game.Ads;
using Offroad.Game.Flow;
using Offroad.Game.Guidance;
using Offroad.Game.Menu;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Racing;

public class RaceLayoutTests
{
    [Fact]
    public void The_driving_screen_and_its_panels_keep_clear_of_the_gameplay_banners()
    {
        using var g = new RaceGame(2);
        var gm = g.Manager;
        var bad = new List<string>();
        void Check(string when)
        {
            foreach (var rect in gm.dashboardCanvas!.GetComponentsInChildren<UiRect>())
            {
                var o = rect.SceneObject;
                bool widget = o.GetComponent<Button>() != null || o.GetComponent<HoldButton>() != null || o.GetComponent<Text>() is { Value.Length: > 0 };
                if (!widget || o.GetComponent<SteeringWheelControl>() != null) continue;
                // One widget may be listed for several slots. Nothing fails until the end, so a
                // single run reports all the overlaps.
                foreach (int slot in BannerSlots.Covering(rect.ScreenRect, BannerSlots.OverDriving))
                    bad.Add($"{when}: {o.Path} under banner slot {slot}");
            }
        }
        Check("cutscene");
        g.ToGo();
        g.Game.Frames(2);
        Check("driving");
        foreach (var panel in new[] { gm.PausePanel!, gm.completePanel!, gm.FailPanel!, gm.AdNotAvailabePopUp! })
        {
            // Panels are opened one at a time and closed again, so that each is checked without
            // the others.
            panel.SetActive(true);
            g.Game.Frames(1);
            Check(panel.Name);
            panel.SetActive(false);
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    /// <summary>Canvas units the result panels keep between two of their buttons.</summary>
    public const float MinButtonGap = 12f;

    [Fact]
    public void The_result_panels_buttons_stand_apart()
    {
        using var g = new RaceGame(4);
        var gm = g.Manager;
        foreach (var panel in new[] { gm.completePanel!, gm.FailPanel! })
        {
            panel.SetActive(true);
            g.Game.Frames(1);
            var buttons = panel.GetComponentsInChildren<Button>().Select(b => (b.SceneObject.Name, Rect: b.SceneObject.GetComponent<UiRect>()!.ScreenRect))
                .OrderBy(b => b.Rect.X).ToList();
            Assert.True(buttons.Count >= 2, $"{panel.Name} has its buttons");
            for (int i = 1; i < buttons.Count; i++)
            {
                float gap = buttons[i].Rect.X - buttons[i - 1].Rect.Max.X;
                Assert.True(gap >= MinButtonGap, $"{panel.Name}: {buttons[i - 1].Name} and {buttons[i].Name} are {gap:0} apart");
            }
            panel.SetActive(false);
        }
    }

    public static TheoryData<int> Vehicles => new(Enumerable.Range(0, GameLimits.VehicleCount));

    /// <summary>The canvas's own size, a narrower window (the canvas letterboxed above and below) and full HD.</summary>
    private static readonly Vector2[] WindowSizes = { new(1280, 720), new(960, 600), new(1920, 1080) };

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void The_slow_down_cue_and_the_way_back_offer_keep_off_the_car_in_the_chase_view_and_off_the_race_screens_texts(int car)
    {
        using var g = new RaceGame(2, car);
        AutopilotSwitch.Of(g.Game.Engine).Enabled = true;
        g.ToGo();
        var warning = g.Game.Engine.FindComponent<TurnWarning>()!;
        var prompts = new[] { g.Game.Object("TurnWarning"), g.Game.Object("BackToTrackOffer") };
        // They share the place above the car: off the track the way back is the advice that counts.
        Assert.Contains(prompts[1], warning.GivesWayTo);
        var clash = new SortedSet<string>();
        // The start and the first bends, the car pulling away and the chase camera swinging and bouncing behind it,
        // then the way back, which starts the camera close behind the car.
        for (int frame = 0; frame < 600; frame++)
        {
            if (frame == 400) g.Manager.BackToTrack();
            g.Game.Frames(1);
            foreach (var size in WindowSizes)
                foreach (var prompt in prompts)
                {
                    var at = prompt.GetComponent<UiRect>()!.ScreenRect;
                    string key = $"{prompt.Name} at {size.X}x{size.Y}";
                    if (CarOnCanvas(g, size) is { } r && HudLayout.Overlap(r, at) && !clash.Any(c => c.StartsWith(key, StringComparison.Ordinal)))
                        clash.Add($"{key}: the car reaches y {r.Y:0} to {r.Max.Y:0} at {frame * 0.02f:0.00} s, the prompt is at y {at.Y:0} to {at.Max.Y:0}");
                }
        }
        // Each held up by hand (the cue's own judge takes it down on a straight) over all the race screen writes
        // while driving: the split times, the place, clock and checkpoint.
        warning.Enabled = false;
        foreach (var name in new[] { "SplitClock", "SplitTime" }) g.Game.Object(name).SetActive(true);
        g.Game.Find<Text>("SplitClock").Value = "1:05.32";
        g.Game.Find<Text>("SplitTime").Value = "+12.34";
        g.Game.Find<Text>("BackToTrackOfferText").Value = "Press T to go back to the track";
        foreach (var prompt in prompts)
        {
            prompt.SetActive(true);
            clash.UnionWith(PanelCheck.Covering(prompt, g.Manager.dashboardCanvas!));
            prompt.SetActive(false);
        }
        Assert.True(clash.Count == 0, $"vehicle {car}:\n" + string.Join("\n", clash));
    }

    /// <summary>The canvas rectangle the player's vehicle takes in a window of SIZE: its meshes' boxes seen through the shown camera.</summary>
    private static RectF? CarOnCanvas(RaceGame g, Vector2 size)
    {
        var cam = Camera.Current(g.Game.Engine);
        if (cam == null) return null;
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var r in g.Manager.ActivePlayer!.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh == null || !r.IsActiveAndEnabled) continue;
            var (min, max) = r.Mesh.Bounds;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                if (!cam.TryWorldToScreen(Vector3.Transform(corner, r.Transform.LocalToWorld), size, out var window)) continue;
                var c = Canvas.WindowToCanvas(window, size);
                lo = Vector2.Min(lo, c);
                hi = Vector2.Max(hi, c);
            }
        }
        return lo.X > hi.X ? null : new RectF(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }
}
