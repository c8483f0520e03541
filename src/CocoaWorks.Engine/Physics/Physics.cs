/*
 * Answers ray casts by testing registered colliders one after another, with no spatial index. The
 * static Physics methods look up the current host's PhysicsRegistry and report no hit when there
 * is no host or no registry. The registry skips colliders that are inactive or outside the layer
 * mask and asks the rest for their own hit. Its list and each collider's _registryIndex and
 * _registry must agree, so membership changes go through Add and Remove.
 */
namespace CocoaWorks.Engine;

/// <summary>Bit masks of object layers (<see cref="GameObject.layer"/> 0..31).</summary>
public static class LayerMask
{
    public const int Everything = -1;
    public const int Nothing = 0;

    public static int Of(params int[] layers)
    {
        var m = 0;
        // Of(0, 3) gives 1 | 8 = 9. The unsigned compare drops negatives and anything above 31;
        // without it, C# would take the shift count modulo 32 and layer 32 would set layer 0's
        // bit.
        foreach (var l in layers)
            if ((uint)l < 32u) m |= 1 << l;
        return m;
    }

    public static bool Contains(int mask, int layer) => (uint)layer < 32u && (mask & (1 << layer)) != 0;
}

/// <summary>Ray casts against the current host's active colliders.</summary>
public static class Physics
{
    public const int DefaultRaycastLayers = LayerMask.Everything;

    /// <summary>The nearest hit of the ray within <paramref name="maxDistance"/> on the given layers; inactive and disabled colliders are ignored.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        if (!EngineHost.HasCurrent) return false;
        var reg = EngineHost.Current.GetSystem<PhysicsRegistry>();
        return reg != null && reg.Raycast(ray, out hit, maxDistance, layerMask);
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>Every hit, nearest first (allocates the array: not for every frame).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<RaycastHit>();
        RaycastAll(ray, list, maxDistance, layerMask);
        return list.ToArray();
    }

    /// <summary>Every hit, nearest first, into a caller's list (cleared first); returns the count.</summary>
    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        // Cleared before the host check, so a caller's reused list holds no old hits even when 0
        // is returned.
        results.Clear();
        if (!EngineHost.HasCurrent) return 0;
        EngineHost.Current.GetSystem<PhysicsRegistry>()?.RaycastAll(ray, results, maxDistance, layerMask);
        return results.Count;
    }
}

/// <summary>The host's active colliders (one per host, added on first use).</summary>
public sealed class PhysicsRegistry : EngineSystem
{
    private readonly List<Collider> _colliders = new(128);
    /// <summary>
    /// List.Sort is unstable, so hits at equal distance come out in no guaranteed order.
    /// </summary>
    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) => a.distance.CompareTo(b.distance);

    public ReadOnlyListView<Collider> colliders => new(_colliders);

    public bool Raycast(Ray ray, out RaycastHit nearest, float maxDistance, int layerMask)
    {
        nearest = default;
        if (float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        var found = false;
        // Shrinks to each accepted hit's distance, so later colliders are asked only about the
        // remaining stretch. At equal distance the earlier one stays.
        var best = maxDistance;
        foreach (var c in _colliders)
        {
            if (!Usable(c, layerMask)) continue;
            if (c.Raycast(ray, out var h, best) && (!found || h.distance < nearest.distance))
            {
                nearest = h;
                best = h.distance;
                found = true;
            }
        }
        return found;
    }

    public void RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance, int layerMask)
    {
        if (float.IsNaN(maxDistance) || maxDistance < 0f) return;
        foreach (var c in _colliders)
            if (Usable(c, layerMask) && c.Raycast(ray, out var h, maxDistance)) results.Add(h);
        results.Sort(ByDistance);
    }

    private static bool Usable(Collider c, int layerMask) =>
        c.isActiveAndEnabled && LayerMask.Contains(layerMask, c.gameObject.layer);

    internal void Add(Collider c)
    {
        // An index of 0 or more means already registered, which makes a repeated Add harmless.
        if (c._registryIndex >= 0) return;
        c._registry = this;
        c._registryIndex = _colliders.Count;
        _colliders.Add(c);
    }

    internal void Remove(Collider c)
    {
        var i = c._registryIndex;
        if (i < 0 || i >= _colliders.Count || !ReferenceEquals(_colliders[i], c)) return;
        var last = _colliders.Count - 1;
        // Removal moves the last collider into the gap, avoiding a shift but not keeping order:
        // removing index 1 of [A, B, C, D] leaves [A, D, C], with D's index now 1.
        if (i != last)
        {
            _colliders[i] = _colliders[last];
            _colliders[i]._registryIndex = i;
        }
        _colliders.RemoveAt(last);
        c._registryIndex = -1;
        c._registry = null;
    }
}
