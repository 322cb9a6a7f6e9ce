using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Platform.Ads;

public enum ConsentStatus { Unknown, NotRequired, Required, Obtained }

public enum DebugGeography { Disabled, EEA, NotEEA }

public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; set; }
    public List<string> TestDeviceHashedIds { get; } = new();
}

/// <summary>What a consent-information update is asked with.</summary>
public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; set; }
    public ConsentDebugSettings? ConsentDebugSettings { get; set; }
}

public sealed class FormError(int errorCode, string message)
{
    public int ErrorCode { get; } = errorCode;
    public string Message { get; } = message;
}

/// <summary>
/// The stand-in user-messaging platform. Its answers follow the consent mode: where no rule applies the status becomes
/// not required; where consent is required a form is shown and either choice on it obtains the status; a player who
/// consented before starts with the status obtained. Answers arrive on the main thread after a short delay.
/// </summary>
public sealed class ConsentPlatform
{
    private readonly AdsPlatform _sdk;
    private Action<FormError?>? _formDone;

    internal ConsentPlatform(AdsPlatform sdk)
    {
        _sdk = sdk;
        Status = sdk.Settings.Consent == ConsentMode.Obtained ? ConsentStatus.Obtained : ConsentStatus.Unknown;
    }

    /// <summary>The stored consent status.</summary>
    public ConsentStatus Status { get; private set; }

    public bool CanRequestAds() => Status is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    /// <summary>The parameters of the last update.</summary>
    public ConsentRequestParameters? LastParameters { get; private set; }

    public int UpdateCalls { get; private set; }

    /// <summary>The choice the player made on the form: true consent, false no consent, null not yet.</summary>
    public bool? Consented { get; private set; }

    /// <summary>The form's root object while it is up.</summary>
    public SceneObject? Form { get; private set; }

    public bool IsFormShowing => Form != null;

    /// <summary>Asks for fresh consent information; ON_DONE gets null on success or the error (failure "consent").</summary>
    public void Update(ConsentRequestParameters parameters, Action<FormError?> onDone)
    {
        UpdateCalls++;
        LastParameters = parameters;
        _sdk.After(_sdk.ServiceSeconds, () =>
        {
            if (_sdk.Settings.Fails("consent")) { onDone(new FormError(1, "Consent information could not be updated (--ads-fail consent).")); return; }
            if (Status != ConsentStatus.Obtained)
                Status = _sdk.Settings.Consent == ConsentMode.Required ? ConsentStatus.Required : ConsentStatus.NotRequired;
            onDone(null);
        });
    }

    /// <summary>Shows the consent form when the status says it is required; ON_DONE runs when it closes (null) or fails.</summary>
    public void LoadAndShowConsentFormIfRequired(Action<FormError?> onDone)
    {
        _sdk.After(_sdk.ServiceSeconds, () =>
        {
            if (Status != ConsentStatus.Required) { onDone(null); return; }
            if (_sdk.Settings.Fails("consent-form")) { onDone(new FormError(2, "The consent form could not be loaded (--ads-fail consent-form).")); return; }
            if (IsFormShowing) { onDone(new FormError(3, "The consent form is already showing.")); return; }
            _formDone = onDone;
            BuildForm();
        });
    }

    /// <summary>The player's choice on the form (its two buttons call this).</summary>
    public void Choose(bool consent)
    {
        if (Form == null) return;
        Consented = consent;
        Status = ConsentStatus.Obtained;
        Form.SetActive(false);
        Form.Engine.Destroy(Form);
        Form = null;
        var done = _formDone;
        _formDone = null;
        _sdk.Raise("consent form closed", done, null);
    }

    private void BuildForm()
    {
        var engine = _sdk.Engine;
        var root = AdWidgets.Root(engine, "ConsentForm", AdWidgets.ConsentSortOrder);
        var centre = new Vector2(0.5f, 0.5f);
        var shade = engine.CreateObject("ConsentShade", root);
        shade.AddComponent<UiRect>().Stretch();
        AdWidgets.Fill(shade, new Rgba(0f, 0f, 0f, 0.7f));
        var card = AdWidgets.Node(root, "ConsentCard", centre, centre, Vector2.Zero, new Vector2(760, 440));
        AdWidgets.Fill(card, AdWidgets.Paper, 14f);
        AdWidgets.TestAdBadge(card, 26f);
        AdWidgets.Label(card, "ConsentTitle", "Your privacy choices", new Vector2(0.5f, 0.16f), Vector2.Zero, new Vector2(700, 56), 40f, AdWidgets.Ink, bold: true);
        AdWidgets.Label(card, "ConsentText",
            "This game shows adverts. May our advertising partners use data from this device to personalise them? You can change your mind later in the privacy options.",
            new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(680, 140), 26f, AdWidgets.Dim);
        AdWidgets.ButtonOn(card, "ConsentAccept", "Consent", new Vector2(0.5f, 1f), new Vector2(1f, 1f), new Vector2(-12, -28), new Vector2(260, 64), AdWidgets.Frame, () => Choose(true));
        AdWidgets.ButtonOn(card, "ConsentDecline", "Do not consent", new Vector2(0.5f, 1f), new Vector2(0f, 1f), new Vector2(12, -28), new Vector2(260, 64), new Rgba(0.85f, 0.86f, 0.88f), () => Choose(false), AdWidgets.Ink);
        Form = root;
    }
}
