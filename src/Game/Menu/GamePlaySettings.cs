/*
 * Keeps the panel's markers, the stored preferences and the running game in step for control
 * scheme and music. Showing the panel reads both preferences back and marks the matching choices.
 * Picking a scheme stores its index, then goes through the same read-back, which is what passes
 * the scheme to the vehicle settings. The music methods store the switch and start or stop the
 * source directly.
 */
using Offroad.Platform.Audio;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;
using Offroad.Game.Flow;

namespace Offroad.Game.Menu;

/// <summary>The settings panel: control scheme and music switch, each stored the moment it is chosen.</summary>
public sealed class GamePlaySettings : Component
{
    public AudioSource? BtnClick, BgMusic;
    public List<SceneObject> ControlStatusObj = new();
    public int ControlStatus;
    public Button? MuiscOn, MusicOff;

    /// <summary>Stored index to the vehicle package's own numbering: touch 0, wheel 2, tilt 1.</summary>
    private static readonly int[] PackageScheme = { 0, 2, 1 };

    protected override void OnEnable() => IntializedSetting();

    public void IntializedSetting()
    {
        ChekcControlValue();
        int music = Engine.Prefs.GetInt(PrefKeys.Music);
        if (music == 0) Marker(MuiscOn?.SceneObject, true);
        else if (music == 1) Marker(MusicOff?.SceneObject, true);
    }

    public void ChekcControlValue()
    {
        foreach (var o in ControlStatusObj) Marker(o, false);
        int stored = Engine.Prefs.GetInt(PrefKeys.ControlType);
        // A stored index outside 0 to 2 leaves all scheme markers off, and both the vehicle
        // settings and ControlStatus as they were.
        if (stored is < 0 or > 2) return;
        // The store keeps the panel's order, so a stored 1 is passed on as 2, the wheel.
        VehicleSettings.Of(Engine).SetControlScheme(PackageScheme[stored]);
        if (stored < ControlStatusObj.Count) Marker(ControlStatusObj[stored], true);
        ControlStatus = stored;
    }

    public void CheckValues() => ChekcControlValue();

    public void SetControls(int ControlIndex)
    {
        foreach (var o in ControlStatusObj) Marker(o, false);
        if (ControlIndex >= 0 && ControlIndex < ControlStatusObj.Count) Marker(ControlStatusObj[ControlIndex], true);
        ControlStatus = ControlIndex;
        Engine.Prefs.SetInt(PrefKeys.ControlType, ControlIndex);
        Click();
        // Must follow the SetInt above, because it applies the stored value rather than the
        // argument.
        ChekcControlValue();
    }

    public void SetMusicOn()
    {
        Engine.Prefs.SetInt(PrefKeys.Music, 0);
        Marker(MuiscOn?.SceneObject, true);
        Marker(MusicOff?.SceneObject, false);
        if (BgMusic == null) return;
        // Set along with Play so that the source also follows the switch when its object is next
        // shown.
        BgMusic.PlayOnAwake = true;
        BgMusic.Play();
    }

    public void SetMusicOff()
    {
        Engine.Prefs.SetInt(PrefKeys.Music, 1);
        Marker(MuiscOn?.SceneObject, false);
        Marker(MusicOff?.SceneObject, true);
        if (BgMusic == null) return;
        BgMusic.PlayOnAwake = false;
        BgMusic.Stop();
    }

    public void SaveSettings()
    {
        CheckValues();
        Click();
    }

    public void CancelSettings()
    {
        CheckValues();
        Click();
    }

    private void Click() => BtnClick?.PlayOneShot(BtnClick.Clip);

    /// <summary>
    /// A choice's marker is its first child; a null choice or a missing child is skipped.
    /// </summary>
    private static void Marker(SceneObject? choice, bool on) => choice?.GetChild(0)?.SetActive(on);
}
