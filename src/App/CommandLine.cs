/*
 * Turns the executable's argument array into a typed options object. TryParse walks the arguments
 * once from left to right: options with a case of their own fill fields, while those named in
 * SettingOptions or SettingFlags go as text into Settings, so a new option of that kind needs a
 * table entry and no new case. Once the walk is done, it checks combinations of options and has
 * the ads code validate the collected settings. Bad input is reported by a false return with a
 * message in error. Usage builds the help text from a template, filling in the defaults that are
 * held in code.
 */
using System.Globalization;
using Offroad.Game.Flow;

namespace Offroad.App;

/// <summary>The executable's options.</summary>
public sealed class CommandLine
{
    public bool Headless;
    public string? Script;
    public string? DataDir;
    public int Seed = Offroad.Platform.Core.EngineOptions.DefaultSeed;
    /// <summary>
    /// Null means --frames was not given, which differs from an accepted 0; the checks at the end
    /// of TryParse rely on that difference.
    /// </summary>
    public int? Frames;
    /// <summary>
    /// DefaultDtText reads this initial value through a new instance, so changing it here also
    /// changes the figure that replaces {dt} in the help.
    /// </summary>
    public float Dt = 1f / 60f;
    public int? DeviceRamMb;
    public string? Platform;
    /// <summary>
    /// The default size is repeated as plain text in UsageTemplate, so change both together.
    /// </summary>
    public int Width = 1280;
    public int Height = 720;
    public bool Fullscreen;
    public string? Screenshot;
    public string? FrameStats;
    /// <summary>
    /// Setting this does not end the parse: a bad argument after --help still makes TryParse return
    /// false.
    /// </summary>
    public bool Help;
    public bool Version;
    /// <summary>Write the game's icon as a PNG here and stop (the package script uses it).</summary>
    public string? WriteIcon;
    /// <summary>Start in the driving sandbox instead of the splash.</summary>
    public bool Sandbox;
    /// <summary>Drive this replay's inputs again headless and compare its finish (--verify-replay).</summary>
    public string? VerifyReplay;
    /// <summary>Open this replay in the viewer, in the window (--replay).</summary>
    public string? Replay;

    /// <summary>The scene a replay opens in (a race's or the story's), once its file is read.</summary>
    public int ReplayScene = GameScenes.Racing;

    /// <summary>The build index the run starts in.</summary>
    public int FirstScene => Replay != null ? ReplayScene : Sandbox ? GameScenes.Sandbox : GameScenes.Splash;

    /// <summary>Subsystem settings passed through by name (ads fill, consent...).</summary>
    public Dictionary<string, string> Settings { get; } = new(StringComparer.Ordinal);

    /// <summary>Options that take a value and go to Settings; subsystems add theirs.</summary>
    public static readonly Dictionary<string, string> SettingOptions = new(StringComparer.Ordinal)
    {
        ["ads-fill"] = "a share of loads that get an advert, 0 to 1",
        ["ads-latency"] = "seconds an advert takes to load",
        ["ads-fail"] = Offroad.Platform.Ads.AdsSettings.FailUsage,
        ["consent"] = "not-required, required or obtained",
        [Offroad.Game.Content.Sandbox.SandboxScene.AiCarsSetting] = "number of AI cars in the sandbox",
    };

    /// <summary>Checks of a setting's value: null when it is good, else what a good one is.</summary>
    public static readonly Dictionary<string, Func<string, string?>> SettingChecks = new(StringComparer.Ordinal)
    {
        [Offroad.Game.Content.Sandbox.SandboxScene.AiCarsSetting] = v =>
            int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n <= Offroad.Game.Content.Sandbox.SandboxScene.MaxAiCars
                ? null : $"a whole number from 0 to {Offroad.Game.Content.Sandbox.SandboxScene.MaxAiCars}",
    };

    /// <summary>The frame step --dt accepts: finer makes a run that never ends, coarser is no longer a simulation.</summary>
    public const float MinDt = 0.0005f, MaxDt = 1f;

    /// <summary>Options without a value that go to Settings as "true".</summary>
    public static readonly HashSet<string> SettingFlags = new(StringComparer.Ordinal) { "debug-ads", Offroad.Platform.Vehicles.AutopilotSwitch.Setting, Automation.NewcomerDriver.Setting };

    /// <summary>The --dt default as the code holds it: 1/60 s, printed so that passing it back gives the same step.</summary>
    public static string DefaultDtText => new CommandLine().Dt.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Built anew on each read by plain text replacement, with invariant formatting so the printed
    /// numbers do not vary with the user's locale.
    /// </summary>
    public static string Usage => UsageTemplate.Replace("{dt}", DefaultDtText, StringComparison.Ordinal)
        .Replace("{seed}", Offroad.Platform.Core.EngineOptions.DefaultSeed.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>
    /// Not an interpolated string: {dt} and {seed} stay literal until Usage replaces them. The
    /// other ranges and defaults, such as 0.0005 to 1 for --dt, are typed by hand and must be kept
    /// in step with the constants and checks. The closing quotes set the indentation stripped from
    /// each line, so no line of text may start to the left of them.
    /// </summary>
    private const string UsageTemplate = """
        Usage: Offroad [options]
          --headless              run without a window (fixed frame step)
          --script FILE           run an automation script (headless or beside the window)
          --data-dir DIR          folder for preferences, log and analytics (default $XDG_DATA_HOME/offroad)
          --seed N                seed of the game's random numbers: the AI cars' small differences (default {seed},
                                  the tuned run: no differences; the world is the same whatever the seed)
          --frames N              stop after N frames
          --dt SECONDS            headless frame step, 0.0005 to 1 (default 1/60: {dt})
          --device-ram-mb N       pretend the device has N megabytes of memory
          --platform NAME         pretend to run on NAME (for example Android)
          --width W, --height H   window size (default 1280x720)
          --fullscreen            start full screen (F11 toggles)
          --screenshot FILE       with --frames: write a PNG of the window after the last frame
          --frame-stats FILE      when the game ends, write each frame's time in milliseconds, one a line
          --ads-fill SHARE        share of advert loads that succeed, 0 to 1 (default 1)
          --ads-latency SECONDS   time an advert takes to load (default 1)
          --ads-fail LIST         make adverts fail: banner, interstitial, rewarded, rewarded-interstitial,
                                  app-open (each :load, the default, or :show), consent, consent-form, init, firebase
          --consent MODE          not-required (default), required (a consent form is shown) or obtained
          --debug-ads             write the advert diagnostics to the log
          --sandbox               start in the driving sandbox (the valley, its mud patch and ramp, AI cars)
          --ai-cars N             AI cars in the driving sandbox, 0 to 24 (default 4)
          --autopilot             the autopilot drives the player's vehicle along the level's route
          --newcomer              a driver who reads only the screen (route arrow, speedometer) drives with the keys
          --replay FILE           watch a replay (replays/ in the data folder) in the window
          --verify-replay FILE    drive a replay's inputs again headless: exit 0 if it reproduces its finish time,
                                  1 if not (and why), 2 if the file cannot be read
          --version               print the game's version and stop
          --write-icon FILE       write the game's icon as a PNG file and stop
          --help                  show this text
        """;

    /// <summary>
    /// Stops at the first error. On false, cl keeps what was read so far and can even hold the
    /// rejected value (--width 100 leaves Width at 100), so use it only when the result is true.
    /// When an option with a value is repeated, the last one wins.
    /// </summary>
    public static bool TryParse(string[] args, out CommandLine cl, out string error)
    {
        cl = new CommandLine();
        error = "";
        // Keeps number parsing independent of the locale: 0.5 reads the same where the decimal
        // sign is a comma.
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Advances the loop's own index, so the value is not read again as an option; call it
            // at most once per option. It takes the next argument whatever it looks like, which
            // lets --seed -5 work but also makes --script --headless name a script "--headless".
            // Null means the arguments ran out. A local function cannot use out parameters, so
            // each case sets error itself.
            string? Value()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            // Names match exactly and by case, with the value as a separate argument: --width=800
            // matches nothing and ends as an unknown argument.
            switch (a)
            {
                case "--headless": cl.Headless = true; break;
                case "--fullscreen": cl.Fullscreen = true; break;
                case "--help" or "-h": cl.Help = true; break;
                case "--version": cl.Version = true; break;
                case "--write-icon":
                    cl.WriteIcon = Value();
                    // One test covers both a missing value (null) and a blank one; whether the
                    // path can be used is not checked here. The other file, folder and name
                    // options follow the same pattern.
                    if (string.IsNullOrWhiteSpace(cl.WriteIcon)) { error = "--write-icon needs a file"; return false; }
                    break;
                case "--sandbox": cl.Sandbox = true; break;
                case "--verify-replay":
                    cl.VerifyReplay = Value();
                    if (string.IsNullOrWhiteSpace(cl.VerifyReplay)) { error = "--verify-replay needs a file"; return false; }
                    break;
                case "--replay":
                    cl.Replay = Value();
                    if (string.IsNullOrWhiteSpace(cl.Replay)) { error = "--replay needs a file"; return false; }
                    break;
                case "--script":
                    cl.Script = Value();
                    if (string.IsNullOrWhiteSpace(cl.Script)) { error = "--script needs a file"; return false; }
                    break;
                case "--data-dir":
                    cl.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(cl.DataDir)) { error = "--data-dir needs a folder"; return false; }
                    break;
                case "--screenshot":
                    cl.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(cl.Screenshot)) { error = "--screenshot needs a file"; return false; }
                    break;
                case "--frame-stats":
                    cl.FrameStats = Value();
                    if (string.IsNullOrWhiteSpace(cl.FrameStats)) { error = "--frame-stats needs a file"; return false; }
                    break;
                case "--platform":
                    cl.Platform = Value();
                    if (string.IsNullOrWhiteSpace(cl.Platform)) { error = "--platform needs a name"; return false; }
                    break;
                case "--seed":
                    // TryParse returns false for null, so a missing value and a malformed one
                    // share a message. A leading sign is allowed, so negative seeds pass.
                    if (!int.TryParse(Value(), NumberStyles.Integer, inv, out cl.Seed)) { error = "--seed needs a whole number"; return false; }
                    break;
                case "--frames":
                    // Parsed into a local because the nullable Frames field cannot be passed as an
                    // out int.
                    if (!int.TryParse(Value(), NumberStyles.Integer, inv, out int frames) || frames < 0) { error = "--frames needs a whole number of 0 or more"; return false; }
                    cl.Frames = frames;
                    break;
                case "--dt":
                    // The range test is written as a negated "inside" test so that NaN, which
                    // parses as a float, is refused: every comparison with NaN is false, so
                    // testing for "below or above" would let it through.
                    if (!float.TryParse(Value(), NumberStyles.Float, inv, out cl.Dt) || !(cl.Dt >= MinDt && cl.Dt <= MaxDt))
                    { error = $"--dt needs a number of seconds from {MinDt.ToString(inv)} to {MaxDt.ToString(inv)}"; return false; }
                    break;
                case "--device-ram-mb":
                    if (!int.TryParse(Value(), NumberStyles.Integer, inv, out int ram) || ram <= 0) { error = "--device-ram-mb needs a positive whole number"; return false; }
                    cl.DeviceRamMb = ram;
                    break;
                case "--width":
                    if (!int.TryParse(Value(), NumberStyles.Integer, inv, out cl.Width) || cl.Width < 320) { error = "--width needs a whole number of at least 320"; return false; }
                    break;
                case "--height":
                    if (!int.TryParse(Value(), NumberStyles.Integer, inv, out cl.Height) || cl.Height < 200) { error = "--height needs a whole number of at least 200"; return false; }
                    break;
                default:
                    // The prefix test must come first: it guarantees at least two characters,
                    // without which a[2..] would throw on a one-letter argument. Table keys are
                    // stored without the dashes.
                    if (a.StartsWith("--", StringComparison.Ordinal) && SettingOptions.ContainsKey(a[2..]))
                    {
                        var v = Value();
                        if (v == null) { error = $"{a} needs a value ({SettingOptions[a[2..]]})"; return false; }
                        // A check returns null for a good value, so the pattern matches only on
                        // failure, and good then describes what is acceptable. For the AI car
                        // count, "-1" fails because NumberStyles.None permits no sign. Options
                        // without an entry in SettingChecks are stored as given.
                        if (SettingChecks.TryGetValue(a[2..], out var check) && check(v) is string good) { error = $"{a} needs {good}, not '{v}'"; return false; }
                        // Assigning through the indexer lets a repeated option replace the earlier
                        // value, where Add would throw.
                        cl.Settings[a[2..]] = v;
                        break;
                    }
                    // Flags consume no value: in --debug-ads false, the word "false" is read next
                    // as an argument and refused.
                    if (a.StartsWith("--", StringComparison.Ordinal) && SettingFlags.Contains(a[2..]))
                    {
                        cl.Settings[a[2..]] = "true";
                        break;
                    }
                    error = $"unknown argument '{a}'";
                    return false;
            }
        }
        // Combinations are checked only after the loop because options may come in any order.
        if (cl.Replay != null && cl.Headless) { error = "--replay shows a replay in the window: drop --headless (--verify-replay checks one headless)"; return false; }
        if (cl.Screenshot != null && cl.Headless) { error = "--screenshot needs the window: drop --headless (use xvfb-run where there is no display)"; return false; }
        if (cl.Screenshot != null && cl.Frames == null) { error = "--screenshot needs --frames N"; return false; }
        // A missing --frames is null, which does not equal 0, so a script without a frame limit
        // passes.
        if (cl.Frames == 0 && cl.Script != null) { error = "--frames 0 would run no line of the script: give more frames or leave --frames out"; return false; }
        // Called only to validate, so the parsed result is discarded and cl keeps the raw text.
        // Its out argument overwrites error, so a refusal here carries the ads code's own message.
        if (!Offroad.Platform.Ads.AdsSettings.TryParse(cl.Settings, out _, out error)) return false;
        return true;
    }
}
