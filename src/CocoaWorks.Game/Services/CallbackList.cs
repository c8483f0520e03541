using CocoaWorks.Engine;

namespace CocoaWorks.Game.Services;

/// <summary>
/// Parameterless callbacks called in the order they joined. Joining or leaving while the list is
/// being called does not disturb the call in progress (it works on the array it started with);
/// calling allocates nothing. A failing callback is logged and the others still run.
/// </summary>
public sealed class CallbackList
{
    private Action[] _items = Array.Empty<Action>();
    private readonly string _owner;

    public CallbackList(string owner) => _owner = owner;

    public int Count => _items.Length;

    public void Add(Action callback)
    {
        if (callback == null) return;
        var next = new Action[_items.Length + 1];
        _items.CopyTo(next, 0);
        next[^1] = callback;
        _items = next;
    }

    /// <summary>Removes the last registration of the callback; false when it was not there.</summary>
    public bool Remove(Action callback)
    {
        var items = _items;
        var i = Array.LastIndexOf(items, callback);
        if (i < 0) return false;
        var next = new Action[items.Length - 1];
        Array.Copy(items, 0, next, 0, i);
        Array.Copy(items, i + 1, next, i, items.Length - i - 1);
        _items = next;
        return true;
    }

    public void Clear() => _items = Array.Empty<Action>();

    public void Invoke()
    {
        var items = _items;
        for (var i = 0; i < items.Length; i++)
        {
            try { items[i](); }
            catch (Exception e) { Debug.LogError($"[{_owner}] a callback failed: {e}"); }
        }
    }

    public static CallbackList operator +(CallbackList list, Action callback)
    {
        list.Add(callback);
        return list;
    }

    public static CallbackList operator -(CallbackList list, Action callback)
    {
        list.Remove(callback);
        return list;
    }
}
