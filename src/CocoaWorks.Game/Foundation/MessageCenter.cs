namespace CocoaWorks.Game.Foundation;

/// <summary>
/// The process-wide message dispatcher: one part announces a change by name, any number of
/// others react without knowing each other. Main thread only.
///
/// A handler is identified by its owner object and its method: two delegates made from the
/// same object and method group (<c>Register(name, OnCoins)</c> and later
/// <c>Remove(name, OnCoins)</c>) are equal, so removal works. A lambda that captures state
/// makes a new closure each time it is written, so it only equals itself: keep the delegate
/// in a field if you register a lambda and want to remove it later.
/// </summary>
public sealed class MessageCenter
{
    private static MessageCenter? instance;

    /// <summary>Handlers per name, in registration order. An entry stays when its list empties.</summary>
    private Dictionary<string, HandlerList> dictionaryMessage = new(StringComparer.Ordinal);

    private MessageCenter() => InitData();

    public static MessageCenter Instance => instance ??= new MessageCenter();

    /// <summary>Starts over with no names and no handlers.</summary>
    public void InitData() => dictionaryMessage = new Dictionary<string, HandlerList>(StringComparer.Ordinal);

    /// <summary>Appends a handler; registering the same handler twice makes it run twice.</summary>
    public void Register(string name, Action<MessageData?> handler)
    {
        if (name is null || handler is null) return;
        if (!dictionaryMessage.TryGetValue(name, out var list))
        {
            list = new HandlerList();
            dictionaryMessage.Add(name, list);
        }
        list.Add(handler);
    }

    /// <summary>Removes the last registered handler equal to the given one; unknown names or handlers change nothing.</summary>
    public void Remove(string name, Action<MessageData?> handler)
    {
        if (name is null || handler is null) return;
        if (dictionaryMessage.TryGetValue(name, out var list)) list.RemoveLast(handler);
    }

    /// <summary>
    /// Calls every handler of the name in registration order with the same data. The list is
    /// taken as it was when the send began: a handler added meanwhile waits for the next send,
    /// one removed meanwhile still gets this one. A failing handler is logged and the others still run.
    /// </summary>
    public void Send(string name, MessageData? data = null)
    {
        if (name is null || !dictionaryMessage.TryGetValue(name, out var list)) return;
        var handlers = list.Snapshot;
        for (var i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](data); }
            catch (Exception e) { CocoaWorks.Engine.Debug.LogError($"[MessageCenter] a handler of '{name}' failed: {e}"); }
        }
    }

    /// <summary>
    /// <see cref="Send(string, MessageData)"/> with a float payload that is lent, not made: the
    /// factory sends one for every box, from the frame loop. Handlers must not keep the payload
    /// past the call (they keep its value). Sends from inside handlers get payloads of their own.
    /// </summary>
    public void Send(string name, float value)
    {
        if (name is null || !dictionaryMessage.TryGetValue(name, out var list) || list.Snapshot.Length == 0) return;
        if (_lentDepth == _lent.Count) _lent.Add(new MessageData(0f));
        var data = _lent[_lentDepth++];
        data.Lend(value);
        try { Send(name, data); }
        finally { _lentDepth--; }
    }

    private readonly List<MessageData> _lent = new();
    private int _lentDepth;

    /// <summary>Removes every name and handler (map change).</summary>
    public void Clear() => dictionaryMessage.Clear();

    /// <summary>Whether the name was ever registered since the last clear (its list may be empty).</summary>
    public bool HasEntry(string name) => name is not null && dictionaryMessage.ContainsKey(name);

    /// <summary>How many handlers the name has now.</summary>
    public int HandlerCount(string name) =>
        name is not null && dictionaryMessage.TryGetValue(name, out var list) ? list.Snapshot.Length : 0;

    /// <summary>Copy-on-write list: sends read a stable array without allocating; changes are rare.</summary>
    private sealed class HandlerList
    {
        public Action<MessageData?>[] Snapshot = Array.Empty<Action<MessageData?>>();

        // A name whose one listener comes and goes (a truck waiting at an empty store) reuses its
        // one-slot array. Safe even while a send walks it: a one-slot walk is over once its
        // handler has been called, whatever that handler registers.
        private Action<MessageData?>[]? _spareOne;

        public void Add(Action<MessageData?> handler)
        {
            var old = Snapshot;
            if (old.Length == 0 && _spareOne != null)
            {
                _spareOne[0] = handler;
                Snapshot = _spareOne;
                _spareOne = null;
                return;
            }
            var next = new Action<MessageData?>[old.Length + 1];
            old.CopyTo(next, 0);
            next[^1] = handler;
            Snapshot = next;
        }

        public void RemoveLast(Action<MessageData?> handler)
        {
            var old = Snapshot;
            for (var i = old.Length - 1; i >= 0; i--)
            {
                if (!old[i].Equals(handler)) continue;
                if (old.Length == 1)
                {
                    Snapshot = Array.Empty<Action<MessageData?>>();
                    old[0] = null!; // the removed handler is not kept alive by the spare
                    _spareOne = old;
                    return;
                }
                var next = new Action<MessageData?>[old.Length - 1];
                Array.Copy(old, 0, next, 0, i);
                Array.Copy(old, i + 1, next, i, old.Length - i - 1);
                Snapshot = next;
                return;
            }
        }
    }
}
