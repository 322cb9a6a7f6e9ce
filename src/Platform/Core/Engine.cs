using Offroad.Platform.Diagnostics;
using Offroad.Platform.Input;
using Offroad.Platform.Storage;
using Offroad.Platform.Timing;

namespace Offroad.Platform.Core;

/// <summary>
/// The frame loop and the world it runs: scene objects, components, clock, scheduler and services.
/// Hosts (desktop or headless) feed it frame times; everything runs on one thread.
/// </summary>
public sealed partial class Engine : IDisposable
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _pendingAwake = new();
    private List<Component> _startQueue = new();
    private List<Component> _startSnapshot = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<EngineSystem> _systems = new();
    // What the frame loop walks: a copy, so a system first asked for inside another's step cannot break the walk.
    private EngineSystem[] _systemsSnapshot = [];
    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    private readonly List<Component> _iteration = new();
    private int _buildDepth;
    private long _creationCounter;
    private bool _componentsDirty;

    public Engine(EngineOptions options)
    {
        Options = options;
        _current = this;
        Log = options.Log ?? new EngineLog();
        // The version opens every run's log, so a log sent with a bug names the build that wrote it.
        Log.Info($"Offroad {GameVersion.Text}");
        Clock = new GameClock();
        Random = new GameRandom(options.Seed);
        Device = new DeviceInfo();
        if (options.DeviceRamMb is int ram) Device.MemoryMb = ram;
        if (options.Platform is string platform) Device.Platform = platform;
        DataDir = options.DataDir;
        Scheduler = new Scheduler(Clock, (e, where) => ReportException(e, where));
        Scenes = new SceneManager(this);
        Input = new InputState();
        Prefs = new Preferences(Path.Combine(DataDir, "preferences.json"), Log);
    }

    public EngineOptions Options { get; }
    public EngineLog Log { get; }
    public GameClock Clock { get; }
    public GameRandom Random { get; }
    public DeviceInfo Device { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public Preferences Prefs { get; }

    /// <summary>The user's data folder (preferences, log, analytics).</summary>
    public string DataDir { get; }

    /// <summary>Exceptions that escaped components since start.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Set by the game's quit operation; the host ends the process after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>True while the old scene is torn down (no trigger exits are raised then).</summary>
    public bool IsUnloadingScene { get; private set; }

    /// <summary>Opens an external address; the host decides how (the desktop's default handler, or a record in tests).</summary>
    public Func<string, bool>? UrlOpener { get; set; }

    /// <summary>Every address the game asked to open, in order.</summary>
    public List<string> OpenedUrls { get; } = new();

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Every live component in creation order.</summary>
    public IReadOnlyList<Component> AllComponents => _components;

    public void Quit()
    {
        Log.Info("Application quit requested");
        QuitRequested = true;
    }

    /// <summary>Opens an http or https address; anything else is refused and logged.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warn($"refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        Log.Info($"Opening {uri.AbsoluteUri}");
        if (UrlOpener?.Invoke(uri.AbsoluteUri) ?? true) return true;
        Log.Warn($"no program could open {uri.AbsoluteUri}");
        UrlOpenFailed?.Invoke(uri.AbsoluteUri);
        return false;
    }

    /// <summary>Raised with the address when the desktop could not open it (no browser, no opener), so a screen can say so.</summary>
    public event Action<string>? UrlOpenFailed;

    public void Dispose()
    {
        // What the game's statics held for this engine goes with it.
        _locals = [];
        _disposed = true;
        if (_current == this) _current = null;
        Log.Dispose();
    }
}
