using Offroad.Game.Content.Story;
using Offroad.Game.Flow;
using Offroad.Game.Story;

namespace Offroad.Game.Tests.Content.Story;

public class StoryLevelsTests
{
    [Fact]
    public void The_list_of_levels_holds_the_story_in_order()
    {
        Assert.Equal(GameLimits.StoryLevelCount, StoryLevels.All.Count);
        for (int i = 0; i < StoryLevels.All.Count; i++)
        {
            Assert.Equal(i + 1, StoryLevels.All[i].Record.Number);
            Assert.Same(StoryLevels.All[i].Record, StoryLevels.Of(i + 1));
        }
        Assert.Null(StoryLevels.Of(0));
        Assert.Null(StoryLevels.Of(StoryLevels.All.Count + 1));
    }

    public static TheoryData<int, float> PanelTimes() => new()
    {
        { 1, 4f }, { 2, 6f }, { 3, 6f }, { 4, 4.5f }, { 5, 6f }, { 6, 4f }, { 7, 3f }, { 8, 8f }, { 9, 8f }, { 10, 8f },
    };

    [Theory]
    [MemberData(nameof(PanelTimes))]
    public void The_start_panel_types_its_statement_at_the_pace_of_its_wait(int level, float seconds) =>
        Assert.Equal(seconds, StoryLevels.Of(level)!.PanelSeconds);

    public static TheoryData<int> Levels => new(Enumerable.Range(1, StoryLevels.All.Count));

    // What a start sequence or mid cutscene shows it takes down again, and it gives the vehicle back: a level whose
    // record forgot one would leave a shot over the driving view or the player without controls.
    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_sequence_takes_down_what_it_shows_and_gives_the_vehicle_back(int level)
    {
        var record = StoryLevels.Of(level)!;
        foreach (var (name, steps) in new[] { ("opening", record.Opening), ("mid cutscene", record.Mid) })
        {
            if (steps.Count == 0) continue;
            var last = new Dictionary<(CutThing, int), bool>();
            foreach (var s in steps)
                if (s.Op is CutOp.On or CutOp.Off) last[(s.Thing, s.Index)] = s.Op == CutOp.On;
            foreach (var ((thing, index), on) in last)
            {
                bool handsBack = thing is CutThing.Controls or CutThing.Camera;
                bool stays = thing is CutThing.Fuel or CutThing.Fire; // the level-2 gauge and the level-5 blaze go on for the drive
                if (!stays) Assert.True(on == handsBack, $"level {level}'s {name} leaves {thing}[{index}] {(on ? "on" : "off")}");
            }
            Assert.True(last.GetValueOrDefault((CutThing.Controls, 0)), $"level {level}'s {name} ends with the controls on");
            Assert.Contains(CutStep.Music, steps);
        }
    }

    // A shot's camera move lasts as long as its level shows it: through every wait until it goes off, to the end
    // when it stays on, and not at all when nothing shows it.
    [Fact]
    public void A_shot_is_shown_for_the_waits_between_its_on_and_off()
    {
        var record = new LevelRecord
        {
            Number = 1, Vehicle = new VehicleStart(0f, 0f, 0f), Statement = "",
            Opening = new[] { CutStep.On(CutThing.StartShot, 2), CutStep.Wait(1.5f), CutStep.On(CutThing.Panel), CutStep.Wait(2f), CutStep.Off(CutThing.StartShot, 2), CutStep.Wait(9f) },
            Ending = new[] { CutStep.Wait(1f), CutStep.On(CutThing.EndShot, 0), CutStep.Wait(4f), CutStep.Off(CutThing.Ins8), CutStep.Wait(0.5f) },
        };
        Assert.Equal(3.5f, record.SecondsShown(CutThing.StartShot, 2));
        Assert.Equal(4.5f, record.SecondsShown(CutThing.EndShot, 0));
        Assert.Equal(0f, record.SecondsShown(CutThing.StartShot, 3));
        Assert.Equal(2f, record.PanelSeconds);
    }
}
