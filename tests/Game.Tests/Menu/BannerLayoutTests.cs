/*
 * Compares the areas where banners can appear with the layout of the menu screens. Screens pairs
 * each panel with the name of the BannerSlots field that lists the banners possible over it, and
 * the theory walks that panel's whole object tree looking for overlaps. A new menu screen is
 * covered only once it has a row there. The last test pins the slot rectangles themselves, on
 * which the overlap check depends.
 */
using Offroad.Game.Ads;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Tests.Menu;

/// <summary>No banner that can be up over a menu screen covers one of its controls or texts.</summary>
public class BannerLayoutTests
{
    public static TheoryData<string, string> Screens() => new()
    {
        { "TopBar", nameof(BannerSlots.OverSettingsAndExit) },
        { "MainMenuPanel", nameof(BannerSlots.OverMenu) },
        { "VehicleSelection", nameof(BannerSlots.OverMenu) },
        { "Weatherselection", nameof(BannerSlots.OverMenu) },
        { "Modeselection", nameof(BannerSlots.OverMenu) },
        { "LevelSelectionPanel", nameof(BannerSlots.OverMenu) },
        { "LevelSelectionPanelRacing", nameof(BannerSlots.OverMenu) },
        { "playerProfilePanel", nameof(BannerSlots.OverMenu) },
        { "CutsceneMainMenu", nameof(BannerSlots.OverMenu) },
        { "AddPop", nameof(BannerSlots.OverMenu) },
        { "SettingPanel", nameof(BannerSlots.OverSettingsAndExit) },
        { "ExitPanel", nameof(BannerSlots.OverSettingsAndExit) },
        { "LoadingPanel", nameof(BannerSlots.OverLoading) },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Banners_leave_every_control_and_text_of_the_screen_clear(string screen, string over)
    {
        using var game = new GameFixture().ToMainMenu();
        // The theory row carries the field's name, and reflection turns it into the slot list.
        // This lookup finds only public fields, so turning one into a property would break it at
        // run time even though nameof still compiles.
        var slots = (int[])typeof(BannerSlots).GetField(over)!.GetValue(null)!;
        // Overlaps are collected first, so one failure names every covered object of the screen
        // and not just the first.
        var covered = new List<string>();
        Walk(game.Object(screen), o =>
        {
            // Empty text draws nothing and is left out, whereas a control counts even without
            // text. The active state is not consulted.
            bool shows = o.GetComponent<Selectable>() != null || o.GetComponent<Text>() is { Value.Length: > 0 };
            var rect = o.GetComponent<UiRect>();
            // This return leaves only the current object; the walk still goes on to its children.
            if (!shows || rect == null) return;
            foreach (int slot in BannerSlots.Covering(rect.ScreenRect, slots)) covered.Add($"{o.Name} under banner {slot}");
        });
        Assert.Empty(covered);
    }

    /// <summary>
    /// Visits the parent before its children, to any depth.
    /// </summary>
    private static void Walk(SceneObject o, Action<SceneObject> visit)
    {
        visit(o);
        foreach (var c in o.Children) Walk(c, visit);
    }

    /// <summary>
    /// The numbers follow from a 1280 by 720 screen: a centred 320 wide banner starts at (1280 -
    /// 320) / 2 = 480, and the square one in the bottom right corner at 1280 - 300 = 980 and 720 -
    /// 250 = 470.
    /// </summary>
    [Fact]
    public void Slot_areas_follow_their_configured_corners()
    {
        Assert.Equal(new RectF(480, 670, 320, 50), BannerSlots.Area(BannerSlots.Gameplay));
        Assert.Equal(new RectF(0, 0, 320, 50), BannerSlots.Area(BannerSlots.MenuSecond));
        Assert.Equal(new RectF(980, 470, 300, 250), BannerSlots.Area(BannerSlots.Square));
        var band = BannerSlots.DrivingBottomBand;
        Assert.True(band.Contains(BannerSlots.Area(BannerSlots.Spare).Center) && band.Contains(BannerSlots.Area(BannerSlots.Gameplay).Center));
        // The band must reach exactly to the bottom edge of the screen.
        Assert.Equal(720f, band.Y + band.Height);
    }
}
