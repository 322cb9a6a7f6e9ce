using Offroad.Game.Menu;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.Menu;

/// <summary>The intro's skip control, title and four camera shots, with its own no-advert pop-up.</summary>
public static class IntroPanel
{
    public static SceneObject Build(SceneObject root, Engine engine, MainMenuController menu)
    {
        var intro = UiKit.Screen(root, "CutsceneMainMenu", active: false);
        var cut = intro.AddComponent<MainMenuCutScene>();
        cut.MainMenuPanel = menu.MainMenuPanel;
        var skip = UiKit.Button(intro, "skipButton", "SKIP (watch an advert)", Place.BottomRight(-190, -60, 320, 60), cut.ShowAdForSkip, primary: false, textSize: 22f);
        cut.skipButton = skip.SceneObject;
        UiKit.Label(intro, "IntroTitle", "OFFROAD", Place.BottomLeft(260, -80, 460, 90), 72f, bold: true, color: Palette.Accent);
        for (int i = 1; i <= 4; i++)
        {
            // children of the intro, so hiding the intro takes the last shot's camera with it
            var shot = engine.CreateObject($"Player{i}Cam", intro, active: false);
            switch (i)
            {
                case 1: cut.Player1Cam = shot; break;
                case 2: cut.Player2Cam = shot; break;
                case 3: cut.Player3Cam = shot; break;
                case 4: cut.Player4Cam = shot; break;
            }
        }
        // after the shots: a pop-up of the intro's own, so closing it never touches the garage's
        cut.AdNotAvailabePopUp = NoAdvertPopUp.Build(intro, "AdNotAvailabePopUp");
        return intro;
    }
}
