using Offroad.Game.Ads;
using Offroad.Platform.Core;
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
}
