namespace CocoaWorks.Engine;

/// <summary>
/// Base of everything in a scene. A destroyed object compares equal to null, so game code can
/// write <c>if (target == null)</c> after the target was destroyed (a reference engines' habit).
/// </summary>
public abstract class Object
{
    public string name = "";
    internal bool _destroyed;
    internal bool _destroyQueued;
    /// <summary>Live tweens whose target this is: killing a target's tweens looks no further when none are.</summary>
    internal int _liveTweens;
    /// <summary>The live tween counted last under this object, while it lives (with one live tween, that one).</summary>
    internal Tweening.TweenCore? _lastTween;

    /// <summary>True once the object was destroyed (at the end of the frame it was destroyed in).</summary>
    public bool destroyed => _destroyed;

    public static bool IsAlive(Object? o) => o is not null && !o._destroyed;

    // Inlined: the engine's loops compare with null many times a frame, and against a literal null it folds to one check.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(Object? a, Object? b)
    {
        var aNull = a is null || a._destroyed;
        var bNull = b is null || b._destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(Object? a, Object? b) => !(a == b);

    public static implicit operator bool(Object? o) => IsAlive(o);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys a game object (with its children) or a component at the end of this frame, or after a delay.</summary>
    public static void Destroy(Object? obj, float delay = 0f)
    {
        if (!IsAlive(obj)) return;
        var host = EngineHost.Current;
        if (delay > 0f) host.ScheduleDestroy(obj!, Time.time + delay);
        else host.QueueDestroy(obj!);
    }

    /// <summary>Destroys now, running OnDisable/OnDestroy before returning.</summary>
    public static void DestroyImmediate(Object? obj)
    {
        if (!IsAlive(obj)) return;
        EngineHost.Current.DestroyNow(obj!);
    }

    /// <summary>Keeps a root game object (or a component's object) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(Object? obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (!IsAlive(go)) return;
        var root = go!.transform.root.gameObject;
        EngineHost.Current.Scenes.MoveToPersistent(root);
    }

    /// <summary>Builds a new copy of a prefab (a code-built template) under an optional parent.</summary>
    public static GameObject? Instantiate(Prefab? prefab, Transform? parent = null)
    {
        if (prefab == null)
        {
            Debug.LogWarning("[Object] Instantiate of a missing prefab");
            return null;
        }
        return prefab.Build(parent);
    }

    public static GameObject? Instantiate(Prefab? prefab, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var go = Instantiate(prefab, parent);
        if (go != null)
        {
            go.transform.position = position;
            go.transform.rotation = rotation;
        }
        return go;
    }

    /// <summary>The first live component of type T in any loaded scene (active objects only unless asked).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        foreach (var scene in EngineHost.Current.Scenes.LoadedScenes())
            foreach (var root in scene.roots)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var list = new List<T>();
        foreach (var scene in EngineHost.Current.Scenes.LoadedScenes())
            foreach (var root in scene.roots)
                root.GetComponentsInChildren(list, includeInactive);
        return list;
    }
}

/// <summary>A code-built template: each instantiation runs the builder and returns a new object tree.</summary>
public sealed class Prefab
{
    private readonly Func<Transform?, GameObject> _build;

    public Prefab(string path, Func<Transform?, GameObject> build)
    {
        this.path = path;
        _build = build;
    }

    public readonly string path;

    public GameObject? Build(Transform? parent)
    {
        try
        {
            var go = _build(parent);
            if (parent != null && go.transform.parent != parent) go.transform.SetParent(parent, false);
            return go;
        }
        catch (Exception e)
        {
            Debug.LogError($"[Prefab] building '{path}' failed: {e}");
            return null;
        }
    }
}
