/*
 * Drives a running race through keyboard, pad and on-screen controls and checks that each press
 * has its one effect. `Racing` prepares the nitro and pad tests; they hold a control over a run of
 * frames and then read the boost, the vehicle, the settings and the pause panel. The last test
 * follows Escape as it pauses, closes an advert or resumes, according to what is up.
 */
using Offroad.Game.Ads;
using Offroad.Game.Racing;
using Offroad.Platform.Input;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Racing;

public class RaceKeysTests
{
    /// <summary>
    /// Marks the gamepad as connected so that pad presses can be tested. The caller takes over the
    /// returned game and disposes it.
    /// </summary>
    private static (RaceGame G, GameManager Gm, NosFunc Nos) Racing()
    {
        var race = NitroTests.Racing();
        race.G.Game.Engine.Input.GamepadConnected = true;
        return race;
    }

    [Theory]
    [InlineData("keyboard")]
    [InlineData("pad")]
    [InlineData("screen")]
    public void The_nitro_held_from_keyboard_pad_or_screen_is_one_boost_that_ends_at_five_seconds(string from)
    {
        var (g, gm, nos) = Racing();
        using var _ = g;
        var input = g.Game.Engine.Input;
        var button = gm.drivingControls!.FindChild("NosDownPress")!.GetComponent<HoldButton>()!;
        int starts = 0;
        var sound = gm.NosBoosterSound!;
        // Turns the chosen control on or off, so that one test body serves the three sources; any
        // name but "keyboard" and "pad" means the on-screen button.
        void Hold(bool on)
        {
            switch (from)
            {
                case "keyboard": input.SetKey(Key.LeftShift, on); break;
                case "pad": input.SetPadButton(PadButton.X, on); break;
                default: if (on) button.Press(); else button.Release(); break;
            }
        }
        // Read before the press, so that the sound coming on in the very first frame counts as a
        // start.
        bool was = sound.ActiveSelf;
        Hold(true);
        for (int i = 0; i < 245; i++) // 4.9 s
        {
            g.Game.Frames(1);
            // Counts changes from off to on: a boost that broke off and began again while held
            // would give 2.
            if (sound.ActiveSelf && !was) starts++;
            was = sound.ActiveSelf;
        }
        Assert.True(nos.IsNosRun, $"{from}: boosting at 4.9 s");
        // This brings the hold to 5.9 s, past the 5 s limit with the control still down.
        g.Seconds(1f);
        Assert.False(nos.IsNosRun, $"{from}: the boost ends at 5 s though the control is still held");
        Assert.False(sound.ActiveSelf);
        Hold(false);
        g.Seconds(0.2f);
        Assert.False(nos.IsNosRun);
        Assert.Equal(1, starts);
    }

    /// <summary>What a control did in a race: the boost, the hand brake, 4x4, respawn, the camera, the pause.</summary>
    private static List<DriveAction> Effects(RaceGame g, NosFunc nos, DrivingControls controls, Func<bool> lifted, bool fourByFour, CameraView view)
    {
        // Lists effects in a fixed order by comparing the present state with values taken before
        // the press. Nitro and hand brake are read live, so the control must still be held when
        // this is called.
        var seen = new List<DriveAction>();
        var settings = VehicleSettings.Of(g.Game.Engine);
        if (nos.IsNosRun) seen.Add(DriveAction.Nitro);
        if (controls.Current.Handbrake) seen.Add(DriveAction.Handbrake);
        if (g.Player.FourWheelDrive != fourByFour) seen.Add(DriveAction.FourByFour);
        if (lifted()) seen.Add(DriveAction.Respawn);
        if (settings.CameraView != view) seen.Add(DriveAction.Camera);
        if (g.Manager.PausePanel!.ActiveSelf) seen.Add(DriveAction.Pause);
        return seen;
    }

    [Theory]
    [InlineData(PadButton.A)]
    [InlineData(PadButton.X)]
    [InlineData(PadButton.Y)]
    [InlineData(PadButton.Back)]
    [InlineData(PadButton.Start)]
    [InlineData(PadButton.RightShoulder)]
    public void Each_default_pad_button_does_its_one_action_in_a_race(PadButton button)
    {
        var (g, gm, nos) = Racing();
        using var _ = g;
        var controls = gm.mobileButtons!;
        // The expected action comes from the bindings themselves, so the test follows them if a
        // button is given another action.
        var expected = VehicleSettings.Of(g.Game.Engine).Bindings.ActionOf(button);
        Assert.NotNull(expected);
        g.Seconds(1f); // settled on its wheels
        float y = g.Player.Transform.Position.Y;
        bool lifted = false;
        bool fourByFour = g.Player.FourWheelDrive;
        var view = VehicleSettings.Of(g.Game.Engine).CameraView;
        g.Game.Engine.Input.SetPadButton(button, true);
        for (int i = 0; i < 75; i++) // 1.5 s held
        {
            g.Game.Frames(1);
            // Latched, because a respawned car can drop back down before the 1.5 s are over. One
            // unit above the settled height is more than the car's ordinary bounce is expected to
            // give.
            lifted |= g.Player.Transform.Position.Y > y + 1f;
        }
        // Comparing the whole list makes a second, unwanted effect fail the test as surely as a
        // missing one.
        Assert.Equal(new[] { expected!.Value }, Effects(g, nos, controls, () => lifted, fourByFour, view));
    }

    /// <summary>
    /// Three taps in a row must do three things: pause, close the advert, resume. The paused panel
    /// and zero time scale after the second show that one press is not used twice.
    /// </summary>
    [Fact]
    public void Escape_that_closes_an_advert_over_the_race_does_nothing_else()
    {
        using var g = new RaceGame(4);
        g.ToGo();
        var gm = g.Manager;
        var input = g.Game.Engine.Input;
        input.TapKey(Key.Escape);
        g.Game.Frames(2);
        Assert.True(gm.PausePanel!.ActiveSelf, "Escape pauses");
        Assert.True(gm.AdvertUp, "the pause's interstitial is up");
        input.TapKey(Key.Escape);
        g.Game.Frames(2);
        Assert.False(gm.AdvertUp, "Escape closes the advert");
        Assert.True(gm.PausePanel.ActiveSelf, "and leaves the race paused");
        Assert.Equal(0f, g.Game.Engine.Clock.TimeScale);
        input.TapKey(Key.Escape);
        g.Game.Frames(2);
        Assert.False(gm.PausePanel.ActiveSelf, "the next Escape resumes");

        // An advert over the running race: Escape closes it and does not pause.
        g.Seconds(2f); // the next interstitial has loaded
        AdsController.Instance!.ShowInterstitialAd_Admob();
        g.Game.Frames(1);
        Assert.True(gm.AdvertUp);
        input.TapKey(Key.Escape);
        g.Game.Frames(2);
        Assert.False(gm.AdvertUp);
        Assert.False(gm.PausePanel.ActiveSelf);
        // A time scale of 1 shows that the race ran on after the advert closed, not merely that
        // the panel stayed hidden.
        Assert.Equal(1f, g.Game.Engine.Clock.TimeScale);
    }
}
