/*
 * Starts the game with Gas and Brake both stored on I, then follows the clash from the loaded
 * bindings to the log and the controls page. All steps share one running game, so the message is
 * checked before the defaults are restored.
 */
using Offroad.Game.Tests.Support;
using Offroad.Platform.Input;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Menu;

public class BindingClashTests
{
    [Fact]
    public void Stored_keys_that_clash_are_reset_with_a_word_in_the_log_and_on_the_controls_page()
    {
        using var game = new GameFixture(seedPrefs: p =>
        {
            p.SetString(KeyBindings.StorePrefix + "Gas", "I,Up,None");
            p.SetString(KeyBindings.StorePrefix + "Brake", "I,Down,None");
        }).ToMainMenu();
        var b = VehicleSettings.Of(game.Engine).Bindings;
        // Gas keeps the shared key and Brake gives way, going to S.
        Assert.Equal(Key.I, b[DriveAction.Gas].Primary);
        Assert.Equal(Key.S, b[DriveAction.Brake].Primary);
        Assert.Contains(game.Engine.Log.Lines, l => l.Contains("key bindings") && l.Contains("Brake key: I -> S"));

        var run = game.RunScript("show SettingPanel", "tap OpenControls", "expect active ControlsPage true");
        Assert.True(run.ExitCode == 0, run.Failure);
        Assert.Contains("Brake key: I -> S", game.Find<Offroad.Platform.Ui.Text>("ControlsMessage").Value);

        // Putting the defaults back stores a consistent set: the page says no more about it.
        run = game.RunScript("tap ControlsPage/ResetDefaults", "hide ControlsPage", "show ControlsPage");
        // Hiding and showing the page again makes the message read next that of a fresh opening.
        Assert.True(run.ExitCode == 0, run.Failure);
        Assert.DoesNotContain("reset", game.Find<Offroad.Platform.Ui.Text>("ControlsMessage").Value);
    }
}
