using System.Diagnostics;
using Offroad.App;
using Offroad.Platform.Diagnostics;
using Offroad.Platform.Hosting;
using Offroad.Platform.Core;

// Figures for the headless host: start-up to the main menu, and the idle main menu's frame rate.
// With --desktop (under xvfb-run): the real window's figures instead, see DesktopBench.
if (args.Contains("--desktop"))
{
    int Option(string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) && v > 0 ? v : fallback;
    }
    return Offroad.Bench.DesktopBench.Run(Option("--frames", 500), Option("--warmup", 120));
}

var startedAt = Process.GetCurrentProcess().StartTime.ToUniversalTime();
var dataDir = Path.Combine(Path.GetTempPath(), "offroad-bench", Guid.NewGuid().ToString("N"));
// Interstitials fail to load, so the idle figures are the menu's and not an advert's over it.
CommandLine.TryParse(new[] { "--headless", "--data-dir", dataDir, "--ads-fail", "interstitial" }, out var cl, out _);

var engine = GameRunner.CreateEngine(cl, new EngineLog { EchoToStderr = false });
var host = new HeadlessHost(engine, cl.Dt);
host.Start();
var engineReady = DateTime.UtcNow - startedAt;

var splash = Stopwatch.StartNew();
int splashFrames = 0;
while (engine.Scenes.ActiveSceneIndex != 1) { host.RunFrame(); splashFrames++; }
host.RunFrame(); // the menu's first frame
var toMenu = DateTime.UtcNow - startedAt;
splash.Stop();

host.RunSeconds(10); // let start-up's advert loads and analytics settle: the figures are the steady state
const int idleFrames = 3000;
long allocBefore = GC.GetAllocatedBytesForCurrentThread();
var idle = Stopwatch.StartNew();
host.RunFrames(idleFrames);
idle.Stop();
long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

Console.WriteLine("Offroad headless benchmark");
Console.WriteLine($"  process start -> engine ready:            {engineReady.TotalMilliseconds,8:F0} ms");
Console.WriteLine($"  splash ({splashFrames} frames of 1/60 s, simulated):  {splash.Elapsed.TotalMilliseconds,8:F0} ms");
Console.WriteLine($"  process start -> main menu first frame:   {toMenu.TotalMilliseconds,8:F0} ms");
Console.WriteLine($"  idle main menu:                           {idleFrames / idle.Elapsed.TotalSeconds,8:F0} frames/s");
Console.WriteLine($"  idle main menu allocation:                {allocated / (double)idleFrames,8:F0} bytes/frame");
Console.WriteLine($"  working set:                              {Environment.WorkingSet / (1024 * 1024),8} MB");

engine.Dispose();
try { Directory.Delete(dataDir, true); } catch (IOException) { }
Offroad.Bench.SandboxBench.Run();
Offroad.Bench.RaceBench.Run();
return 0;
