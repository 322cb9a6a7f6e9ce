namespace Offroad.Bench;

/// <summary>
/// One scene the bench measures, described the way a player reaches it: command-line arguments and script lines.
/// SETUP brings the game to the scene; in the window the frames of MEASURE are then timed (uncapped, beside the bare
/// loop); headless, when HEADLESSSETUP is given, the simulation is timed after it (warm in-process, cold in the real
/// executable). Add one with a line in any file of this project:
/// <code>static partial class Scenarios { static readonly Scenario Race10 = Add(new("race 10", ...)); }</code>
/// </summary>
public sealed record Scenario(string Name, string[] Args, string[] Setup, string[] Measure, string[]? HeadlessSetup = null)
{
    /// <summary>No interstitial: the figures are the scene's, not an advert's over it.</summary>
    public static readonly string[] BaseArgs = { "--ads-fail", "interstitial" };
}

public static partial class Scenarios
{
    // Made by the first Add: the fields of the other files' parts may be initialised before this file's.
    private static List<Scenario>? _all;

    /// <summary>Every scenario, in the order registered.</summary>
    public static IReadOnlyList<Scenario> All => _all ??= new();

    public static Scenario Add(Scenario s)
    {
        _all ??= new();
        if (_all.Exists(x => x.Name == s.Name)) throw new InvalidOperationException($"two bench scenarios named '{s.Name}'");
        _all.Add(s);
        return s;
    }

    public static Scenario? Find(string name) => All.FirstOrDefault(s => s.Name == name);

    private static readonly string[] ToMenu = { "wait 3.2", "expect scene 1" };

    // A returning player: the intro plays over the menu (about 19 s), then the menu stands idle.
    public static readonly Scenario MenuIntro = Add(new("main menu, intro", Array.Empty<string>(),
        new[] { "pref set firstInstall 1" }.Concat(ToMenu).ToArray(),
        new[] { "wait 19" }));

    public static readonly Scenario MenuIdle = Add(new("main menu, idle", Array.Empty<string>(),
        new[] { "pref set firstInstall 1" }.Concat(ToMenu).Concat(new[] { "call MainMenuCutScene.Skip", "wait 2" }).ToArray(),
        new[] { "frames 900" }));

    // The player drives off with the gas held while ten AI cars lap the road; headless the AI cars lap on their own.
    public static readonly Scenario Sandbox = Add(new("sandbox, 10 AI cars", new[] { "--ai-cars", "10" },
        ToMenu.Concat(new[] { "load Sandbox", "frames 2", "hold GasButton", "wait 2" }).ToArray(),
        new[] { "wait 12" },
        ToMenu.Concat(new[] { "load Sandbox", "frames 2" }).ToArray()));
}
