/*
 * Starts an engine with seeded random numbers on a headless host and runs one frame, so a test
 * begins in a running scene and then moves time on itself.
 */
using Offroad.Platform.Diagnostics;
using Offroad.Platform.Hosting;

namespace Offroad.Game.Tests.Story;

/// <summary>A quiet engine on an empty scene, one fixed step a frame, for props and their components.</summary>
internal sealed class PropEngine : IDisposable
{
    public const float Frame = 0.02f;

    public PropEngine(int seed = 1, float frame = Frame)
    {
        // A fresh GUID gives each engine its own folder, so tests running side by side don't share
        // saved data.
        DataDir = Path.Combine(Path.GetTempPath(), "offroad-tests", Guid.NewGuid().ToString("N"));
        Engine = new Engine(new EngineOptions { DataDir = DataDir, Log = new EngineLog { EchoToStderr = false } });
        Engine.Random.Reseed(seed);
        Engine.Scenes.Register("Empty", _ => { });
        Host = new HeadlessHost(Engine, frame);
        Host.Start();
        Host.RunFrame();
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public string DataDir { get; }

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(double s) => Host.RunSeconds(s);

    public void Dispose()
    {
        Engine.Dispose();
        // Runs after the engine is disposed; a folder that was never created also raises an
        // IOException, so it is ignored.
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
