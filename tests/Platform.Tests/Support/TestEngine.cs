/*
 * Sets up an engine and a headless host so that tests can advance frames by hand. The constructor
 * registers the scenes, as "Scene0", "Scene1" and so on, before it starts the host, so a test gets
 * an engine that is already running.
 */
using Offroad.Platform.Core;
using Offroad.Platform.Diagnostics;
using Offroad.Platform.Hosting;

namespace Offroad.Platform.Tests.Support;

/// <summary>A quiet engine in its own temporary data folder, with scenes given as build actions.</summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(params Action<Engine>[] scenes) : this(1f / 60f, scenes) { }

    public TestEngine(float frameSeconds, params Action<Engine>[] scenes)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "offroad-tests", Guid.NewGuid().ToString("N"));
        Engine = new Engine(new EngineOptions { DataDir = DataDir, Log = new EngineLog { EchoToStderr = false } });
        for (int i = 0; i < scenes.Length; i++) Engine.Scenes.Register("Scene" + i, scenes[i]);
        // An empty scene stands in when none is given, so the host has one to start with.
        if (scenes.Length == 0) Engine.Scenes.Register("Empty", _ => { });
        Host = new HeadlessHost(Engine, frameSeconds);
        Host.Start();
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public string DataDir { get; }

    public void Frames(int n) => Host.RunFrames(n);

    public void Dispose()
    {
        // The engine goes first, since a file still open in DataDir could block the delete.
        Engine.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
