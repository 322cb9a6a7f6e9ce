using Offroad.App.Automation;
using Offroad.App;
using Offroad.Game.Ads;
using Offroad.Game.Menu;
using Offroad.Platform.Core;
using Offroad.Platform.Diagnostics;
using Offroad.Platform.Hosting;

namespace Offroad.Game.Tests.Support;

/// <summary>The whole game headless in a fresh data folder, as a new process would start it.</summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture(string? dataDir = null, Action<Offroad.Platform.Storage.Preferences>? seedPrefs = null, params string[] extraArgs)
        : this(dataDir, seedPrefs, null, extraArgs) { }

    /// <summary>BEFORESTART is given the engine before the splash is built (to stand in for a window's part).</summary>
    public GameFixture(Action<Engine> beforeStart) : this(null, null, beforeStart) { }

    private GameFixture(string? dataDir, Action<Offroad.Platform.Storage.Preferences>? seedPrefs, Action<Engine>? beforeStart, params string[] extraArgs)
    {
        Offroad.Game.Content.GameSounds.Resolve = SilentClip;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "offroad-game-tests", Guid.NewGuid().ToString("N"));
        var args = new List<string> { "--headless", "--data-dir", DataDir };
        args.AddRange(extraArgs);
        if (!CommandLine.TryParse(args.ToArray(), out var cl, out var error)) throw new ArgumentException(error);
        CommandLine = cl;
        Engine = GameRunner.CreateEngine(cl, new EngineLog { EchoToStderr = false });
        Engine.UrlOpener = _ => true; // never start a browser from tests
        seedPrefs?.Invoke(Engine.Prefs);
        beforeStart?.Invoke(Engine);
        Host = new HeadlessHost(Engine, cl.Dt);
        Host.Start(cl.FirstScene);
    }

    public CommandLine CommandLine { get; }
    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public string DataDir { get; }

    public MainMenuController Menu => Engine.FindComponent<MainMenuController>(includeInactive: true)!;
    public AdsController Ads => AdsController.Instance!;

    /// <summary>Runs the splash into the main menu and its first frame.</summary>
    public GameFixture ToMainMenu()
    {
        Assert.True(Host.RunUntil(() => Engine.Scenes.ActiveSceneIndex == 1, 10), "the splash never reached the main menu");
        Host.RunFrames(2);
        return this;
    }

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Runs script lines in this game; returns the runner for its exit code and failure.</summary>
    public ScriptRunner RunScript(params string[] lines)
    {
        var runner = new ScriptRunner(new FixtureScriptHost(this), lines, TextWriter.Null);
        while (runner.BeforeFrame()) Host.Step();
        return runner;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Offroad.Platform.Audio.AudioClip> Silent = new();

    /// <summary>A short silent clip per source name, so sound state is real without synthesis.</summary>
    private static Offroad.Platform.Audio.AudioClip SilentClip(string name) =>
        Silent.GetOrAdd(name, n => new Offroad.Platform.Audio.AudioClip(n, new float[4410]));

    public T Find<T>(string path) where T : class
    {
        var q = new SceneQuery(Engine);
        Assert.True(q.TryFind(path, out var obj, out var err), err);
        var c = obj.GetComponent<T>();
        Assert.NotNull(c);
        return c!;
    }

    public Offroad.Platform.Core.SceneObject Object(string path)
    {
        var q = new SceneQuery(Engine);
        Assert.True(q.TryFind(path, out var obj, out var err), err);
        return obj;
    }

    /// <summary>Leaves the data folder behind on dispose, for a test that starts the game again on it.</summary>
    public bool KeepData { get; set; }

    public void Dispose()
    {
        Engine.Dispose();
        if (KeepData) return;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }

    private sealed class FixtureScriptHost(GameFixture f) : IScriptHost
    {
        public Engine Engine => f.Engine;
        public float? FixedFrameSeconds => f.Host.FrameSeconds;
        public bool TryScreenshot(string path, out string error) { error = "no window in tests"; return false; }
    }
}
