using System.Globalization;

namespace Offroad.Platform.Ads;

/// <summary>How the consent platform answers: no rule applies, a form must be shown, or the player consented before.</summary>
public enum ConsentMode { NotRequired, Required, Obtained }

/// <summary>
/// The stand-in SDK's settings from the command line: fill rate, load latency, injected failures, consent and debug output.
/// Keys are the option names without dashes ("ads-fill", "ads-latency", "ads-fail", "consent", "debug-ads").
/// </summary>
public sealed class AdsSettings
{
    /// <summary>Share of load requests that get an advert, 0 to 1.</summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>Seconds of real time an advert takes to load.</summary>
    public float LatencySeconds { get; set; } = 1f;

    public ConsentMode Consent { get; set; } = ConsentMode.NotRequired;

    /// <summary>Diagnostic advert texts reach the log.</summary>
    public bool Debug { get; set; }

    /// <summary>Injected failures: "FORMAT" or "FORMAT:load" (loads fail), "FORMAT:show" (fails to open), "consent", "consent-form", "init", "firebase".</summary>
    public HashSet<string> Failures { get; } = new(StringComparer.Ordinal);

    public const string FailUsage = "a comma-separated list of banner, interstitial, rewarded, rewarded-interstitial, app-open (each optionally :load or :show), consent, consent-form, init, firebase";

    public bool FailsLoad(AdFormat f) => Failures.Contains(Token(f) + ":load");
    public bool FailsShow(AdFormat f) => Failures.Contains(Token(f) + ":show");
    public bool Fails(string service) => Failures.Contains(service);

    public static string Token(AdFormat f) => f switch
    {
        AdFormat.Banner => "banner",
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        AdFormat.RewardedInterstitial => "rewarded-interstitial",
        _ => "app-open",
    };

    private static readonly string[] FormatTokens = { "banner", "interstitial", "rewarded", "rewarded-interstitial", "app-open" };
    private static readonly string[] ServiceTokens = { "consent", "consent-form", "init", "firebase" };

    /// <summary>Reads the settings; a bad value gives a message naming the option and what it takes.</summary>
    public static bool TryParse(IReadOnlyDictionary<string, string> settings, out AdsSettings result, out string error)
    {
        result = new AdsSettings();
        error = "";
        var inv = CultureInfo.InvariantCulture;
        if (settings.TryGetValue("ads-fill", out var fill))
        {
            if (!float.TryParse(fill, NumberStyles.Float, inv, out float f) || !(f >= 0f && f <= 1f)) { error = $"--ads-fill needs a number from 0 to 1, not '{fill}'"; return false; }
            result.FillRate = f;
        }
        if (settings.TryGetValue("ads-latency", out var latency))
        {
            if (!float.TryParse(latency, NumberStyles.Float, inv, out float l) || !(l >= 0f) || !float.IsFinite(l) || l > 3600f) { error = $"--ads-latency needs a number of seconds from 0 to 3600, not '{latency}'"; return false; }
            result.LatencySeconds = l;
        }
        if (settings.TryGetValue("consent", out var consent))
        {
            switch (consent)
            {
                case "not-required": result.Consent = ConsentMode.NotRequired; break;
                case "required": result.Consent = ConsentMode.Required; break;
                case "obtained": result.Consent = ConsentMode.Obtained; break;
                default: error = $"--consent needs not-required, required or obtained, not '{consent}'"; return false;
            }
        }
        if (settings.TryGetValue("ads-fail", out var fail))
        {
            foreach (var raw in fail.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                var item = raw.ToLowerInvariant();
                if (ServiceTokens.Contains(item)) { result.Failures.Add(item); continue; }
                var parts = item.Split(':');
                string what = parts.Length == 2 ? parts[1] : "load";
                bool ok = parts.Length <= 2 && FormatTokens.Contains(parts[0]) && what is "load" or "show" && !(parts[0] == "banner" && what == "show");
                if (!ok) { error = $"--ads-fail: '{raw}' is not one of {FailUsage} (banners can only fail to load)"; return false; }
                result.Failures.Add(parts[0] + ":" + what);
            }
            if (result.Failures.Count == 0) { error = $"--ads-fail needs {FailUsage}"; return false; }
        }
        if (settings.TryGetValue("debug-ads", out var debug)) result.Debug = debug != "false";
        return true;
    }
}
