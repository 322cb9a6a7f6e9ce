using Offroad.Game.Menu;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Input;

namespace Offroad.Game.Tests.Menu;

/// <summary>A name typed on the profile panel, however it is cut, never stops the progress that follows from being saved.</summary>
public class NameThatSavesTests
{
    [Theory]
    [InlineData("Ann\U0001F600", 1, "Ann")]                        // Backspace once after an emoji
    [InlineData("abcdefghijklmnopq\U0001F600x", 0, "abcdefghijklmnopq\U0001F600")] // the limit of 18 reached by an emoji
    [InlineData("Jo\U0001F44D\U0001F3FD", 1, "Jo")]                 // an emoji with its skin tone
    public void A_name_cut_by_backspace_or_the_limit_is_saved_and_so_is_everything_after_it(string typed, int backspaces, string name)
    {
        string dir;
        using (var game = new GameFixture().ToMainMenu())
        {
            game.KeepData = true;
            dir = game.DataDir;
            var run = game.RunScript("click NameInputField", "frames 1");
            Assert.True(run.ExitCode == 0, run.Failure);
            game.Engine.Input.AddText(typed);
            game.Frames(1);
            for (int i = 0; i < backspaces; i++)
            {
                game.Engine.Input.SetKey(Key.Backspace, true);
                game.Frames(1);
                game.Engine.Input.SetKey(Key.Backspace, false);
                game.Frames(1);
            }
            Assert.Equal(name, game.Engine.Prefs.GetString("playerName"));
            game.Engine.Prefs.SetInt("paisa", 1500); // coins earned after the edit
            Assert.DoesNotContain(game.Engine.Log.Lines, l => l.Contains("could not be saved"));
        }
        using var again = new GameFixture(dir).ToMainMenu();
        Assert.Equal(name, again.Engine.Prefs.GetString("playerName"));
        Assert.Equal(1500, again.Engine.Prefs.GetInt("paisa"));
    }
}
