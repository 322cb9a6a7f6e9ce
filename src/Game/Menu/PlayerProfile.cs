using System.Globalization;
using Offroad.Game.Ads;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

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
        selectedPhoto(prefs.GetInt("photo"));
        genderSelection(prefs.GetInt("gender"));
        selectedFlags(prefs.GetInt("flag"));
        if (playerNameText != null) playerNameText.Value = prefs.GetString("playerName");
        int age = prefs.GetInt("playerAge");
        ageSlider?.SetValueWithoutNotify(age);
        if (ageText != null) ageText.Value = age.ToString(CultureInfo.InvariantCulture);
        if (coinsText != null) coinsText.Value = prefs.GetInt("paisa").ToString(CultureInfo.InvariantCulture);
    }

    public void selectedPhoto(int id)
    {
        ShowOnlyMarker(PlayerProfilephoto, id);
        Engine.Prefs.SetInt("photo", id);
        if (AvatarChnageAbleSprite != null && id >= 0 && id < AvatarSprites.Count) AvatarChnageAbleSprite.Picture = AvatarSprites[id];
    }

    public void genderSelection(int id)
    {
        Engine.Prefs.SetInt("gender", id);
        if (id == 1) { Marker(female, true); Marker(male, false); }
        else if (id == 0) { Marker(male, true); Marker(female, false); }
    }

    public void selectedFlags(int id)
    {
        ShowOnlyMarker(flags, id);
        Engine.Prefs.SetInt("flag", id);
    }

    /// <summary>Bound to the name input's change event: the name is stored on every edit.</summary>
    public void UpdatePlayerName() => Engine.Prefs.SetString("playerName", NameInputField?.Text ?? "");

    /// <summary>Bound to the age slider's change event; shows the age, stores nothing.</summary>
    public void UpdatePlayerAge()
    {
        if (ageText != null && ageSlider != null) ageText.Value = ageSlider.Value.ToString(CultureInfo.InvariantCulture);
    }

    public void SaveProfile()
    {
        var prefs = Engine.Prefs;
        prefs.SetInt("playerAge", (int)(ageSlider?.Value ?? prefs.GetInt("playerAge")));
        if (prefs.GetInt("firstInstall") == 0) MainMenuController.Instance?.CutsceneMainMenu?.SetActive(true);
        prefs.SetInt("firstInstall", 1);
        AdsController.Instance?.ShowInterstitialAd_Admob();
        MainMenuController.Instance?.UpdateBio();
    }

    private static void ShowOnlyMarker(List<SceneObject> entries, int id)
    {
        foreach (var e in entries) Marker(e, false);
        if (id >= 0 && id < entries.Count) Marker(entries[id], true);
    }

    private static void Marker(SceneObject? choice, bool on) => choice?.GetChild(0)?.SetActive(on);
}
