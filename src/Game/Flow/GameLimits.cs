namespace Offroad.Game.Flow;

/// <summary>How many of each thing the game has: the one place that knows, for the menus, the unlocks, the last
/// level's Next and the tests. The story's list of levels (<c>StoryLevels.All</c>) and the race tracks hold one entry
/// each, which their tests check against these.</summary>
public static class GameLimits
{
    /// <summary>Vehicles 0..3: the free buggy and three to buy.</summary>
    public const int VehicleCount = 4;
    /// <summary>Story levels 1..10.</summary>
    public const int StoryLevelCount = 10;
    /// <summary>Races 1..10.</summary>
    public const int RaceCount = 10;

    public static bool IsVehicle(int index) => (uint)index < VehicleCount;
    public static bool IsStoryLevel(int level) => level >= 1 && level <= StoryLevelCount;
    public static bool IsRace(int race) => race >= 1 && race <= RaceCount;
}
