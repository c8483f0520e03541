namespace CocoaWorks.Engine;

/// <summary>A node of a scene: a transform, components, an active flag.</summary>
public sealed class GameObject : Object
{
    internal readonly List<Component> components = new(4);
    private bool _activeSelf = true;
    // This object's and every ancestor's own flag together, kept by SetActive and SetParent: the
    // frame asks it of every behaviour every frame, and a walk up the tree each time added up.
    internal bool _activeInTree = true;
    internal Scene? _scene;

    public readonly Transform transform;
    public int layer;
    public string tag = "Untagged";

    public GameObject(string name = "GameObject") : this(name, new Transform(), null) { }

    public GameObject(string name, Transform? parent) : this(name, new Transform(), parent) { }

    /// <summary>Creates an object whose transform is the given one (UI objects pass a RectTransform).</summary>
    public GameObject(string name, Transform transform, Transform? parent)
    {
        this.name = name;
        this.transform = transform;
        transform.Attach(this);
        components.Add(transform);
        var host = EngineHost.Current;
        if (parent != null) transform.SetParent(parent, false);
        else host.Scenes.AddRoot(this);
    }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => _activeInTree && !_destroyed;

    public Scene? scene => transform.root.gameObject._scene;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        var wasActive = activeInHierarchy;
        _activeSelf = value;
        var parent = transform.parent;
        var nowActive = value && (parent is null || parent.gameObject._activeInTree);
        // Unchanged here means unchanged below; a change is written down the subtree by the walk that
        // collects its behaviours for their callbacks (one walk for both).
        if (wasActive != nowActive) EngineHost.Current.OnHierarchyActiveChanged(this, nowActive);
    }

    /// <summary>Brings the kept flag of this object and its subtree in line with its own flag and its parent's (after a change of either).</summary>
    internal void RefreshActiveInTree()
    {
        var parent = transform.parent;
        SetActiveInTree(_activeSelf && (parent is null || parent.gameObject._activeInTree));
    }

    private void SetActiveInTree(bool value)
    {
        // A child whose flag does not change keeps its subtree's flags too.
        if (_activeInTree == value) return;
        _activeInTree = value;
        var children = transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            child.SetActiveInTree(value && child._activeSelf);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component instance built by the caller (for components with constructor arguments).</summary>
    public Component AddComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        c.Attach(this);
        components.Add(c);
        EngineHost.Current.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c._destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c._destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (_destroyed || (!includeInactive && !_activeSelf)) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (_destroyed || (!includeInactive && !_activeSelf)) return;
        GetComponents(results);
        var children = transform.children;
        for (var i = 0; i < children.Count; i++)
            children[i].gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds an active object by name, or by a path "Root/Child/Grandchild" from a root.</summary>
    public static GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        var slash = nameOrPath.IndexOf('/');
        foreach (var scene in EngineHost.Current.Scenes.LoadedScenes())
        {
            foreach (var root in scene.roots)
            {
                if (!root.activeInHierarchy) continue;
                if (slash >= 0)
                {
                    var rootName = nameOrPath[..slash];
                    if (root.name != rootName) continue;
                    var t = root.transform.Find(nameOrPath[(slash + 1)..]);
                    if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
                else
                {
                    var found = FindActiveByName(root.transform, nameOrPath);
                    if (found != null) return found;
                }
            }
        }
        return null;
    }

    private static GameObject? FindActiveByName(Transform t, string name)
    {
        if (!t.gameObject._activeSelf) return null;
        if (t.gameObject.name == name) return t.gameObject;
        var children = t.children;
        for (var i = 0; i < children.Count; i++)
        {
            var f = FindActiveByName(children[i], name);
            if (f != null) return f;
        }
        return null;
    }
}
