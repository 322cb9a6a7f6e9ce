using Offroad.App;

if (!CommandLine.TryParse(args, out var cl, out var error))
{
    Console.Error.WriteLine($"Offroad: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (cl.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
// Synthesise every clip up front, in parallel, so no first use stalls a frame.
Offroad.Game.Content.Audio.GameClips.BuildAll();
Offroad.Game.Content.Audio.SoundMap.Use();
using var engine = GameRunner.CreateEngine(cl);
if (cl.Headless) return GameRunner.RunHeadless(cl, engine);
return DesktopRun.Run(cl, engine);
