using Offroad.App;
using Offroad.App.Automation;
using Offroad.Platform.Diagnostics;

if (!CommandLine.TryParse(args, out var cl, out var error))
{
    Console.Error.WriteLine($"Offroad: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return (int)ExitCode.BadCommandLine;
}
if (cl.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return (int)ExitCode.Ok;
}
if (cl.Version)
{
    Console.WriteLine($"Offroad {GameVersion.Text}");
    return (int)ExitCode.Ok;
}
if (cl.WriteIcon != null) return GameRunner.WriteIcon(cl.WriteIcon);
if (cl.VerifyReplay != null) return ReplayVerification.Run(cl.VerifyReplay, Console.Out, Console.Error);
CrashReport? crashes = null;
try
{
    // Synthesise every clip up front, in parallel, while the window and the splash open, so no first use stalls a
    // frame later; a clip asked for before it is ready waits for it (each is built once, whoever asks first).
    _ = Task.Run(() => Offroad.Game.Content.Audio.GameClips.BuildAll());
    Offroad.Game.Content.Audio.SoundMap.Use();
    using var engine = GameRunner.CreateEngine(cl);
    crashes = GameRunner.Crashes;
    if (cl.Headless) return GameRunner.RunHeadless(cl, engine);
    if (cl.Replay != null && !ReplayVerification.PrepareWatch(cl, engine, Console.Error)) return (int)ExitCode.BadCommandLine;
    return DesktopRun.Run(cl, engine);
}
catch (Exception e) when (e is not OutOfMemoryException)
{
    // Components' exceptions are caught by the frame loop; this is anything outside it. Still a code of the contract.
    Console.Error.WriteLine($"Offroad: the game stopped: {e}");
    crashes?.Write(e, "the game (it stopped)");
    return (int)ExitCode.ComponentThrew;
}
