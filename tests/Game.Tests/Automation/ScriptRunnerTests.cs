/*
 * Covers the script language from text to result: how ScriptLexer splits a line, which message a
 * failing line gives, how values are compared, what dump prints, and how CommandLine fills or
 * refuses its options. Most script cases hand their lines to GameFixture.RunScript and read
 * ExitCode and Failure from the runner it returns. The dump test builds a ScriptRunner itself,
 * because it needs the output, and steps the game one frame for each true from BeforeFrame.
 */
using Offroad.App.Automation;
using Offroad.App;
using Offroad.Game.Tests.Support;

namespace Offroad.Game.Tests.Automation;

public class ScriptRunnerTests
{
    /// <summary>
    /// Quotes keep spaces inside an argument and can make an empty one, while a blank line gives no
    /// arguments at all. An escaped quote stays in the text without ending it.
    /// </summary>
    [Theory]
    [InlineData("tap Play", new[] { "tap", "Play" })]
    [InlineData("call MainMenuController.MenuSelection \" Level3 \"", new[] { "call", "MainMenuController.MenuSelection", " Level3 " })]
    [InlineData("expect text info \"say \\\"hi\\\"\"", new[] { "expect", "text", "info", "say \"hi\"" })]
    [InlineData("wait 1 # a comment", new[] { "wait", "1" })]
    [InlineData("pref set playerName \"\"", new[] { "pref", "set", "playerName", "" })]
    [InlineData("   ", new string[0])]
    public void Lines_split_on_spaces_with_quotes_and_escapes(string line, string[] expected)
    {
        Assert.True(ScriptLexer.TrySplit(line, out var args, out _));
        Assert.Equal(expected, args);
    }

    /// <summary>
    /// Expected values keep their quoted spaces, so " 2500" does not match 2500 even though both
    /// could be read as the same number. A name shared by two objects is refused, not settled by
    /// taking the first.
    /// </summary>
    [Theory]
    [InlineData("expect scene 2", "line 2: expected scene to be \"2\", found \"1 (MainMenu)\"")]
    [InlineData("expect pref paisa \" 2500\"", "line 2: expected pref paisa to be \" 2500\", found \"2500\"")]
    [InlineData("tap LevelSelectionPanel/LevelButton[3]", "line 2: cannot tap: button LevelButton[3] is hidden")]
    [InlineData("tap LevelButton1", "line 2: 'LevelButton1' names 2 objects")]
    [InlineData("expect active Nowhere true", "line 2: no object named 'Nowhere'")]
    [InlineData("jump 3", "line 2: unknown command 'jump'")]
    [InlineData("call MainMenuController.MenuSelection", "line 2: MainMenuController.MenuSelection takes no 0 argument(s)")]
    [InlineData("set MainMenuController.levelNo three", "line 2: 'three' is not a Int32")]
    [InlineData("expect log \"never said\"", "line 2: expected a log line containing \"never said\", found none")]
    [InlineData("wait \"unclosed", "line 2: unclosed double quote")]
    [InlineData("expect scale Play 2 3", "line 2: expected scale of Play to be \"2 to 3\", found \"1 x 1\"")]
    [InlineData("expect scale Play big 3", "line 2: expected 'expect scale OBJECT MIN MAX'")]
    [InlineData("click MainMenuController.music", "line 2: no object named 'MainMenuController.music'")]
    [InlineData("click music", "line 2: 'music' is not on a canvas")]
    public void A_failed_expectation_or_bad_line_stops_with_exit_1_naming_the_line(string line, string message)
    {
        using var game = new GameFixture(seedPrefs: p => p.SetInt("paisa", 2500));
        // The wait brings the game to the main menu and makes the tested line number 2. The last
        // line would pass in that scene, so exit 1 can come only from the line under test.
        var runner = game.RunScript("wait 3.5", line, "expect scene 1");
        Assert.Equal(1, runner.ExitCode);
        Assert.StartsWith(message, runner.Failure);
    }

    [Fact]
    public void Values_compare_as_numbers_booleans_without_case_and_absent_prefs_as_defaults()
    {
        using var game = new GameFixture(seedPrefs: p => p.SetFloat("voluemvalue", 1f));
        // An absent pref matches both 0 and an empty text, depending on what is expected. The
        // levels lines show this in turn: stored as the string 3 it still equals 3, and once
        // deleted it reads as 0. In the same way, levelNo set to 7 matches 7.0.
        var runner = game.RunScript(
            "wait 3.5",
            "expect pref voluemvalue 1",
            "expect pref voluemvalue 1.0",
            "expect pref missing 0",
            "expect pref missingName \"\"",
            "pref set playerName \"Ann Lee\"",
            "expect pref playerName \"Ann Lee\"",
            "pref set Sfxvalue 0.5",
            "expect pref Sfxvalue 0.5",
            "pref set levels 3 string",
            "expect pref levels 3",
            "pref del levels",
            "expect pref levels 0",
            "expect active MainMenuPanel TRUE",
            "expect field MainMenuController.Instance.Mode 0",
            "set MainMenuController.levelNo 7",
            "expect field MainMenuController.levelNo 7.0",
            "show ExitPanel",
            "expect active ExitPanel true",
            "tap no",
            "expect active ExitPanel false",
            "expect log \"Scene 1 (MainMenu) loaded\"");
        Assert.True(runner.ExitCode == 0, runner.Failure);
        // Read straight from the engine, so that the result does not rest on the script's own pref
        // reading.
        Assert.Equal("Ann Lee", game.Engine.Prefs.GetString("playerName"));
    }

    /// <summary>
    /// Throws on each update, standing in for a broken component in a scene that otherwise works.
    /// </summary>
    private sealed class Thrower : Offroad.Platform.Core.Component
    {
        protected override void Update() => throw new InvalidOperationException("thrown on purpose");
    }

    [Fact]
    public void A_component_exception_during_the_script_ends_with_exit_3()
    {
        using var game = new GameFixture().ToMainMenu();
        game.Engine.CreateObject("Thrower").AddComponent<Thrower>();
        // The frames give the component a chance to update. The scene check would hold, so the
        // exit code must come from the exception.
        var runner = game.RunScript("frames 3", "expect scene 1");
        // Exit 3 keeps a fault in the game apart from a failed script line, which gives 1.
        Assert.Equal(3, runner.ExitCode);
        Assert.True(game.Engine.Log.Contains("thrown on purpose"));
    }

    [Fact]
    public void Dump_prints_one_json_line_with_the_scene_and_the_object()
    {
        using var game = new GameFixture().ToMainMenu();
        var output = new StringWriter();
        var runner = new ScriptRunner(new DumpHost(game), new[] { "dump totalCoins" }, output);
        while (runner.BeforeFrame()) game.Frames(1);
        // Trim removes the line end after the output, so the newline check below looks only inside
        // the JSON.
        var line = output.ToString().Trim();
        // Compared as text, so the order of the leading properties matters as well as their
        // values.
        Assert.StartsWith("{\"scene\":1,\"object\":{\"name\":\"totalCoins\",\"active\":true,\"tag\":\"Untagged\"", line);
        Assert.Contains("\"Value\":\" 0\"", line);
        Assert.DoesNotContain('\n', line);
    }

    /// <summary>
    /// Lets a hand-built runner use the fixture's engine and fixed frame time; a screenshot request
    /// would fail with "none".
    /// </summary>
    private sealed class DumpHost(GameFixture f) : IScriptHost
    {
        public Offroad.Platform.Core.Engine Engine => f.Engine;
        public float? FixedFrameSeconds => f.Host.FrameSeconds;
        public bool TryScreenshot(string path, out string error) { error = "none"; return false; }
    }

    /// <summary>
    /// A missing value and an unusable one give the same message, as the first two cases show.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a whole number of 0 or more")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a whole number of 0 or more")]
    [InlineData(new[] { "--dt", "0" }, "--dt needs a number of seconds above 0 and at most 1")]
    [InlineData(new[] { "--device-ram-mb", "lots" }, "--device-ram-mb needs a positive whole number")]
    [InlineData(new[] { "--bogus" }, "unknown argument '--bogus'")]
    [InlineData(new[] { "--screenshot", "a.png" }, "--screenshot needs --frames N")]
    public void Bad_arguments_say_what_is_wrong(string[] args, string error)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var found));
        Assert.Equal(error, found);
    }

    [Fact]
    public void Good_arguments_fill_the_options()
    {
        Assert.True(CommandLine.TryParse(new[] { "--headless", "--seed", "7", "--frames", "10", "--dt", "0.02", "--device-ram-mb", "1024", "--platform", "Android", "--data-dir", "/tmp/x" }, out var cl, out _));
        Assert.True(cl.Headless);
        // The nullable options are read with Value, so one that was not filled throws here instead
        // of comparing as a default.
        Assert.Equal((7, 10, 0.02f, 1024, "Android", "/tmp/x"), (cl.Seed, cl.Frames!.Value, cl.Dt, cl.DeviceRamMb!.Value, cl.Platform, cl.DataDir));
    }
}
