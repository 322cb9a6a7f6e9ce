/*
 * Gives each test an engine with its own randomly named data folder, and removes both on disposal.
 */
using Offroad.Platform.Core;
using Offroad.Platform.Diagnostics;

namespace Offroad.Game.Tests.Content.World;

/// <summary>A quiet engine in a temporary folder for building world content into.</summary>
internal sealed class WorldEngine : IDisposable
{
    public WorldEngine()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "offroad-tests", Guid.NewGuid().ToString("N"));
        Engine = new Engine(new EngineOptions { DataDir = DataDir, Log = new EngineLog { EchoToStderr = false } });
    }

    public Engine Engine { get; }
    public string DataDir { get; }

    public void Dispose()
    {
        Engine.Dispose();
        // The engine goes first so that it no longer uses the folder. A missing folder is also an
        // IOException, so it is ignored too.
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
