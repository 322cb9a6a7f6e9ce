/*
 * Builds the profile window inside a full-screen shade that starts hidden, and returns the shade,
 * so showing or hiding it covers the whole dialog. A PlayerProfile component sits on the window;
 * the builder fills its fields with the widgets, and the widgets' events call back into it. SAVE
 * stores through that component and hides the shade, while CLOSE and the back action hide it
 * without storing and then make sure the main panel can be used.
 */
using Offroad.Game.Menu;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.Menu;

/// <summary>The player's profile: name, age, gender, avatar and flag; it opens by itself on a first run.</summary>
public static class ProfilePanel
{
    public static SceneObject Build(SceneObject root, MainMenuController menu)
    {
        var shade = UiKit.Screen(root, "playerProfilePanel", active: false, backing: Palette.Shade);
        // Below the corner's coin balance, which stays up over it; opaque, as the main menu's texts lie under it.
        var p = UiKit.Panel(shade, "Window", Place.Center(0, 10, 1000, 580), color: Palette.Panel.WithAlpha(1f));
        var profile = p.AddComponent<PlayerProfile>();
        UiKit.Label(p, "Heading", "YOUR PROFILE", Place.Top(0, 44, 600, 56), 40f, bold: true);

        UiKit.Label(p, "NameLabel", "Name", Place.TopLeft(90, 120, 140, 40), 26f, TextAlign.Left);
        var nameObj = UiKit.Node(p, "NameInputField", Place.TopLeft(380, 120, 420, 50));
        var nameBox = nameObj.AddComponent<Image>();
        nameBox.Color = Palette.PanelLight;
        nameBox.CornerRadius = 10f;
        var input = nameObj.AddComponent<InputField>();
        input.CharacterLimit = 18;
        input.Placeholder = "Type your name";
        profile.NameInputField = input;
        profile.playerNameText = UiKit.Label(nameObj, "playerNameText", "", Place.Center(0, 0, 400, 44), 26f, TextAlign.Left);
        profile.playerNameText.Enabled = false; // holds the name; the field itself draws it
        // UpdatePlayerName takes no argument, so the typed text is put into playerNameText before
        // the call.
        input.ValueChanged += text =>
        {
            profile.playerNameText!.Value = text;
            profile.UpdatePlayerName();
        };

        UiKit.Label(p, "AgeLabel", "Age", Place.TopLeft(90, 190, 140, 40), 26f, TextAlign.Left);
        // Ages run from 10 to 80 and start at 17. The handler is attached after the slider is
        // made, so ageText below is given the same starting 17 by hand; change both together.
        profile.ageSlider = UiKit.Slider(p, "ageSlider", Place.TopLeft(380, 190, 420, 24), 10, 80, 17);
        profile.ageSlider.WholeNumbers = true;
        profile.ageSlider.ValueChanged += _ => profile.UpdatePlayerAge();
        profile.ageText = UiKit.Label(p, "ageText", "17", Place.TopLeft(640, 190, 80, 40), 28f, bold: true);

        UiKit.Label(p, "GenderLabel", "Gender", Place.TopLeft(90, 260, 140, 40), 26f, TextAlign.Left);
        // The numbers are the gender ids passed on: 0 for male, 1 for female.
        profile.male = MenuWidgets.Choice(p, "male", "MALE", Place.TopLeft(335, 260, 150, 50), () => profile.genderSelection(0));
        profile.female = MenuWidgets.Choice(p, "female", "FEMALE", Place.TopLeft(505, 260, 150, 50), () => profile.genderSelection(1));

        UiKit.Label(p, "AvatarLabel", "Avatar", Place.TopLeft(90, 350, 140, 40), 26f, TextAlign.Left);
        profile.AvatarSprites = Pictures.Avatars.ToList();
        for (int i = 0; i < Pictures.Avatars.Count; i++)
        {
            // A lambda captures the loop variable itself, so without this copy each button would
            // pass the final count instead of its own index.
            int id = i;
            // Centres step by 84 for 72-wide buttons, leaving 12 between them; the selected ring
            // reaches 4 past each side, so neighbouring rings still stand 4 apart. Avatar 2, for
            // example, is centred at 434.
            var c = MenuWidgets.Choice(p, $"PlayerProfilephoto[{i}]", "", Place.TopLeft(266 + i * 84, 350, 72, 72), () => profile.selectedPhoto(id));
            UiKit.Picture(c, "Face", Pictures.Avatars[i], Place.Center(0, 0, 60, 60));
            // Added in picture order, so index i here, in AvatarSprites and in the id sent to
            // selectedPhoto mean the same avatar.
            profile.PlayerProfilephoto.Add(c);
        }
        UiKit.Label(p, "FlagLabel", "Flag", Place.TopLeft(90, 440, 140, 40), 26f, TextAlign.Left);
        for (int i = 0; i < Pictures.Flags.Count; i++)
        {
            int id = i;
            var c = MenuWidgets.Choice(p, $"flags[{i}]", "", Place.TopLeft(266 + i * 84, 440, 72, 52), () => profile.selectedFlags(id));
            UiKit.Picture(c, "Flag", Pictures.Flags[i], Place.Center(0, 0, 60, 40));
            profile.flags.Add(c);
        }

        UiKit.Label(p, "CoinsLabel", "Coins", Place.TopRight(-200, 120, 120, 40), 24f, TextAlign.Left, Palette.TextDim);
        UiKit.Picture(p, "CoinIcon", Pictures.Coin, Place.TopRight(-200, 170, 40, 40));
        profile.coinsText = UiKit.Label(p, "coinsText", "0", Place.TopRight(-110, 170, 120, 44), 30f, TextAlign.Left, Palette.Coin, bold: true);
        var avatarFrame = UiKit.Panel(p, "AvatarFrame", Place.TopRight(-130, 320, 180, 180), color: Palette.PanelLight);
        // The large preview starts on avatar 0, so the avatar list must not be empty.
        profile.AvatarChnageAbleSprite = UiKit.Picture(avatarFrame, "AvatarChnageAbleSprite", Pictures.Avatars[0], Place.Center(0, 0, 150, 150));

        void Close()
        {
            shade.SetActive(false);
            RevealMainPanel(menu);
        }
        // Unlike Close, saving does not call RevealMainPanel.
        UiKit.Button(p, "SaveProfile", "SAVE", Place.Bottom(90, -50, 220, 64), () =>
        {
            profile.SaveProfile();
            shade.SetActive(false);
        });
        UiKit.Button(p, "CloseProfile", "CLOSE", Place.Bottom(-150, -50, 200, 64), Close, primary: false);
        UiKit.OnBack(shade, Close, 2);
        return shade;
    }

    // Leaving the profile without saving on a first run: no intro follows, so the main panel is handed over here.
    private static void RevealMainPanel(MainMenuController menu)
    {
        // While the cutscene object is active the main panel is left alone. A missing cutscene
        // object counts as not active, so the panel is still revealed.
        if (menu.CutsceneMainMenu?.ActiveSelf == true) return;
        var group = menu.MainMenuPanel?.GetComponent<CanvasGroup>();
        // With no main panel, or one without a CanvasGroup, there is nothing to restore.
        if (group == null) return;
        group.Alpha = 1f;
        group.Interactable = true;
    }
}
