/*
 * Runs the game from start to menu and checks what a release shows: crash reports, the version
 * label, and the two release switches. The crash test starts three fixtures in turn over one data
 * folder, so the order matters: the first leaves a report, the second announces it, and the third
 * must stay silent. The other tests stand alone.
 */
using Offroad.App;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Diagnostics;

namespace Offroad.Game.Tests.Automation;

/// <summary>The version, the icon and the crash reports as the executable and the menu give them.</summary>
public class ReleaseTests
{
    /// <summary>
    /// Throws on each update, so the number of exceptions the engine counts equals the number of
    /// frames run.
    /// </summary>
    private sealed class Throws : Component
    {
        protected override void Update() => throw new InvalidOperationException("a wheel came off");
    }

    [Fact]
    public void A_component_that_throws_leaves_one_crash_report_and_the_next_start_says_once_where_it_is()
    {
        var dir = Path.Combine(Path.GetTempPath(), "offroad-game-tests", Guid.NewGuid().ToString("N"));
        using (var game = new GameFixture(dir, p => p.SetString(Offroad.Game.Flow.PrefKeys.PlayerName, "Quintessa")).ToMainMenu())
        {
            // The report has to outlive this fixture, because the next one looks for it in the
            // same folder.
            game.KeepData = true;
            game.Engine.CreateObject("Faulty").AddComponent<Throws>();
            game.Frames(3);
            // Three frames give three caught throws, yet the folder holds a single report.
            Assert.Equal(3, game.Engine.ExceptionCount);
            var reports = Directory.GetFiles(dir, "crash-*.txt");
            var report = Assert.Single(reports); // the first caught exception only: the game runs on
            var text = File.ReadAllText(report);
            Assert.Contains("a wheel came off", text);
            Assert.Contains(GameVersion.Text, text);
            // The player name seeded above must not leak into a report that a player may pass on.
            Assert.DoesNotContain("Quintessa", text);
            Assert.Equal(1, game.Engine.Scenes.ActiveSceneIndex);
        }
        string shown;
        using (var game = new GameFixture(dir).ToMainMenu())
        {
            game.KeepData = true;
            Assert.True(game.Engine.Log.Contains("its crash report is " + Directory.GetFiles(dir, "crash-*.txt")[0]));
            var notice = game.Object("CrashNotice");
            Assert.True(notice.ActiveInHierarchy);
            shown = game.Find<Offroad.Platform.Ui.Text>("CrashNotice/Text").Value;
            Assert.Contains("crash-", shown);
            // 960 frames, or 16 s at a step of 1/60 s, pass without any input, so the notice has
            // to go away by itself.
            game.Frames(60 * 16);
            Assert.False(notice.ActiveInHierarchy);
        }
        using (var game = new GameFixture(dir).ToMainMenu())
        {
            // Here the object must be missing altogether, not just inactive as at the end of the
            // second start.
            Assert.DoesNotContain(game.Engine.AllObjects(), o => o.Name == "CrashNotice");
            Assert.False(game.Engine.Log.Contains("its crash report is"));
        }
    }

    [Fact]
    public void The_menu_shows_the_version()
    {
        using var game = new GameFixture().ToMainMenu();
        var label = game.Find<Offroad.Platform.Ui.Text>("VersionLabel");
        Assert.Equal("v" + GameVersion.Text, label.Value);
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--write-icon")]
    public void The_release_switches_parse(string sw)
    {
        var file = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N") + ".png");
        var args = sw == "--version" ? new[] { sw } : new[] { sw, file };
        Assert.True(CommandLine.TryParse(args, out var cl, out var error), error);
        if (sw == "--version") { Assert.True(cl.Version); return; }
        Assert.Equal(0, GameRunner.WriteIcon(cl.WriteIcon!));
        Assert.True(new FileInfo(file).Length > 1000);
        File.Delete(file);
        // The same switch without its file must be refused by the parser, before any icon is
        // drawn.
        Assert.False(CommandLine.TryParse(new[] { sw }, out _, out error));
        Assert.Equal("--write-icon needs a file", error);
    }
}
