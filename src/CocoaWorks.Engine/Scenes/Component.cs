namespace CocoaWorks.Engine;

/// <summary>Something attached to a game object.</summary>
public abstract class Component : Object
{
    internal GameObject? _gameObject;
    /// <summary>Set by <see cref="MonoBehaviour"/>: the host's walks over a subtree tell behaviours apart without a type test.</summary>
    internal bool _isBehaviour;

    // The throw sits in a helper so the getter inlines (it is read everywhere, every frame).
    public GameObject gameObject => _gameObject ?? NotAttached();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached");
    public Transform transform => gameObject.transform;
    public bool attached => _gameObject is not null;

    internal virtual void Attach(GameObject go)
    {
        if (_gameObject != null && !ReferenceEquals(_gameObject, go))
            throw new InvalidOperationException("a component belongs to one object");
        _gameObject = go;
        name = go.name;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public string tag => gameObject.tag;
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (attached && !_destroyed) EngineHost.Current.OnBehaviourEnabledChanged(this, value);
        }
    }

    public bool isActiveAndEnabled => _enabled && !_destroyed && _gameObject is { } go && go.activeInHierarchy;
}
