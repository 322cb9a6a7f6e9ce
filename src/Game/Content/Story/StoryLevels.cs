using Offroad.Game.Story;

namespace Offroad.Game.Content.Story;

/// <summary>A story level: the record the shared components read, and the builder of its content.</summary>
public sealed record LevelEntry(LevelRecord Record, Action<LevelBuild> Build);

/// <summary>The story's levels in order, level N at entry N - 1: a new level is its two files and one line here.</summary>
public static class StoryLevels
{
    public static readonly IReadOnlyList<LevelEntry> All = new LevelEntry[]
    {
        new(Level01.Record, Level01.Build),
        new(Level02.Record, Level02.Build),
        new(Level03.Record, Level03.Build),
        new(Level04.Record, Level04.Build),
        new(Level05.Record, Level05.Build),
        new(Level06.Record, Level06.Build),
        new(Level07.Record, Level07.Build),
        new(Level08.Record, Level08.Build),
        new(Level09.Record, Level09.Build),
        new(Level10.Record, Level10.Build),
    };

    /// <summary>Every level's record, level N at entry N - 1.</summary>
    public static readonly IReadOnlyList<LevelRecord> Records = All.Select(l => l.Record).ToArray();

    /// <summary>The record of story level LEVEL, or null outside the story.</summary>
    public static LevelRecord? Of(int level) => LevelRecord.Find(Records, level);
}
