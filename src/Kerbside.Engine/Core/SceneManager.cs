namespace Kerbside.Engine.Core;

/// <summary>
/// The registered scenes and the active one. Loads take effect at the end of the frame: the old
/// scene is torn down (OnDisable, OnDestroy, routines cancelled), then the builder of the new one runs.
/// </summary>
public sealed class SceneManager
{
    private readonly List<(string name, Action<Scene> build)> _registry = new();
    private readonly GameLoop _loop;
    private int _pendingIndex = -1;

    internal SceneManager(GameLoop loop) => _loop = loop;

    public Scene? ActiveScene { get; private set; }
    public string ActiveSceneName => ActiveScene?.Name ?? "";
    public int ActiveSceneIndex => ActiveScene?.BuildIndex ?? -1;
    public bool IsLoadPending => _pendingIndex >= 0;
    public IReadOnlyList<string> SceneNames => _registry.Select(r => r.name).ToList();
    /// <summary>Raised after a new scene has been built and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Registers a scene builder; the build index is the registration order.</summary>
    public int Register(string name, Action<Scene> build)
    {
        int existing = IndexOf(name);
        if (existing >= 0) { _registry[existing] = (name, build); return existing; }
        _registry.Add((name, build));
        return _registry.Count - 1;
    }

    public int IndexOf(string name) => _registry.FindIndex(r => r.name == name);
    public bool IsRegistered(string name) => IndexOf(name) >= 0;

    /// <summary>Asks for a scene by name; an unknown name is logged and the current scene keeps running.</summary>
    public bool LoadScene(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            Log.Error($"scene '{name}' is not registered (known: {string.Join(", ", _registry.Select(r => r.name))})");
            return false;
        }
        _pendingIndex = i;
        return true;
    }

    public bool LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _registry.Count)
        {
            Log.Error($"no scene with build index {buildIndex}");
            return false;
        }
        _pendingIndex = buildIndex;
        return true;
    }

    public bool ReloadActiveScene() => ActiveScene != null && LoadScene(ActiveScene.BuildIndex);

    /// <summary>Applies a pending load now. The frame loop calls this at the end of a frame.</summary>
    internal void ApplyPendingLoad()
    {
        if (_pendingIndex < 0) return;
        int index = _pendingIndex;
        _pendingIndex = -1;
        ActiveScene?.Unload();
        var (name, build) = _registry[index];
        var scene = new Scene(_loop, name, index);
        ActiveScene = scene;
        build(scene);
        scene.MarkLoaded();
        Log.Info($"scene {name} loaded");
        SceneLoaded?.Invoke(scene);
    }

    internal void UnloadActive()
    {
        ActiveScene?.Unload();
        ActiveScene = null;
    }
}
