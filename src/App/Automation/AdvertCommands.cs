using Offroad.Platform.Ads;
using Offroad.Platform.Core;

namespace Offroad.App.Automation;

/// <summary>
/// Script lines for the advertising SDK: `advert watch` lets the full-screen advert that is up run its viewing time
/// and close (paying any reward), `advert close` closes it at once; `app background` and `app foreground` raise the
/// application's state notifications, as the window losing and regaining focus does.
/// </summary>
public static class AdvertCommands
{
    public static void Register()
    {
        ScriptRunner.Extensions["advert"] = Advert;
        ScriptRunner.Extensions["app"] = App;
    }

    private static string? Advert(ScriptRunner runner, IReadOnlyList<string> a)
    {
        if (a.Count != 2 || a[1] is not ("watch" or "close")) return "expected 'advert watch|close'";
        var ad = AdsPlatform.Of(runner.Engine).Showing;
        if (ad == null) return "no full-screen advert is up";
        if (a[1] == "watch") ad.Watch();
        else ad.Close();
        return null;
    }

    private static string? App(ScriptRunner runner, IReadOnlyList<string> a)
    {
        if (a.Count != 2 || a[1] is not ("background" or "foreground")) return "expected 'app background|foreground'";
        var sdk = AdsPlatform.Of(runner.Engine);
        if (a[1] == "background") sdk.NotifyBackground();
        else sdk.NotifyForeground();
        return null;
    }
}
