using Offroad.Platform.Core;

namespace Offroad.Game.Content.Menu;

/// <summary>"No video" pop-up with an OK button; the garage and the intro each have one.</summary>
public static class NoAdvertPopUp
{
    public static SceneObject Build(SceneObject parent, string name)
    {
        var shade = UiKit.Screen(parent, name, active: false, backing: Palette.Shade);
        var p = UiKit.Panel(shade, "Window", Place.Center(0, 0, 560, 260), color: Palette.Window);
        UiKit.Label(p, "Message", "No video is available right now. Try again later.", Place.Top(0, 80, 480, 90), 28f);
        void Close() => shade.SetActive(false);
        UiKit.Button(p, name + "Ok", "OK", Place.Bottom(0, -56, 200, 60), Close);
        UiKit.OnBack(shade, Close, 2);
        return shade;
    }
}
