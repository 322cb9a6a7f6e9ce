/*
 * Builds a hidden pop-up for links that fail to open, and returns the LinkNotice that holds its
 * shade and its empty address label.
 */
using Offroad.Game.Menu;
using Offroad.Platform.Core;

namespace Offroad.Game.Content.Menu;

/// <summary>"The link could not be opened" pop-up with the address and an OK button, over the whole menu.</summary>
public static class LinkPopUp
{
    public static LinkNotice Build(SceneObject canvas)
    {
        var shade = UiKit.Screen(canvas, "LinkPopUp", active: false, backing: Palette.Shade);
        var p = UiKit.Panel(shade, "Window", Place.Center(0, 0, 760, 300), color: Palette.Window);
        UiKit.Label(p, "Message", "The link could not be opened: no web browser was found. The address, to copy:", Place.Top(0, 40, 680, 80), 26f);
        var address = UiKit.Label(p, "Address", "", Place.Top(0, 130, 700, 50), 24f, color: Palette.TextDim);
        void Close() => shade.SetActive(false);
        UiKit.Button(p, "LinkPopUpOk", "OK", Place.Bottom(0, -50, 200, 60), Close);
        // Back and OK share Close, which only deactivates the shade, so the pop-up can be shown
        // again.
        UiKit.OnBack(shade, Close, 2);
        // The notice sits on the canvas because the shade starts inactive and is switched off
        // again by Close.
        var notice = canvas.AddComponent<LinkNotice>();
        notice.PopUp = shade;
        notice.Address = address;
        return notice;
    }
}
