namespace Offroad.Bench;

// The game's heaviest scenes, reached as a player reaches them and driven by the autopilot, so a run measures the
// scene and not a bench driver's own code.
public static partial class Scenarios
{
    private static readonly string[] Autopilot = { "--autopilot" };
    // Its own copy: the other files' fields of this partial class may not be set yet when these are.
    private static readonly string[] FromSplash = { "wait 3.2", "expect scene 1" };

    // Level 5: the valley with its fullest environment (the party ground, the petrol station, the forest), driving.
    public static readonly Scenario Story5 = Add(new("story level 5, driving", Autopilot,
        FromSplash.Concat(new[] { "set MainMenuController.levelNo 5", "load Story", "frames 2", "wait 8" }).ToArray(),
        new[] { "wait 12" },
        FromSplash.Concat(new[] { "set MainMenuController.levelNo 5", "load Story", "frames 2", "wait 8" }).ToArray()));

    // Level 7: after the meeting the tiger chases the car (from about 30 s into the level with the autopilot).
    public static readonly Scenario Story7 = Add(new("story level 7, tiger chase", Autopilot,
        FromSplash.Concat(new[] { "set MainMenuController.levelNo 7", "load Story", "frames 2", "wait 32", "expect active sheru1 true" }).ToArray(),
        new[] { "wait 8" },
        // Headless the timed minute covers the whole level: start, drive, meeting, chase and result.
        FromSplash.Concat(new[] { "set MainMenuController.levelNo 7", "load Story", "frames 2" }).ToArray()));

    // Race 10: seven opponents and the player from the grid, through the racing menu as a player picks it.
    public static readonly Scenario Race10 = Add(new("race 10, 7 opponents", Autopilot,
        FromSplash.Concat(new[] { "show LevelSelectionPanelRacing", "frames 2", "call MainmenuRacing.MenuSelection levels10", "wait 6", "expect scene 3", "wait 6" }).ToArray(),
        new[] { "wait 12" },
        FromSplash.Concat(new[] { "show LevelSelectionPanelRacing", "frames 2", "call MainmenuRacing.MenuSelection levels10", "wait 6", "wait 6" }).ToArray()));
}
