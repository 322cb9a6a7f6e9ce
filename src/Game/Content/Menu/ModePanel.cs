/*
 * Builds the hidden mode-choice screen: three cards and a BACK button. Two cards hand the click
 * straight to the menu controller, while the racing card switches screens itself. BACK and the
 * back action share one controller handler, so both leave the same way.
 */
using Offroad.Game.Menu;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.Menu;

/// <summary>Story, free drive or racing.</summary>
public static class ModePanel
{
    public static SceneObject Build(SceneObject root, MainMenuController menu)
    {
        var p = UiKit.Screen(root, "Modeselection", active: false);
        UiKit.Label(p, "Heading", "CHOOSE A MODE", Place.Top(0, 90, 700, 60), 44f, bold: true);
        ModeCard(p, "freeModebutton", "STORY", "Ten levels, cutscenes and a tiger", -380, menu.freeModebutton);
        ModeCard(p, "FreeMode", "FREE DRIVE", "The whole valley, no rules", 0, menu.FreeMode);
        ModeCard(p, "RacingMode", "RACING", "Ten races against the clock and rivals", 380, () =>
        {
            p.SetActive(false);
            // Found by position, not by name: inserting, removing or reordering the menu object's
            // children before index 9 would make this card open something else.
            menu.SceneObject.GetChild(9)?.SetActive(true);
        });
        UiKit.Button(p, "modebackbttn", "BACK", Place.BottomLeft(110, -70, 180, 60), menu.modebackbttn, primary: false);
        UiKit.OnBack(p, menu.modebackbttn, 1);
        return p;
    }

    /// <summary>
    /// The button gets an empty label because its two texts are added as its own children, placed
    /// relative to the card.
    /// </summary>
    private static void ModeCard(SceneObject parent, string name, string title, string blurb, float x, Action onClick)
    {
        var b = UiKit.Button(parent, name, "", Place.Center(x, 20, 330, 300), onClick, primary: false);
        // Opaque: the garage behind would read through the blurb.
        b.SceneObject.GetComponent<Image>()!.Color = Palette.Window;
        UiKit.Label(b.SceneObject, "Title", title, Place.Top(0, 110, 300, 60), 40f, bold: true, color: Palette.Accent);
        UiKit.Label(b.SceneObject, "Blurb", blurb, Place.Top(0, 190, 290, 80), 22f, color: Palette.TextDim);
    }
}
