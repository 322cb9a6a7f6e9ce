/*
 * Builds the hidden garage screen and connects it to the menu controller in both directions:
 * buttons call the controller's methods, while the controller receives the arrows, price label,
 * SELECT and BUY buttons, messages and stat bars it works on. The vehicle's name goes to a
 * separate nameplate component. Names and bar values both come from the vehicle catalogue.
 */
using Offroad.Game.Menu;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.Menu;

/// <summary>The garage: stat bars, the vehicle's name and arrows, price, SELECT or BUY, and the coin rewards.</summary>
public static class GaragePanel
{
    public static SceneObject Build(SceneObject root, MainMenuController menu)
    {
        var p = UiKit.Screen(root, "VehicleSelection", active: false);
        // below the menu's top banners
        UiKit.Label(p, "Heading", "GARAGE", Place.Top(0, 90, 600, 60), 44f, bold: true);

        StatBars(p, menu);

        // vehicle name and arrows under the turntable
        var plate = UiKit.Label(p, "VehicleName", "", Place.Bottom(120, -190, 420, 50), 34f, bold: true);
        var nameplate = p.AddComponent<GarageNameplate>();
        nameplate.label = plate;
        // The names are copied once, in catalogue order, so a later change to the catalogue's list
        // would not reach this array.
        nameplate.names = Vehicles.VehicleCatalogue.All.Select(v => v.DisplayName).ToArray();
        // The controller is given the button's scene object, and the arrow picture is a child of
        // it, so hiding that object hides the arrow too.
        menu.left = UiKit.Button(p, "left", "", Place.Bottom(-150, -190, 80, 80), menu.CarNumberDecrease, primary: false).SceneObject;
        UiKit.Picture(menu.left, "Arrow", Pictures.ArrowLeft, Place.Center(0, 0, 60, 60));
        menu.right = UiKit.Button(p, "right", "", Place.Bottom(390, -190, 80, 80), menu.CarNumberIncrease, primary: false).SceneObject;
        UiKit.Picture(menu.right, "Arrow", Pictures.ArrowRight, Place.Center(0, 0, 60, 60));

        var tag = UiKit.Panel(p, "PriceTag", Place.Bottom(120, -125, 240, 56), color: Palette.PanelLight);
        UiKit.Picture(tag, "CoinIcon", Pictures.Coin, Place.Left(34, 0, 36, 36));
        menu.CoinsCarss = UiKit.Label(tag, "CoinsCarss", "Free", Place.Center(20, 0, 180, 50), 28f, bold: true, color: Palette.Coin);

        menu.selectbutton = UiKit.Button(p, "selectbutton", "SELECT", Place.Bottom(120, -55, 260, 70), menu.Select1, textSize: 32f).SceneObject;
        menu.Buybutton = UiKit.Button(p, "Buybutton", "BUY", Place.Bottom(120, -55, 260, 70), menu.BuyMethod, textSize: 32f).SceneObject;
        // BUY has the same place and size as SELECT, so it starts inactive; with both active they
        // would cover each other.
        menu.Buybutton.SetActive(false);

        // Over the vehicle, clear of the coin buttons on the right.
        var message = Place.Center(110, -120, 420, 80);
        // Both messages share one place, so they would overlap if shown together.
        menu.successMsg = MenuWidgets.Message(p, "successMsg", "Purchased! It's yours.", Palette.Good, message);
        menu.notEnoughMsg = MenuWidgets.Message(p, "notEnoughMsg", "Not enough coins", Palette.Bad, message);

        var rewards = UiKit.Node(p, "Rewards", Place.TopRight(-170, 165, 300, 140));
        UiKit.Button(rewards, "GrageReward", "+1000 COINS (ad)", Place.Top(0, 30, 280, 56), menu.GrageReward, textSize: 22f);
        UiKit.Button(rewards, "watchVideoForCoins", "FREE COINS (video)", Place.Top(0, 100, 280, 56), menu.watchVideoForCoins, primary: false, textSize: 22f);

        var back = UiKit.Button(p, "VehcileBack", "BACK", Place.BottomLeft(110, -55, 180, 60), menu.VehcileBack, primary: false);
        back.AddListener(menu.setCameraForMainMenu);
        // Back repeats the two calls of the BACK button in the same order, leaving the garage and
        // then setting the main menu's camera; a step added to one route has to be added to the
        // other.
        UiKit.OnBack(p, () => { menu.VehcileBack(); menu.setCameraForMainMenu(); }, 1);
        return p;
    }

    private static void StatBars(SceneObject panel, MainMenuController menu)
    {
        var stats = UiKit.Panel(panel, "Stats", Place.Left(190, 10, 320, 400));
        UiKit.Label(stats, "StatsHeading", "STATS", Place.Top(0, 30, 280, 40), 26f, bold: true, color: Palette.TextDim);
        // The order here is the order of the bars array, which is handed to the controller by
        // index below, so moving a name without its index would fill the wrong bar.
        var names = new[] { "Speed", "Power", "Engine", "Brake", "Handling", "Drift" };
        var bars = new Image[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Rows are 52 apart, from 80 for Speed to 340 for Drift (80 + 5 * 52). A seventh row
            // would start at 392 and put its track at 412, beyond the panel's height of 400.
            float y = 80 + i * 52;
            UiKit.Label(stats, names[i] + "Label", names[i], Place.TopLeft(75, y, 120, 30), 21f, TextAlign.Left);
            var trackObj = UiKit.Node(stats, names[i] + "Track", Place.TopLeft(215, y + 20, 170, 14));
            var track = trackObj.AddComponent<Image>();
            track.Color = Palette.PanelLight;
            track.CornerRadius = 7f;
            track.RaycastTarget = false;
            // The fill is a child of the track with the same 170 by 14 size, and its 85 is half
            // that width; resize the two together.
            var fill = UiKit.Node(trackObj, i == 0 ? "SpeedBar" : names[i] + "Bar", Place.Left(85, 0, 170, 14));
            var img = fill.AddComponent<Image>();
            img.Color = Palette.Accent;
            img.CornerRadius = 7f;
            img.RaycastTarget = false;
            // Bars start empty, and their length is set through FillAmount, not by resizing the
            // node.
            img.FillAmount = 0f;
            bars[i] = img;
        }
        (menu.SpeedBar, menu.PowerBar, menu.EngineBar, menu.BrakeBar, menu.HandlingBar, menu.DriftBar) = (bars[0], bars[1], bars[2], bars[3], bars[4], bars[5]);
        // the bars follow how each measures on the flat
        (menu.speedValue, menu.PowerValue, menu.EngineValue) = (Vehicles.VehicleCatalogue.Bars(b => b.Speed), Vehicles.VehicleCatalogue.Bars(b => b.Power), Vehicles.VehicleCatalogue.Bars(b => b.Engine));
        (menu.BrakeValue, menu.HandlingValue, menu.DriftValue) = (Vehicles.VehicleCatalogue.Bars(b => b.Brake), Vehicles.VehicleCatalogue.Bars(b => b.Handling), Vehicles.VehicleCatalogue.Bars(b => b.Drift));
    }
}
