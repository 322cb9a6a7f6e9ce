/*
 * Seeds the preference store with extreme or odd values before the game starts, then checks what
 * the game makes of them. Coin sums stop at the ends of the int range, progress opens as the
 * nearest end of its list, and volumes and the chosen vehicle fall back to a default. For progress
 * and volumes the stored value must also stay untouched: it is corrected on reading, not written
 * back.
 */
using Offroad.Game.Flow;
using Offroad.Game.Menu;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Tests.Menu;

/// <summary>Stored values outside what the game writes are read as a player expects, and sums never wrap.</summary>
public class BoundedValuesTests
{
    [Theory]
    [InlineData(200, 1200)]
    [InlineData(2147483000, int.MaxValue)] // wrapped to -2147483296
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(-500, 500)]
    public void A_reward_saturates_at_the_largest_balance(int balance, int after)
    {
        using var game = new GameFixture(seedPrefs: p => p.SetInt("paisa", balance)).ToMainMenu();
        // The reward is 1000 coins: 200 becomes 1200, while 2147483000 would pass int.MaxValue by
        // 353 and so stops there.
        game.Menu.giveCoinsOnVideo();
        Assert.Equal(after, game.Engine.Prefs.GetInt("paisa"));
    }

    [Theory]
    [InlineData(int.MaxValue, 1500, true, int.MaxValue - 1500)]
    [InlineData(1499, 1500, false, 1499)]
    [InlineData(int.MinValue, 0, false, int.MinValue)]
    [InlineData(int.MinValue, -1000, false, int.MinValue)] // a negative amount from a reward bug still cannot wrap
    public void Spending_and_adding_stay_inside_the_int_range(int balance, int amount, bool spend, int after)
    {
        using var game = new GameFixture(seedPrefs: p => p.SetInt("paisa", balance));
        var prefs = game.Engine.Prefs;
        // The row picks the path: a spend that must succeed, a positive amount that must be
        // refused and leave the balance alone, or zero and below, which goes to Add. Unchecked,
        // int.MinValue - 1000 would wrap to 2147482648.
        if (spend) Assert.True(Coins.TrySpend(prefs, amount));
        else if (amount > 0) Assert.False(Coins.TrySpend(prefs, amount));
        else Coins.Add(prefs, amount);
        Assert.Equal(after, prefs.GetInt("paisa"));
    }

    [Theory]
    // key, stored, racing, open entries
    [InlineData("levels", int.MinValue, false, 1)] // entry 0 (level 1) is always open
    [InlineData("levels", -1, false, 1)]
    [InlineData("levels", int.MaxValue, false, GameLimits.StoryLevelCount)]
    [InlineData("levelsRacing", int.MinValue, true, 0)]
    [InlineData("levelsRacing", -1, true, 0)]
    [InlineData("levelsRacing", GameLimits.RaceCount + 1, true, GameLimits.RaceCount - 1)]
    [InlineData("levelsRacing", int.MaxValue, true, GameLimits.RaceCount - 1)]
    public void Stored_progress_outside_the_list_opens_as_its_nearest_end(string key, int stored, bool racing, int open)
    {
        using var game = new GameFixture(seedPrefs: p => p.SetInt(key, stored)).ToMainMenu();
        var panel = racing ? game.Object("LevelSelectionPanelRacing") : game.Menu.LevelSelectionPanel!;
        panel.SetActive(true);
        var list = racing ? panel.GetComponent<LevelsLockSysRacing>()! : panel.GetComponent<LevelsLockSys>()!;
        // The two lists have different ends: the story list opens from 1 to StoryLevelCount
        // entries, the race list from 0 to RaceCount - 1.
        Assert.Equal(open, list.LevelButton.Count(b => b.GetComponent<Button>()!.Interactable));
        Assert.Equal(stored, game.Engine.Prefs.GetInt(key));
    }

    [Theory]
    [InlineData("voluemvalue", 5f, 1f)]
    [InlineData("voluemvalue", -0.5f, 1f)]
    [InlineData("voluemvalue", float.NaN, 1f)]
    [InlineData("voluemvalue", 0.3f, 0.3f)]
    [InlineData("Sfxvalue", 2f, 0.5f)]
    [InlineData("Sfxvalue", 0f, 0f)]
    public void A_stored_volume_outside_0_to_1_plays_at_the_default_and_stays_stored(string key, float stored, float heard)
    {
        using var game = new GameFixture(seedPrefs: p => p.SetFloat(key, stored)).ToMainMenu();
        var slider = key == "voluemvalue" ? game.Menu.MusicControler! : game.Menu.SFX!;
        // A bad volume goes to the default, not to the nearest end: -0.5 plays music at 1 and 2
        // plays effects at 0.5, while 0 is valid and kept. NaN fails both < and >, so a check for
        // being too low or too high would let it through.
        Assert.Equal(heard, slider.Value);
        Assert.Equal(stored, game.Engine.Prefs.GetFloat(key));
    }

    [Fact]
    public void A_stored_volume_of_another_kind_plays_at_the_default()
    {
        using var game = new GameFixture(seedPrefs: p => p.SetInt("voluemvalue", 1)).ToMainMenu();
        Assert.Equal(1f, game.Menu.MusicControler!.Value);
        Assert.Equal(0.5f, game.Menu.SFX!.Value); // absent
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void A_selected_vehicle_outside_the_garage_drives_the_free_buggy(int selected)
    {
        using var game = new GameFixture().ToMainMenu();
        game.Menu.Mode = 1;
        // The choice is static, so it is set once the menu is up and just before the story scene
        // loads. The rows try a number past the garage's end and one below its start.
        MainMenuController.carNumber = selected;
        game.Engine.Scenes.LoadScene(GameScenes.Story);
        game.Frames(3);
        Assert.Equal("Buggies[0]", Offroad.Game.Story.GameManagerController.Instance!.ActiveBuggy?.Name);
        Assert.True(game.Object("Buggies[0]").ActiveInHierarchy);
    }
}
