namespace CocoaWorks.Engine;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public readonly string name;
    public readonly int buildIndex;
    public bool isLoaded { get; internal set; }

    public int rootCount => roots.Count;

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    public void GetRootGameObjects(List<GameObject> into) => into.AddRange(roots);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (!roots.Remove(go)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => $"Scene {name} ({buildIndex})";
}

/// <summary>
/// Scenes are built by code: each name is registered with a builder, and the build index is the
/// order of registration. A load happens at the end of the frame it was asked in: the old
/// scene's objects are destroyed (except those kept with DontDestroyOnLoad), then the builder runs.
/// </summary>
public sealed class SceneRegistry
{
    private readonly List<(string Name, Action<Scene> Build)> _builders = new();
    private readonly Scene _persistent = new("DontDestroyOnLoad", -1) { isLoaded = true };
    private Scene _active = new("Untitled", -1) { isLoaded = true };
    private (string? Name, int Index)? _pending;

    public Scene activeScene => _active;
    public Scene persistentScene => _persistent;

    /// <summary>Raised after a scene was built and made active.</summary>
    public event Action<Scene>? sceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed.</summary>
    public event Action<Scene>? sceneUnloaded;

    public int sceneCountInBuildSettings => _builders.Count;

    public int Register(string sceneName, Action<Scene> build)
    {
        for (var i = 0; i < _builders.Count; i++)
        {
            if (_builders[i].Name != sceneName) continue;
            _builders[i] = (sceneName, build);
            return i;
        }
        _builders.Add((sceneName, build));
        return _builders.Count - 1;
    }

    public bool IsRegistered(string sceneName) => IndexOf(sceneName) >= 0;

    public int IndexOf(string sceneName)
    {
        for (var i = 0; i < _builders.Count; i++)
            if (_builders[i].Name == sceneName) return i;
        return -1;
    }

    public string? NameOf(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _builders.Count ? _builders[buildIndex].Name : null;

    /// <summary>Asks for a scene by name; it loads at the end of this frame. Unknown names log and change nothing.</summary>
    public bool Load(string sceneName)
    {
        var i = IndexOf(sceneName);
        if (i < 0)
        {
            Debug.LogError($"[SceneManager] no scene named '{sceneName}'");
            return false;
        }
        _pending = (sceneName, i);
        return true;
    }

    public bool Load(int buildIndex)
    {
        var n = NameOf(buildIndex);
        if (n == null)
        {
            Debug.LogError($"[SceneManager] no scene with build index {buildIndex}");
            return false;
        }
        _pending = (n, buildIndex);
        return true;
    }

    public bool hasPendingLoad => _pending != null;

    internal IEnumerable<Scene> LoadedScenes()
    {
        yield return _active;
        yield return _persistent;
    }

    internal void AddRoot(GameObject go)
    {
        if (go._scene != null) return;
        go._scene = _active;
        _active.roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        go._scene?.roots.Remove(go);
        go._scene = null;
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (ReferenceEquals(root._scene, _persistent)) return;
        RemoveRoot(root);
        root._scene = _persistent;
        _persistent.roots.Add(root);
    }

    /// <summary>Runs a pending load now (the host calls this at the end of a frame).</summary>
    internal void ProcessPending(EngineHost host)
    {
        if (_pending is not { } p) return;
        _pending = null;
        var old = _active;
        for (var i = old.roots.Count - 1; i >= 0; i--)
            if (i < old.roots.Count) host.DestroyNow(old.roots[i]);
        old.roots.Clear();
        old.isLoaded = false;
        RaiseSafe(sceneUnloaded, old);

        var scene = new Scene(p.Name!, p.Index);
        _active = scene;
        try { _builders[p.Index].Build(scene); }
        catch (Exception e) { Debug.LogError($"[SceneManager] building scene '{p.Name}' failed: {e}"); }
        scene.isLoaded = true;
        RaiseSafe(sceneLoaded, scene);
    }

    private static void RaiseSafe(Action<Scene>? handler, Scene scene)
    {
        if (handler == null) return;
        foreach (var d in handler.GetInvocationList())
        {
            try { ((Action<Scene>)d)(scene); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

/// <summary>Static front of the current host's scenes, with the names game code expects.</summary>
public static class SceneManager
{
    private static SceneRegistry Registry => EngineHost.Current.Scenes;

    public static Scene GetActiveScene() => Registry.activeScene;
    public static void LoadScene(string sceneName) => Registry.Load(sceneName);
    public static void LoadScene(int buildIndex) => Registry.Load(buildIndex);
    public static int RegisterScene(string sceneName, Action<Scene> build) => Registry.Register(sceneName, build);
    public static int sceneCountInBuildSettings => Registry.sceneCountInBuildSettings;

    public static event Action<Scene>? sceneLoaded
    {
        add => Registry.sceneLoaded += value;
        remove => Registry.sceneLoaded -= value;
    }
}
