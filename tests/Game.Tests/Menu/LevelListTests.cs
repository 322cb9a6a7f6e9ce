/*
 * Checks the story and race level lists of the main menu: which entries open for a stored progress
 * value, which one pulses, and how the pop-in scales the buttons. Show seeds the progress before
 * the menu loads, activates the matching panel and returns the fixture with the panel's lock
 * component. Open and Newest then read an entry's state straight from the scene. A test that calls
 * Show owns the returned fixture and disposes it through its own using variable, because the tuple
 * does not do so.
 */
using Offroad.Game.Flow;
using Offroad.Game.Menu;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Tweens;
using Offroad.Platform.Ui;

namespace Offroad.Game.Tests.Menu;

public class LevelListTests
{
    private static bool Open(SceneObject b) => b.GetComponent<Button>()!.Interactable;
    /// <summary>
    /// The first child must be on and the second off, so an entry showing both or neither does not
    /// count as the newest.
    /// </summary>
    private static bool Newest(SceneObject b) => b.GetChild(0)!.ActiveSelf && !b.GetChild(1)!.ActiveSelf;

    /// <summary>
    /// A null stored value writes nothing, so the list meets a missing key rather than a 0. The
    /// racing component is returned as LevelsLockSys, which lets the tests read both lists through
    /// the same members.
    /// </summary>
    private static (GameFixture Game, LevelsLockSys List) Show(string key, int? stored, bool racing)
    {
        var game = new GameFixture(seedPrefs: p => { if (stored is int v) p.SetInt(key, v); }).ToMainMenu();
        var panel = racing ? game.Object("LevelSelectionPanelRacing") : game.Menu.LevelSelectionPanel!;
        panel.SetActive(true);
        return (game, racing ? panel.GetComponent<LevelsLockSysRacing>()! : panel.GetComponent<LevelsLockSys>()!);
    }

    [Theory]
    // key, stored, racing, open entries, newest entry (-1: LevelButton1)
    [InlineData("levels", null, false, 0, -1)]
    [InlineData("levels", 2, false, 2, 1)]
    [InlineData("levels", GameLimits.StoryLevelCount, false, GameLimits.StoryLevelCount, GameLimits.StoryLevelCount - 1)]
    [InlineData("levels", GameLimits.StoryLevelCount + 1, false, GameLimits.StoryLevelCount, GameLimits.StoryLevelCount - 1)]
    [InlineData("levelsRacing", null, true, 0, -1)]
    [InlineData("levelsRacing", 1, true, 1, 0)]
    [InlineData("levelsRacing", GameLimits.RaceCount, true, GameLimits.RaceCount - 1, GameLimits.RaceCount - 2)]
    public void Lists_open_exactly_the_reached_levels_and_pulse_the_newest(string key, int? stored, bool racing, int open, int newest)
    {
        var (game, list) = Show(key, stored, racing);
        using var _ = game;
        for (int i = 0; i < list.LevelButton.Count; i++)
        {
            // Story entry 0 is open even without stored progress: with open = 0, entry 0 gives
            // true and entry 1 false. The race list has no such exception.
            bool shouldOpen = i < open || !racing && i == 0;
            Assert.True(shouldOpen == Open(list.LevelButton[i]), $"entry {i}");
            if (racing || i > 0) Assert.True(shouldOpen != list.LockImage[i].ActiveSelf, $"lock {i}");
        }
        var pulsing = newest < 0 ? list.LevelButton1! : list.LevelButton[newest];
        Assert.True(Newest(pulsing));
        Assert.Same(pulsing, list.Pulse!.Target);
        Assert.Equal(-1, list.Pulse.Loops);
        Assert.Equal(LoopType.Yoyo, list.Pulse.LoopType);
        // The race list's LevelButton1 must stay plain even when index 0 is the newest; for the
        // story list this is asked only from index 1 on.
        if (newest >= 0 && racing) Assert.False(Newest(list.LevelButton1!));
        if (newest > 0 && !racing) Assert.False(Newest(list.LevelButton1!));
    }

    [Fact]
    public void Pop_in_restarts_its_stagger_at_each_showing_and_leaves_the_last_entry_alone()
    {
        using var game = new GameFixture().ToMainMenu();
        var panel = game.Menu.LevelSelectionPanel!;
        var pop = panel.GetComponent<LevelAnimation>()!;
        panel.SetActive(true);
        Assert.Equal(GameLimits.StoryLevelCount * 0.1f, pop.sum, 4); // every level animates, the back button (last) does not
        Assert.Equal(0f, pop.levelButtons[0].Transform.LocalScale.X);
        Assert.Equal(1f, pop.levelButtons[^1].Transform.LocalScale.X);
        // 0.09 s is just short of one 0.1 s stagger step, so the first entry must still have scale
        // 0.
        game.Host.RunSeconds(0.09);
        Assert.Equal(0f, pop.levelButtons[0].Transform.LocalScale.X);
        game.Host.RunSeconds(2);
        Assert.All(pop.levelButtons.Skip(1), b => Assert.Equal(1f, b.Transform.LocalScale.X, 3));
        // Hiding and showing again must give the same sum; a total carried over from the first
        // showing would come out twice as large.
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal(GameLimits.StoryLevelCount * 0.1f, pop.sum, 4); // every level animates, the back button (last) does not
    }

    [Fact]
    public void A_second_showing_keeps_one_pulse()
    {
        var (game, list) = Show("levels", 3, false);
        using var _ = game;
        var first = list.Pulse!;
        list.SceneObject.SetActive(false);
        list.SceneObject.SetActive(true);
        // The old tween has to end when a new one starts, or two would drive the scale of the same
        // button.
        Assert.False(first.IsActive);
        Assert.True(list.Pulse!.IsActive);
    }

    [Fact]
    public void Locked_level_buttons_cannot_be_tapped_but_the_command_does_not_check()
    {
        using var game = new GameFixture().ToMainMenu();
        game.Menu.LevelSelectionPanel!.SetActive(true);
        var run = game.RunScript("tap LevelSelectionPanel/LevelButton[2]");
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("not interactable", run.Failure);
        // Calling the command directly bypasses the button, so level 3 is chosen although its
        // entry refuses the tap.
        game.Menu.MenuSelection("level3");
        Assert.Equal(3, MainMenuController.levelNo);
    }

    public static TheoryData<string, int?, bool> EveryStoredProgress()
    {
        var data = new TheoryData<string, int?, bool> { { "levels", null, false }, { "levelsRacing", null, true } };
        // One past the last level: what finishing it from the one before stores.
        for (int v = 1; v <= GameLimits.StoryLevelCount + 1; v++) data.Add("levels", v, false);
        // Here 0 is tested as a stored value too, apart from the missing key added above.
        for (int v = 0; v <= GameLimits.RaceCount; v++) data.Add("levelsRacing", v, true);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryStoredProgress))]
    public void The_newest_level_pulses_about_its_full_size_on_every_showing(string key, int? stored, bool racing)
    {
        var (game, list) = Show(key, stored, racing);
        using var _ = game;
        var pop = list.SceneObject.GetComponent<LevelAnimation>()!;
        for (int showing = 0; showing < 2; showing++)
        {
            // Target and pop-in end are read anew in each round, because a new showing brings a
            // new pulse.
            var button = list.Pulse!.Target!;
            float popIn = pop.PopInEnd(button);
            var scales = new List<(double T, float X, float Y)>();
            double start = game.Engine.Clock.Time;
            while (game.Engine.Clock.Time - start < 4.0)
            {
                game.Frames(1);
                var s = button.Transform.LocalScale;
                scales.Add((game.Engine.Clock.Time - start, s.X, s.Y));
            }
            // Samples from the growth phase are dropped, with 0.05 s to spare. The 4 s window must
            // outlast the pop-in, since Max and Min throw on an empty list.
            var settled = scales.Where(x => x.T > popIn + 0.05).ToList();
            Assert.All(settled, x =>
            {
                Assert.InRange(x.X, 0.9f, 1.1f);
                Assert.InRange(x.Y, 0.9f, 1.1f);
            });
            // The range check alone would also pass for a button that stands still, so some
            // movement is demanded as well.
            Assert.True(settled.Max(x => x.X) - settled.Min(x => x.X) > 0.01f, "the newest level does not pulse");
            // its click area is the whole button
            var area = button.GetComponent<UiRect>()!.ScreenRect;
            // At a full width of 180 the pulse may take the area from 162 to 198.
            Assert.InRange(area.Width, 180 * 0.9f, 180 * 1.1f);
            list.SceneObject.SetActive(false);
            game.Frames(1);
            list.SceneObject.SetActive(true);
        }
    }
}
