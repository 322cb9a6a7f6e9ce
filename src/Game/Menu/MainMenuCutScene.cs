/*
 * Start runs a routine that steps through the cameras and ends in Skip, which hands the screen to
 * player selection. ShowAdForSkip reaches the same Skip early, as the advert's success callback.
 * Skip switches off this component's own object, so OnDisable then turns the menu music back on.
 */
using System.Collections;
using Offroad.Game.Ads;
using Offroad.Platform.Core;
using Offroad.Platform.Timing;
using Offroad.Platform.Ui;

namespace Offroad.Game.Menu;

/// <summary>The intro: four camera shots over the menu's stage, skippable by a rewarded advert; silences the menu music while it runs.</summary>
public sealed class MainMenuCutScene : Component
{
    public SceneObject? Player1Cam, Player2Cam, Player3Cam, Player4Cam;
    public SceneObject? MainMenuPanel, playerSelectionObject, playerSelectionCamera, skipButton, AdNotAvailabePopUp;
    public Routine? myCutscneRoutine;
    public bool isAdWatchForSkip;

    protected override void OnEnable() => MusicObject()?.SetActive(false);

    protected override void OnDisable() => MusicObject()?.SetActive(true);

    private static SceneObject? MusicObject() => MainMenuController.Instance?.music?.SceneObject;

    protected override void Start() => myCutscneRoutine = StartRoutine(PlayCutScene());

    public IEnumerator PlayCutScene()
    {
        Player1Cam?.SetActive(true);
        yield return Wait.Seconds(6f);
        // Each new camera goes on before the old one goes off, so the shots never leave a gap with
        // neither on. Left alone, the shots last 6 + 4 + 4 + 5 = 19 seconds.
        Player2Cam?.SetActive(true);
        Player1Cam?.SetActive(false);
        yield return Wait.Seconds(4f);
        Player3Cam?.SetActive(true);
        Player2Cam?.SetActive(false);
        yield return Wait.Seconds(4f);
        Player4Cam?.SetActive(true);
        Player3Cam?.SetActive(false);
        yield return Wait.Seconds(5f);
        Skip();
    }

    public void ShowAdForSkip()
    {
        // Set before the request because Skip reads it to leave out the interstitial; AdFail
        // clears it again, so a later Skip shows one.
        isAdWatchForSkip = true;
        AdsController.Instance?.ShowRewardedAd_Admob(Skip, AdFail);
    }

    public void AdFail()
    {
        isAdWatchForSkip = false;
        AdNotAvailabePopUp?.SetActive(true);
    }

    public void Skip()
    {
        if (!isAdWatchForSkip) AdsController.Instance?.ShowInterstitialAd_Admob();
        playerSelectionCamera?.SetActive(true);
        SceneObject.SetActive(false);
        var group = MainMenuPanel?.GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.Alpha = 1f;
            group.Interactable = true;
        }
        playerSelectionObject?.SetActive(true);
        skipButton?.SetActive(false);
    }
}
