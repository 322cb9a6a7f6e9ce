using System.Globalization;
using Offroad.Game.Ads;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;
using Offroad.Game.Flow;

namespace Offroad.Game.Menu;

/// <summary>The profile panel: name, age, gender, avatar and flag, each stored as it is chosen (the age on save).</summary>
public sealed class PlayerProfile : Component
{
    public InputField? NameInputField;
    public Text? playerNameText, ageText, coinsText;
    public Slider? ageSlider;
    public List<SceneObject> PlayerProfilephoto = new();
    public List<SceneObject> flags = new();
    public SceneObject? male, female;
    public List<Picture> AvatarSprites = new();
    public Image? AvatarChnageAbleSprite;

    protected override void Start() => Initialization();

    /// <summary>Fills the panel from the store.</summary>
    public void Initialization()
    {
        var prefs = Engine.Prefs;
        selectedPhoto(prefs.GetInt(PrefKeys.Photo));
        genderSelection(prefs.GetInt(PrefKeys.Gender));
        selectedFlags(prefs.GetInt(PrefKeys.Flag));
        string name = prefs.GetString(PrefKeys.PlayerName);
        if (playerNameText != null) playerNameText.Value = name;
        // The field draws its own text: left empty it would show its placeholder under the stored name.
        if (NameInputField != null) NameInputField.Text = name;
        int age = prefs.GetInt(PrefKeys.PlayerAge);
        ageSlider?.SetValueWithoutNotify(age);
        // The slider keeps to its range: an age never saved (0) shows as the slider's lowest, which SAVE would store.
        if (ageSlider != null) age = (int)ageSlider.Value;
        if (ageText != null) ageText.Value = age.ToString(CultureInfo.InvariantCulture);
        if (coinsText != null) coinsText.Value = prefs.GetInt(PrefKeys.Coins).ToString(CultureInfo.InvariantCulture);
    }

    public void selectedPhoto(int id)
    {
        ShowOnlyMarker(PlayerProfilephoto, id);
        Engine.Prefs.SetInt(PrefKeys.Photo, id);
        // An id outside the list is still stored, but the picture stays as it was.
        if (AvatarChnageAbleSprite != null && id >= 0 && id < AvatarSprites.Count) AvatarChnageAbleSprite.Picture = AvatarSprites[id];
    }

    public void genderSelection(int id)
    {
        Engine.Prefs.SetInt(PrefKeys.Gender, id);
        // 1 marks female and 0 marks male; any other id is stored and leaves both markers
        // untouched.
        if (id == 1) { Marker(female, true); Marker(male, false); }
        else if (id == 0) { Marker(male, true); Marker(female, false); }
    }

    public void selectedFlags(int id)
    {
        ShowOnlyMarker(flags, id);
        Engine.Prefs.SetInt(PrefKeys.Flag, id);
    }

    /// <summary>Bound to the name input's change event: the name is stored on every edit.</summary>
    public void UpdatePlayerName() => Engine.Prefs.SetString(PrefKeys.PlayerName, NameInputField?.Text ?? "");

    /// <summary>Bound to the age slider's change event; shows the age, stores nothing.</summary>
    public void UpdatePlayerAge()
    {
        if (ageText != null && ageSlider != null) ageText.Value = ageSlider.Value.ToString(CultureInfo.InvariantCulture);
    }

    public void SaveProfile()
    {
        var prefs = Engine.Prefs;
        // The cast drops the fraction, so 24.7 is stored as 24. With no slider the stored age is
        // written back unchanged.
        prefs.SetInt(PrefKeys.PlayerAge, (int)(ageSlider?.Value ?? prefs.GetInt(PrefKeys.PlayerAge)));
        // The flag must be read before the next line sets it to 1, or the cut scene would not
        // start on the first save.
        if (prefs.GetInt(PrefKeys.FirstInstall) == 0) MainMenuController.Instance?.CutsceneMainMenu?.SetActive(true);
        prefs.SetInt(PrefKeys.FirstInstall, 1);
        AdsController.Instance?.ShowInterstitialAd_Admob();
        MainMenuController.Instance?.UpdateBio();
    }

    private static void ShowOnlyMarker(List<SceneObject> entries, int id)
    {
        // Clearing every marker first means an id out of range leaves none lit.
        foreach (var e in entries) Marker(e, false);
        if (id >= 0 && id < entries.Count) Marker(entries[id], true);
    }

    /// <summary>
    /// The marker is the entry's child at index 0; the entry itself is not switched.
    /// </summary>
    private static void Marker(SceneObject? choice, bool on) => choice?.GetChild(0)?.SetActive(on);
}
