/*
 * Builds the weather choices as a hidden screen and returns it for other code to show. The
 * WeatherManager sits on the screen's own object and the cards call straight into it. NEXT and
 * BACK hide this screen, then show the neighbouring one held by the menu controller; a neighbour
 * that is null is skipped.
 */
using Offroad.Game.Menu;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.Menu;

/// <summary>The weather choice, each paid for by a short advert.</summary>
public static class WeatherPanel
{
    public static SceneObject Build(SceneObject root, MainMenuController menu)
    {
        var p = UiKit.Screen(root, "Weatherselection", active: false);
        var weather = p.AddComponent<WeatherManager>();
        // below the menu's top banners
        UiKit.Label(p, "Heading", "WEATHER", Place.Top(0, 90, 600, 60), 44f, bold: true);
        UiKit.Label(p, "Hint", "Each choice plays a short advert first", Place.Top(0, 138, 600, 30), 20f, color: Palette.TextDim);
        var row = UiKit.Panel(p, "Choices", Place.Top(0, 240, 1000, 150));
        // All five in the row, none left outside its box over the vehicle.
        WeatherCard(row, "Rain", "RAIN", -2 * CardPitch, weather.Rain);
        WeatherCard(row, "Snow", "SNOW", -CardPitch, weather.Snow);
        // DAY and CLOUDY both end in weather.Day(); only the number passed to SelectedMode first,
        // 1 or 2, tells them apart.
        WeatherCard(row, "Day", "DAY", 0, () => { menu.SelectedMode(1); weather.Day(); });
        WeatherCard(row, "DimDay", "CLOUDY", CardPitch, () => { menu.SelectedMode(2); weather.Day(); });
        WeatherCard(row, "Night", "NIGHT", 2 * CardPitch, weather.Night);
        UiKit.Button(p, "WeatherNext", "NEXT", Place.Bottom(0, -70, 300, 72), () =>
        {
            p.SetActive(false);
            menu.Modeselection?.SetActive(true);
        }, textSize: 32f);
        void Back()
        {
            p.SetActive(false);
            menu.VehicleSelection?.SetActive(true);
        }
        UiKit.Button(p, "WeatherBack", "BACK", Place.BottomLeft(110, -70, 180, 60), Back, primary: false);
        UiKit.OnBack(p, Back, 1);
        return p;
    }

    /// <summary>
    /// Distance between card centres. Cards are 180 wide, so 195 leaves gaps of 15, and the outer
    /// cards reach 2 * 195 + 90 = 480 from the middle, inside the row's half width of 500.
    /// </summary>
    private const float CardPitch = 195f;

    private static SceneObject WeatherCard(SceneObject parent, string name, string label, float x, Action onClick) =>
        UiKit.Button(parent, name, label, Place.Center(x, 0, 180, 110), onClick, primary: false, textSize: 28f).SceneObject;
}
