/*
 * Runs the reward button check, the alert dialog and the analytics start-up inside an engine that
 * AdsFixture supplies. Each test builds its own fixture, moves engine time on with Frames, Seconds
 * or Until, then reads the state the components have reached. The static Instance properties are
 * read only after Ready or some engine time, and the using declaration disposes the fixture when
 * the test ends.
 */
using Offroad.Game.Ads;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Tests.Ads;

public class AdCompanionTests
{
    /// <summary>
    /// Puts the button and its check on one object within a single build scope. The check is never
    /// handed the button, so the assertion after the scope proves it found the one beside it.
    /// </summary>
    private static Button GuardedButton(AdsFixture ads)
    {
        Button button;
        RewardReadyCheck check;
        using (ads.Engine.BeginBuild())
        {
            var o = ads.Engine.CreateObject("watchVideo");
            o.AddComponent<UiRect>();
            button = o.AddComponent<Button>();
            check = o.AddComponent<RewardReadyCheck>();
        }
        Assert.Same(button, check.RewardedBtn);
        return button;
    }

    [Fact]
    public void Reward_button_is_usable_at_once_when_the_rewarded_advert_is_loaded()
    {
        using var ads = new AdsFixture().Ready();
        var button = GuardedButton(ads);
        ads.Frames(1);
        Assert.True(button.Interactable);
    }

    [Fact]
    public void Reward_button_turns_on_once_a_late_rewarded_advert_arrives()
    {
        // Ready is not called here, so the first frame runs before the rewarded advert has loaded
        // and the button must be off.
        using var ads = new AdsFixture();
        var button = GuardedButton(ads);
        ads.Frames(1);
        Assert.False(button.Interactable);
        ads.Until(() => ads.Manager.RewardedAdObject(0) != null, "the rewarded load");
        ads.Seconds(2.1); // the next check
        Assert.True(button.Interactable);
    }

    [Fact]
    public void An_auto_hiding_alert_taken_over_by_an_ok_alert_leaves_it_up()
    {
        using var ads = new AdsFixture();
        ads.Frames(1);
        var alert = AlertMessage.Instance!;
        alert.ShowAlert_AutoHide("Note", "Going in three", 3f);
        Assert.True(alert.alertPanel!.ActiveSelf);
        Assert.False(alert.okayButton!.SceneObject.ActiveSelf);
        ads.Seconds(1);
        alert.ShowAlert_Ok("Done", "Press OK");
        // The first alert was due to hide at 3 seconds. One second before the takeover plus these
        // four makes 5, so a countdown left running would have closed the panel by now.
        ads.Seconds(4);
        Assert.True(alert.alertPanel.ActiveSelf);
        Assert.True(alert.okayButton.TryClick(out _));
        Assert.False(alert.alertPanel.ActiveSelf);
    }

    [Fact]
    public void Yes_no_alert_runs_the_chosen_callback_lays_out_with_padding_and_hides_an_empty_title()
    {
        using var ads = new AdsFixture();
        ads.Frames(1);
        var alert = AlertMessage.Instance!;
        // Insetting both sides by half the surplus leaves 1000 units, which makes the 800 expected
        // below 1000 less 200 of padding.
        alert.canvasRect!.Stretch((Canvas.Width - 1000) / 2f); // a canvas 1000 units wide
        string? chosen = null;
        alert.ShowAlert_YesNo("", "Quit the game?", () => chosen = "yes", () => chosen = "no");
        Assert.False(alert.titleBoxRect!.SceneObject.Parent!.ActiveSelf);
        Assert.True(alert.yesButton!.SceneObject.ActiveSelf && alert.noButton!.SceneObject.ActiveSelf);
        Assert.Equal(800f, alert.dialogueBoxRect!.Size.X, 3);
        Assert.True(alert.noButton.TryClick(out _));
        Assert.Equal("no", chosen);
        Assert.False(alert.alertPanel!.ActiveSelf);
    }

    [Fact]
    public void Analytics_start_once_per_run_with_collection_on_and_GameAnalytics_initialised()
    {
        using var ads = new AdsFixture();
        ads.Seconds(1);
        var firebase = Offroad.Platform.Analytics.FirebaseAnalyticsService.Of(ads.Engine);
        Assert.Equal(1, firebase.DependencyChecks);
        Assert.True(firebase.CollectionEnabled);
        Assert.Equal("Google", firebase.UserProperties["sign_up_method"]);
        Assert.Equal(TimeSpan.FromMinutes(30), firebase.SessionTimeout);
        Assert.True(FireBaseInitializer.Instance!._firebaseInitialized);
        Assert.True(Offroad.Platform.Analytics.GameAnalyticsService.Of(ads.Engine).IsInitialized);

        // The first initialiser has already finished, so a count still at 1 shows that a second
        // one does not repeat the dependency check.
        using (ads.Engine.BeginBuild()) ads.Engine.CreateObject("SecondInit").AddComponent<FireBaseInitializer>();
        ads.Seconds(1);
        Assert.Equal(1, firebase.DependencyChecks);
    }

    [Fact]
    public void A_later_Firebase_handler_removes_itself_and_leaves_its_object()
    {
        using var ads = new AdsFixture().Ready();
        var first = FirebaseAnalyticsHandler.Instance!;
        var other = ads.Engine.CreateObject("OtherHandler");
        other.AddComponent<FirebaseAnalyticsHandler>();
        ads.Frames(1);
        Assert.Null(other.GetComponent<FirebaseAnalyticsHandler>());
        Assert.False(other.IsDestroyed);
        Assert.Same(first, FirebaseAnalyticsHandler.Instance);
        // Inactive components are counted too, so a duplicate that was merely switched off would
        // fail here.
        Assert.Single(ads.Engine.FindComponents<FirebaseAnalyticsHandler>(includeInactive: true));
    }
}
