using System.Collections;
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Foundation;

/// <summary>
/// Keeps deactivated instances of item templates (pods, fruits, bars, packs, boxes) and empty
/// containers, and hands them out again, so the factories never create or destroy an object
/// per item. Waiting objects are inactive children of the pool, named after their template;
/// that name is the key they return under. Taking and returning an item only re-parents and
/// (de)activates it.
///
/// <see cref="isSingleton"/> is read when the component is created: to turn it off, add the
/// pool built with the field set (<c>AddComponent(new StagePoolManager { isSingleton = false })</c>).
/// </summary>
public sealed class StagePoolManager : MonoBehaviour
{
    public const string ContainerKey = "Container";
    public const string DuplicateError = "此场景已经有一个单例了";

    public static StagePoolManager? Instance;

    /// <summary>Whether this pool registers itself as <see cref="Instance"/>.</summary>
    public bool isSingleton = true;

    private Dictionary<string, List<GameObject>>? _pool = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        if (!isSingleton) return;
        if (IsAlive(Instance) && !ReferenceEquals(Instance, this))
        {
            Debug.LogError(DuplicateError);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        _pool?.Clear();
        _pool = null;
    }

    /// <summary>The key a template's instances wait under: the last part of its path.</summary>
    public static string KeyOf(Prefab template)
    {
        var path = template.path ?? "";
        var slash = path.LastIndexOf('/');
        return slash >= 0 ? path[(slash + 1)..] : path;
    }

    /// <summary>Pre-creates <paramref name="size"/> instances unless that many already wait.</summary>
    public void Init(Prefab? template, int size)
    {
        if (template == null) return;
        var key = KeyOf(template);
        var list = ListFor(key);
        if (list == null || list.Count >= size) return;
        for (var i = 0; i < size; i++)
        {
            var go = Instantiate(template, transform);
            if (go == null) return; // the builder failed and logged; nothing to pool
            go.SetActive(false);
            go.name = key;
            list.Add(go);
        }
    }

    /// <summary>Pre-creates instances of the template at a resource path; a missing path does nothing.</summary>
    public void Init(string path, int size)
    {
        var template = Resources.Load<Prefab>(path);
        if (template != null) Init(template, size);
    }

    /// <summary>An active instance of the template, creating <paramref name="count"/> (then 5 at a time) when none waits.</summary>
    public GameObject? Get(Prefab? template, int count)
    {
        if (template == null || _pool == null) return null;
        var key = KeyOf(template);
        var n = count;
        for (var attempt = 0; ; attempt++)
        {
            var found = TakeFirst(key);
            if (found != null)
            {
                found.SetActive(true);
                return found;
            }
            var before = CountOf(key);
            Init(template, n);
            n = 5;
            // Stop when a batch of 5 created nothing (a broken template), instead of spinning.
            if (attempt > 0 && CountOf(key) == before)
            {
                Debug.LogError($"[StagePoolManager] could not create '{key}' for the pool");
                return null;
            }
        }
    }

    /// <summary>The first instance waiting under <paramref name="name"/>; if none, pre-creates <paramref name="count"/> of the template and returns <c>Get(template, 5)</c>.</summary>
    public GameObject? Get(string name, Prefab? template, int count)
    {
        var found = Get(name);
        if (found != null) return found;
        Init(template, count);
        return Get(template, 5);
    }

    /// <summary>The first instance waiting under <paramref name="name"/>, activated, or null.</summary>
    public GameObject? Get(string name)
    {
        var found = TakeFirst(name);
        found?.SetActive(true);
        return found;
    }

    public bool Contains(string name) => name is not null && _pool != null && _pool.ContainsKey(name);

    /// <summary>How many objects wait under the name.</summary>
    public int CountOf(string name)
    {
        if (name is null || _pool == null || !_pool.TryGetValue(name, out var list)) return 0;
        return list.Count;
    }

    /// <summary>An empty container object, activated.</summary>
    public GameObject? GetContainer()
    {
        if (_pool == null) return null;
        if (CountOf(ContainerKey) == 0) InitContainers(5);
        var found = TakeFirst(ContainerKey);
        found?.SetActive(true);
        return found;
    }

    /// <summary>Pre-creates <paramref name="size"/> empty containers unless that many already wait.</summary>
    public void InitContainers(int size)
    {
        var list = ListFor(ContainerKey);
        if (list == null || list.Count >= size) return;
        for (var i = 0; i < size; i++)
        {
            var go = new GameObject(ContainerKey, transform);
            go.SetActive(false);
            list.Add(go);
        }
    }

    /// <summary>Returns an object under its own name.</summary>
    public void BackToPool(GameObject? go)
    {
        if (!IsAlive(go)) return;
        BackToPool(go!.name, go);
    }

    /// <summary>Returns an object under the given name, renaming it.</summary>
    public void BackToPool(string name, GameObject? go)
    {
        if (!IsAlive(go) || name is null) return;
        var list = ListFor(name);
        if (list == null) return;
        go!.transform.SetParent(transform, true);
        go.SetActive(false);
        go.name = name;
        if (!list.Contains(go)) list.Add(go);
    }

    /// <summary>Returns an object after <paramref name="delay"/> seconds, if it still exists then.</summary>
    public void BackToPool(GameObject? go, float delay)
    {
        if (!IsAlive(go)) return;
        StartCoroutine(BackLater(go!, delay));
    }

    private IEnumerator BackLater(GameObject go, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (IsAlive(go)) BackToPool(go);
    }

    public void ContainerBackToPool(GameObject? go) => BackToPool(ContainerKey, go);

    /// <summary>Returns every descendant of the object (any depth, active or not), but not the object itself.</summary>
    public void BackToPoolFromParent(GameObject? parent)
    {
        if (!IsAlive(parent)) return;
        var descendants = new List<GameObject>();
        Collect(parent!.transform, descendants);
        foreach (var d in descendants) BackToPool(d);
    }

    private static void Collect(Transform t, List<GameObject> into)
    {
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            into.Add(children[i].gameObject);
            Collect(children[i], into);
        }
    }

    private List<GameObject>? ListFor(string key)
    {
        if (_pool == null) return null;
        if (!_pool.TryGetValue(key, out var list))
        {
            list = new List<GameObject>();
            _pool.Add(key, list);
        }
        return list;
    }

    private GameObject? TakeFirst(string key)
    {
        if (key is null || _pool == null || !_pool.TryGetValue(key, out var list)) return null;
        while (list.Count > 0)
        {
            var go = list[0];
            list.RemoveAt(0);
            if (IsAlive(go)) return go; // something destroyed a waiting item: skip it
        }
        return null;
    }
}
