/*
 * Builds the menu's front page and fills in the controller fields that show the player's profile.
 * Build lays out the title and main buttons, then calls Links for the bottom row and ProfileCard
 * for the summary in the corner. Clicks go to the controller, mostly through MenuSelection with a
 * text key. The page is active from the start but transparent and not interactive, until other
 * code restores its CanvasGroup.
 */
using Offroad.Game.Menu;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.Menu;

/// <summary>The main panel: title, PLAY, settings and exit, the links row and the profile card.</summary>
public static class MainPanel
{
    public static SceneObject Build(SceneObject root, MainMenuController menu)
    {
        var p = UiKit.Screen(root, "MainMenuPanel");
        UiKit.Label(p, "Title", "OFFROAD", Place.Left(330, -210, 560, 110), 96f, bold: true, color: Palette.Accent);
        UiKit.Label(p, "Tagline", "Drive it like you stole it", Place.Left(330, -140, 560, 40), 26f, color: Palette.TextDim);
        var col = UiKit.Panel(p, "Buttons", Place.Left(330, 60, 420, 330));
        UiKit.Button(col, "Play", "PLAY", Place.Top(0, 60, 340, 74), menu.Play, textSize: 34f);
        UiKit.Button(col, "setting", "SETTINGS", Place.Top(0, 150, 340, 60), () => menu.MenuSelection("setting"), primary: false);
        UiKit.Button(col, "exit", "EXIT", Place.Top(0, 225, 340, 60), () => menu.MenuSelection("exit"), primary: false);
        UiKit.Label(col, "Hint", "Arrows / Tab to move, Enter to choose", Place.Bottom(0, -26, 400, 30), 18f, color: Palette.TextDim);

        Links(p, menu);
        // The back key takes the same route as the EXIT button, so both ask for the exit choice in
        // one way.
        UiKit.OnBack(p, () => menu.MenuSelection("exit"));
        var group = p.AddComponent<CanvasGroup>();
        group.Alpha = 0f; // the intro (or the profile on a first run) hands the panel over
        // Set together with Alpha so that unseen buttons do not respond. Whoever reveals the panel
        // has to restore both values, as RevealMainPanel in ProfilePanel does.
        group.Interactable = false;
        ProfileCard(p, menu);
        return p;
    }

    private static void Links(SceneObject panel, MainMenuController menu)
    {
        var links = UiKit.Node(panel, "Links", Place.Bottom(0, -44, 1100, 52));
        var row = new (string Name, string Label, Action Click)[]
        {
            ("policy", "Privacy", () => menu.MenuSelection("policy")),
            ("more", "More games", () => menu.MenuSelection("more")),
            ("rateus", "Rate us", () => menu.MenuSelection("rateus")),
            ("CrossPromotion1", "Hill Climb", menu.CrossPromotion1),
            ("CrossPromotion2", "Truck Cargo", menu.CrossPromotion2),
            ("CrossPromotion3", "Bike Stunts", menu.CrossPromotion3),
        };
        // Six buttons 180 apart run from x = -450 to 450. At 170 wide they leave gaps of 10 and
        // span 1070 of the row's 1100, so a seventh would need new spacing.
        for (int i = 0; i < row.Length; i++)
            UiKit.Button(links, row[i].Name, row[i].Label, Place.Center(-450 + i * 180, 0, 170, 46), row[i].Click, primary: false, textSize: 20f);
    }

    // Under the coin balance: the top left and top centre belong to the menu's two banners.
    private static void ProfileCard(SceneObject mainPanel, MainMenuController menu)
    {
        var card = UiKit.Panel(mainPanel, "ProfileSummary", Place.TopRight(-180, 140, 320, 84));
        // Taken from the same source and in the same order as the profile's avatar choices, so one
        // index names the same face in both places.
        menu.AvatarSprites = Pictures.Avatars.ToList();
        menu.AvatarChnageAbleSprite = UiKit.Picture(card, "AvatarChnageAbleSprite", Pictures.Avatars[0], Place.Left(44, 0, 64, 64));
        menu.myPlaterNametext = UiKit.Label(card, "myPlaterNametext", "Driver", Place.TopLeft(190, 26, 200, 34), 26f, TextAlign.Left, bold: true);
        // gender, age, then the balance: side by side on the second line, none running into the next
        menu.myGenderText = UiKit.Label(card, "myGenderText", "MALE", Place.TopLeft(140, 58, 100, 28), 20f, TextAlign.Left, Palette.TextDim);
        menu.myAgeText = UiKit.Label(card, "myAgeText", "17", Place.TopLeft(205, 58, 40, 28), 20f, TextAlign.Left, Palette.TextDim);
        UiKit.Picture(card, "CardCoin", Pictures.Coin, Place.TopRight(-84, 58, 22, 22));
        menu.totalCoins = UiKit.Label(card, "totalCoins", " 0", Place.TopRight(-36, 58, 70, 28), 20f, TextAlign.Left, Palette.Coin, bold: true);
        // A button as large as the card, made clear below, turns the whole card into a click
        // target. The profile panel is built after this one, so the field is read at the click and
        // a null is passed over.
        var edit = UiKit.Button(card, "OpenProfile", "", Place.Center(0, 0, 320, 84), () => menu.playerProfilePanel?.SetActive(true), primary: false);
        var img = edit.SceneObject.GetComponent<Image>()!;
        img.Color = Rgba.Clear;
        // Comes last because the card's picture and labels must already be assigned to the
        // controller when it refreshes them.
        menu.UpdateBio();
    }
}
