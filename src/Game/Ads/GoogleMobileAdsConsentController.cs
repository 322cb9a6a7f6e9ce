using Offroad.Platform.Ads;
using Offroad.Platform.Core;

namespace Offroad.Game.Ads;

/// <summary>Gathers the player's consent for advertising through the consent platform before the SDK starts.</summary>
public sealed class GoogleMobileAdsConsentController : Component
{
    /// <summary>Run when the consent form closes without an error.</summary>
    public static Action? Showform { get => ShowformSlot.Value; set => ShowformSlot.Value = value; }
    private static readonly EngineLocal<Action?> ShowformSlot = new();

    private ConsentPlatform Consent => AdsPlatform.Of(Engine).Consent;

    /// <summary>True when the stored status is obtained or not required.</summary>
    public bool CanRequestAds => Consent.CanRequestAds();

    /// <summary>Refreshes the consent information and shows the form when required; ON_COMPLETE gets the error message, or null on success.</summary>
    public void GatherConsent(Action<string?> onComplete)
    {
        Engine.Log.Info("Gathering consent.");
        var parameters = new ConsentRequestParameters
        {
            TagForUnderAgeOfConsent = false,
            ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = DebugGeography.Disabled },
        };
        Consent.Update(parameters, updateError =>
        {
            if (updateError != null) { onComplete?.Invoke(updateError.Message); return; }
            Engine.Log.Info("Consent information updated.");
            if (CanRequestAds) { onComplete?.Invoke(null); return; }
            Consent.LoadAndShowConsentFormIfRequired(formError =>
            {
                if (formError != null) { onComplete?.Invoke(formError.Message); return; }
                Showform?.Invoke();
                // The player answered the form: gathering is complete, so the SDK may start.
                onComplete?.Invoke(null);
            });
        });
    }

    public void ShowPrivacyOptionsForm(Action<string?>? onComplete)
    {
        Engine.Log.Info("Showing privacy options form.");
        if (onComplete == null) return;
        Consent.LoadAndShowConsentFormIfRequired(error =>
        {
            if (error != null) onComplete(error.Message);
        });
    }
}
