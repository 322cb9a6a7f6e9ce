
namespace Offroad.Platform.Core;

/// <summary>The build list of scenes and the pending scene change.</summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<(string Name, Action<Engine> Build)> _scenes = new();
    private int _pendingIndex = -1;
    private long _pendingReadyFrame;

    internal SceneManager(Engine engine) { _engine = engine; }

    /// <summary>Adds a scene at the next build index.</summary>
    public int Register(string name, Action<Engine> build)
    {
        _scenes.Add((name, build));
        return _scenes.Count - 1;
    }

    public int SceneCount => _scenes.Count;

    /// <summary>Build index of the active scene; -1 before the first load.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    public string ActiveSceneName => ActiveSceneIndex >= 0 ? _scenes[ActiveSceneIndex].Name : "";

    /// <summary>Index of the scene a load has been asked for, or -1.</summary>
    public int PendingSceneIndex => _pendingIndex;

    /// <summary>Whether the scene is replaced at the end of the frame now running.</summary>
    public bool ChangeDue => _pendingIndex >= 0 && _engine.Clock.FrameCount >= _pendingReadyFrame;

    /// <summary>Number of scene loads completed since start.</summary>
    public int LoadCount { get; private set; }

    public string NameOf(int index) => index >= 0 && index < _scenes.Count ? _scenes[index].Name : "";

    public bool TryGetIndex(string nameOrIndex, out int index)
    {
        if (int.TryParse(nameOrIndex, out index)) return index >= 0 && index < _scenes.Count;
        for (int i = 0; i < _scenes.Count; i++)
            if (_scenes[i].Name == nameOrIndex) { index = i; return true; }
        index = -1;
        return false;
    }

    /// <summary>Replaces the scene at the end of this frame.</summary>
    public void LoadScene(int index) => Request(index, background: false);

    public void LoadScene(string name)
    {
        if (TryGetIndexByName(name, out int index)) Request(index, false);
        else _engine.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list");
    }

    /// <summary>Starts a background load; the scene replaces the current one at the end of the next frame.</summary>
    public void LoadSceneAsync(int index) => Request(index, background: true);

    public void LoadSceneAsync(string name)
    {
        if (TryGetIndexByName(name, out int index)) Request(index, true);
        else _engine.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list");
    }

    private bool TryGetIndexByName(string name, out int index)
    {
        for (int i = 0; i < _scenes.Count; i++)
            if (_scenes[i].Name == name) { index = i; return true; }
        index = -1;
        return false;
    }

    private void Request(int index, bool background)
    {
        if (index < 0 || index >= _scenes.Count)
        {
            _engine.Log.Error($"Scene with build index {index} couldn't be loaded because it is not in the build list");
            return;
        }
        _pendingIndex = index;
        _pendingReadyFrame = _engine.Clock.FrameCount + (background ? 1 : 0);
    }

    /// <summary>At the end of a frame: the scene to switch to now, if any.</summary>
    internal bool TakeDue(out int index)
    {
        index = _pendingIndex;
        if (_pendingIndex < 0 || _engine.Clock.FrameCount < _pendingReadyFrame) return false;
        _pendingIndex = -1;
        return true;
    }

    internal void Build(int index)
    {
        ActiveSceneIndex = index;
        LoadCount++;
        _scenes[index].Build(_engine);
    }
}
