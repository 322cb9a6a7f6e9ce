/*
 * Tests the letter-by-letter text of the instruction panels together with its ticking sound.
 * Typing starts when the object becomes active and stops when it or its panel is switched off.
 * Some tests use the story scene's own typer, while another builds typers by hand to reach the
 * cases of no level and no statement.
 */
using Offroad.Game.Cutscene;
using Offroad.Game.Menu;
using Offroad.Game.Tests.Story;
using Offroad.Platform.Audio;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Tests.Cutscene;

public class TypewriterTests
{
    [Fact]
    public void Typing_runs_in_real_time_under_pause_with_a_tick_per_letter()
    {
        using var game = StoryGame.Start(2);
        var text = game.Find<Text>("InstructionText");
        var typer = game.Find<TypeWriterEffect>("InstructionText");
        var tick = typer.typeweriter!;
        // Statements are stored from index 0 and levels count from 1, so level 2 types entry 1.
        string statement = typer.LevelStatement[1];
        int plays = tick.PlayCount;
        // Game time stands still from here, so letters can only appear if the typer waits in real
        // time.
        game.Engine.Clock.TimeScale = 0f;
        // Six delays should give about six letters; the ranges allow one letter or tick of drift
        // from frame rounding.
        game.Seconds(typer.delay * 6 + 0.001);
        Assert.InRange(text.Value.Length, 5, 7);
        Assert.StartsWith(text.Value, statement);
        Assert.InRange(tick.PlayCount - plays, 6, 8);
        game.Seconds(typer.delay * (statement.Length + 2));
        Assert.Equal(statement, text.Value);
        Assert.Equal(statement, typer.currentText);
        Assert.False(tick.IsPlaying);
    }

    [Fact]
    public void An_empty_statement_ticks_once_and_a_level_without_one_types_nothing()
    {
        using var game = StoryGame.Start(0, free: true);
        // The object is created inactive so that its statements and sound are in place before
        // SetActive starts the typing.
        var o = game.Engine.CreateObject("Typer", game.Object("StoryCanvas"), active: false);
        o.AddComponent<Text>().Value = "scene text";
        var tick = o.AddComponent<AudioSource>();
        tick.Clip = new AudioClip("tick", new float[441]);
        var first = o.AddComponent<TypeWriterEffect>();
        first.LevelStatement = Enumerable.Range(1, 10).Select(i => $"Level {i}").ToList();
        first.typeweriter = tick;
        o.SetActive(true);
        game.Frames(3);
        Assert.Equal("", o.GetComponent<Text>()!.Value); // levelNo 0: nothing to type
        Assert.Equal(0, tick.PlayCount);

        var p = game.Engine.CreateObject("Empty", game.Object("StoryCanvas"), active: false);
        p.AddComponent<Text>();
        var again = p.AddComponent<TyperEffectNew>();
        again.typeweriter = tick;
        p.SetActive(true);
        // The tick sounds on activation itself, before a frame has run, and must be stopped again
        // within 0.15 s.
        Assert.Equal(1, tick.PlayCount);
        Assert.True(tick.IsPlaying);
        game.Seconds(0.15);
        Assert.False(tick.IsPlaying);
        Assert.Equal(1, tick.PlayCount);
    }

    [Fact]
    public void Switching_the_panel_off_stops_the_typing_where_it_got()
    {
        using var game = StoryGame.Start(2);
        var text = game.Find<Text>("InstructionText");
        game.Seconds(0.3);
        int shown = text.Value.Length;
        Assert.True(shown > 0);
        // Switching off the parent is enough, and the letters typed so far must stay as they are.
        game.Object("ParentInst").SetActive(false);
        game.Seconds(1);
        Assert.Equal(shown, text.Value.Length);
        Assert.Equal(2, MainMenuController.levelNo);
    }
}
