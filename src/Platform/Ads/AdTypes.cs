namespace Offroad.Platform.Ads;

/// <summary>The advert formats of the stand-in SDK.</summary>
public enum AdFormat { Banner, Interstitial, Rewarded, RewardedInterstitial, AppOpen }

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>A banner's size in canvas pixels (the SDK's density-independent pixels).</summary>
public sealed record AdSize(int Width, int Height, string Name)
{
    public static readonly AdSize Banner = new(320, 50, "Banner");
    public static readonly AdSize MediumRectangle = new(300, 250, "MediumRectangle");
    public static readonly AdSize IABBanner = new(468, 60, "IABBanner");
    public static readonly AdSize Leaderboard = new(728, 90, "Leaderboard");

    /// <summary>Width that means "the whole screen width".</summary>
    public const int FullWidth = -1;

    /// <summary>An anchored adaptive banner for the current (landscape) orientation: its height follows its width.</summary>
    public static AdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width)
    {
        int w = width == FullWidth || width <= 0 ? (int)Ui.Canvas.Width : Math.Min(width, (int)Ui.Canvas.Width);
        int h = Math.Clamp(w / 8, 50, 90);
        return new AdSize(w, h, "AnchoredAdaptive");
    }

    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>What an advert is loaded with; banners can carry extras (collapsible banners do).</summary>
public sealed class AdRequest
{
    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);
}

public enum AdValuePrecision { Unknown, Estimated, PublisherProvided, Precise }

/// <summary>Revenue an advert reports: micro-units of a currency (1 000 000 = one unit).</summary>
public sealed record AdValue(AdValuePrecision Precision, long Value, string CurrencyCode);

/// <summary>Why an advert failed to load or to show.</summary>
public class AdError
{
    public AdError(int code, string message)
    {
        Code = code;
        Message = message;
    }

    public int Code { get; }
    public string Message { get; }

    public string GetMessage() => Message;

    public override string ToString() => $"Code: {Code}, Message: {Message}";
}

public sealed class LoadAdError(int code, string message) : AdError(code, message);

/// <summary>What a rewarded advert pays.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>Handed to the initialisation callback when the SDK started.</summary>
public sealed class InitializationStatus
{
    public IReadOnlyDictionary<string, string> AdapterStatusMap { get; } = new Dictionary<string, string> { ["stand-in"] = "Ready" };
}

public enum TagForChildDirectedTreatment { Unspecified, True, False }
public enum TagForUnderAgeOfConsent { Unspecified, True, False }

/// <summary>Global request settings (child-directed and under-age tags).</summary>
public sealed class RequestConfiguration
{
    public TagForChildDirectedTreatment TagForChildDirectedTreatment { get; set; }
    public TagForUnderAgeOfConsent TagForUnderAgeOfConsent { get; set; }
}

/// <summary>The application's state as the SDK reports it.</summary>
public enum AppState { Foreground, Background }
