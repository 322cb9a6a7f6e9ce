/*
 * Calls the race manager's result and button methods directly, without driving, and checks what
 * they leave in the saved preferences, on the panels and in the active scene. Starting preferences
 * are handed to RaceGame when it is built. The same result calls serve both the unlocking of races
 * and the payment of coins.
 */
using Offroad.Game.Flow;
using Offroad.Game.Menu;

namespace Offroad.Game.Tests.Racing;

public class ResultTests
{
    /// <summary>
    /// A race at or above the stored number raises it by one, so 2 becomes 3 after race 2 or 3;
    /// race 1 leaves it at 2, and it stops at RaceCount.
    /// </summary>
    [Theory]
    // stored "levelsRacing", race completed, stored after
    [InlineData(2, 3, 3)]
    [InlineData(2, 2, 3)]
    [InlineData(2, 1, 2)]
    [InlineData(GameLimits.RaceCount, GameLimits.RaceCount, GameLimits.RaceCount)]
    [InlineData(GameLimits.RaceCount - 1, GameLimits.RaceCount, GameLimits.RaceCount)]
    [InlineData(0, 1, 1)]
    public void Completing_a_race_opens_the_next_one_only_when_it_is_the_newest(int stored, int race, int expected)
    {
        using var g = new RaceGame(race, prefs: p => p.SetInt(PrefKeys.LevelsRacing, stored));
        g.Manager.LevelComplete();
        Assert.Equal(expected, g.Game.Engine.Prefs.GetInt(PrefKeys.LevelsRacing));
        Assert.True(g.Manager.completePanel!.ActiveSelf);
    }

    /// <summary>
    /// The winning rows fit 300 coins per race number plus the 150 time reward, so race 10 pays
    /// 3000 + 150; the losing rows fit 50 per race number with no time reward.
    /// </summary>
    [Theory]
    [InlineData(1, true, 450)]
    [InlineData(10, true, 3150)]
    [InlineData(1, false, 50)]
    [InlineData(10, false, 500)]
    public void A_result_pays_once_and_shows_its_figures(int race, bool won, int coins)
    {
        using var g = new RaceGame(race, prefs: p => p.SetInt(PrefKeys.Coins, 1000));
        var gm = g.Manager;
        if (won) gm.LevelComplete(); else gm.LevelFail();
        // Both finish tweens report, and a late call of the other result: nothing more is paid or shown.
        gm.LevelComplete();
        gm.LevelFail();
        // Starting from 1000 shows that the reward is added to the balance: a won race 1 must
        // leave 1450, however many result calls follow.
        Assert.Equal(1000 + coins, g.Game.Engine.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(won, gm.completePanel!.ActiveSelf);
        Assert.Equal(!won, gm.FailPanel!.ActiveSelf);
        var total = won ? gm.TotalRewradTextComplete! : gm.TotalRewradTextFail!;
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), total.Value);
        Assert.Equal(won ? "150" : "0", (won ? gm.timeRewardTextComplete! : gm.timeRewardTextFail!).Value);
        // A result must leave the game clock at normal speed.
        Assert.Equal(1f, g.Game.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Home_and_restart_leave_for_the_menu_and_a_fresh_race()
    {
        using var g = new RaceGame(4);
        // The restart has to come back to the same race with the fail flag cleared, so the chosen
        // number must outlive the scene load; only then is the way home tried.
        g.Manager.RestartButton();
        g.Game.Frames(2);
        Assert.Equal(GameScenes.Racing, g.Game.Engine.Scenes.ActiveSceneIndex);
        Assert.False(g.Manager.fail);
        Assert.Equal(4, MainmenuRacing.Instance!.levelsNo);
        g.Manager.HomeButton();
        g.Game.Frames(2);
        Assert.Equal(GameScenes.MainMenu, g.Game.Engine.Scenes.ActiveSceneIndex);
    }
}
