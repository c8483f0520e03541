/*
 * Keeps listeners in an array that is never changed once stored: adding or removing builds a new
 * array and swaps it in. Invoke can therefore walk the array it started with while listeners
 * subscribe or unsubscribe, and the copying cost falls on those changes instead of on each call.
 * The two classes work alike, the generic one passing a value to every listener.
 */
namespace CocoaWorks.Engine.UI;

/// <summary>
/// A list of listeners invoked in order. Adding or removing during an invoke takes effect from
/// the next invoke; invoking allocates nothing. A listener that throws is logged and the
/// others still run.
/// </summary>
public sealed class UIEvent
{
    private Action[] _listeners = Array.Empty<Action>();

    public int listenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var a = new Action[_listeners.Length + 1];
        _listeners.CopyTo(a, 0);
        a[^1] = listener;
        _listeners = a;
    }

    public void RemoveListener(Action listener)
    {
        // Delegates compare by target and method, so passing the same method again finds its
        // entry. Only the first match goes: a listener added twice needs removing twice.
        var i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var a = new Action[_listeners.Length - 1];
        // Copies the parts on either side of the gap: with four listeners and i = 1, one from the
        // front, then two from index 2 to index 1.
        Array.Copy(_listeners, 0, a, 0, i);
        Array.Copy(_listeners, i + 1, a, i, _listeners.Length - i - 1);
        _listeners = a;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        // Holds on to the current array, so even RemoveAllListeners called by a listener does not
        // shorten this round.
        var snapshot = _listeners;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception e) { Debug.LogError($"[UI] listener failed: {e}"); }
        }
    }
}

/// <summary>A listener list with one argument (see <see cref="UIEvent"/>).</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int listenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var a = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(a, 0);
        a[^1] = listener;
        _listeners = a;
    }

    public void RemoveListener(Action<T> listener)
    {
        // An unknown listener is ignored, leaving the array as it is.
        var i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var a = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, a, 0, i);
        Array.Copy(_listeners, i + 1, a, i, _listeners.Length - i - 1);
        _listeners = a;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var snapshot = _listeners;
        for (var i = 0; i < snapshot.Length; i++)
        {
            // The try sits inside the loop so that one failure ends only that listener's call.
            try { snapshot[i](value); }
            catch (Exception e) { Debug.LogError($"[UI] listener failed: {e}"); }
        }
    }
}
