using Offroad.App;
using Offroad.App.Automation;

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
try
{
    // Synthesise every clip up front, in parallel, while the window and the splash open, so no first use stalls a
    // frame later; a clip asked for before it is ready waits for it (each is built once, whoever asks first).
    _ = Task.Run(() => Offroad.Game.Content.Audio.GameClips.BuildAll());
    Offroad.Game.Content.Audio.SoundMap.Use();
    using var engine = GameRunner.CreateEngine(cl);
    if (cl.Headless) return GameRunner.RunHeadless(cl, engine);
    return DesktopRun.Run(cl, engine);
}
catch (Exception e) when (e is not OutOfMemoryException)
{
    // Components' exceptions are caught by the frame loop; this is anything outside it. Still a code of the contract.
    Console.Error.WriteLine($"Offroad: the game stopped: {e}");
    return (int)ExitCode.ComponentThrew;
}
