using Offroad.Platform.Core;
using Offroad.Platform.Rendering;

namespace Offroad.Game.Content.World;

/// <summary>The hour each race is played at (a story level's is in its record).</summary>
public static class TimeOfDay
{
    /// <summary>Races 1 to 10: the riverside, the beach and the final at evening, the volcanic ridge at dusk, the circuit at night.</summary>
    public static readonly DayHour[] RaceHours =
    {
        DayHour.Day, DayHour.Day, DayHour.Evening, DayHour.Day, DayHour.Day,
        DayHour.Evening, DayHour.Night, DayHour.Dusk, DayHour.Day, DayHour.Evening,
    };

    public static DayHour Race(int race) => race >= 1 && race <= RaceHours.Length ? RaceHours[race - 1] : DayHour.Day;

    /// <summary>Lights the story scene for a level played at HOUR: the whole light of its hour over the scene's own ambient colour.</summary>
    public static void ApplyStory(Engine engine, DayHour hour) => RenderSettings.Of(engine).ApplyHour(hour);

    /// <summary>
    /// Lights race RACE: a theme with a sky of its own keeps its colours and the hour moves the sun and sets the
    /// finish; a theme on the default sky takes the hour's.
    /// </summary>
    public static void ApplyRace(Engine engine, int race, bool themeSky) => RenderSettings.Of(engine).ApplyHour(Race(race), keepColours: themeSky);
}
