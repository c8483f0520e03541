namespace CocoaWorks.Game.Foundation;

/// <summary>
/// The process-wide message dispatcher: one part announces a change, any number of others react
/// without knowing each other. Main thread only. Messages are the typed descriptors of
/// <see cref="MessageName"/>: a <see cref="Message"/> has <see cref="Action"/> handlers, a
/// <see cref="Message{T}"/> has <see cref="Action{T}"/> handlers and is sent with a
/// <typeparamref name="T"/>, so a sender and a receiver cannot disagree on what it carries.
///
/// A handler is identified by its owner object and its method: two delegates made from the
/// same object and method group (<c>Register(m, OnCoins)</c> and later <c>Remove(m, OnCoins)</c>)
/// are equal, so removal works. A lambda that captures state makes a new closure each time it is
/// written, so it only equals itself: keep the delegate in a field if you register a lambda and
/// want to remove it later.
/// </summary>
public sealed class MessageCenter
{
    private static MessageCenter? instance;

    /// <summary>Handlers per message descriptor, in registration order. An entry stays when its list empties.</summary>
    private readonly Dictionary<object, object> _lists = new(ReferenceEqualityComparer.Instance);

    private MessageCenter() { }

    public static MessageCenter Instance => instance ??= new MessageCenter();

    /// <summary>Starts over with no messages and no handlers.</summary>
    public void InitData() => _lists.Clear();

    /// <summary>Appends a handler; registering the same handler twice makes it run twice.</summary>
    public void Register(Message message, Action handler) => Add(message, handler);

    /// <inheritdoc cref="Register(Message, Action)"/>
    public void Register<T>(Message<T> message, Action<T> handler) => Add(message, handler);

    /// <summary>Removes the last registered handler equal to the given one; unknown messages or handlers change nothing.</summary>
    public void Remove(Message message, Action handler) => RemoveLast(message, handler);

    /// <inheritdoc cref="Remove(Message, Action)"/>
    public void Remove<T>(Message<T> message, Action<T> handler) => RemoveLast(message, handler);

    /// <summary>
    /// Calls every handler of the message in registration order. The list is taken as it was
    /// when the send began: a handler added meanwhile waits for the next send, one removed
    /// meanwhile still gets this one. A failing handler is logged and the others still run.
    /// </summary>
    public void Send(Message message)
    {
        if (message is null || !_lists.TryGetValue(message, out var list)) return;
        var handlers = ((HandlerList<Action>)list).Snapshot;
        for (var i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](); }
            catch (Exception e) { Failed(message.Name, e); }
        }
    }

    /// <summary>
    /// <see cref="Send(Message)"/> with the payload handed to each handler as it is: the factory
    /// sends one for every box, from the frame loop, and a value payload is neither boxed nor kept.
    /// </summary>
    public void Send<T>(Message<T> message, T payload)
    {
        if (message is null || !_lists.TryGetValue(message, out var list)) return;
        var handlers = ((HandlerList<Action<T>>)list).Snapshot;
        for (var i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](payload); }
            catch (Exception e) { Failed(message.Name, e); }
        }
    }

    /// <summary>Removes every message and handler (map change).</summary>
    public void Clear() => _lists.Clear();

    /// <summary>Whether the message was ever registered since the last clear (its list may be empty).</summary>
    public bool HasEntry(Message message) => message is not null && _lists.ContainsKey(message);

    /// <inheritdoc cref="HasEntry(Message)"/>
    public bool HasEntry<T>(Message<T> message) => message is not null && _lists.ContainsKey(message);

    /// <summary>How many handlers the message has now.</summary>
    public int HandlerCount(Message message) => Count<Action>(message);

    /// <inheritdoc cref="HandlerCount(Message)"/>
    public int HandlerCount<T>(Message<T> message) => Count<Action<T>>(message);

    private void Add<THandler>(object message, THandler handler) where THandler : Delegate
    {
        if (message is null || handler is null) return;
        if (!_lists.TryGetValue(message, out var list))
        {
            list = new HandlerList<THandler>();
            _lists.Add(message, list);
        }
        ((HandlerList<THandler>)list).Add(handler);
    }

    private void RemoveLast<THandler>(object message, THandler handler) where THandler : Delegate
    {
        if (message is null || handler is null) return;
        if (_lists.TryGetValue(message, out var list)) ((HandlerList<THandler>)list).RemoveLast(handler);
    }

    private int Count<THandler>(object message) where THandler : Delegate =>
        message is not null && _lists.TryGetValue(message, out var list) ? ((HandlerList<THandler>)list).Snapshot.Length : 0;

    private static void Failed(string name, Exception e) =>
        CocoaWorks.Engine.Debug.LogError($"[MessageCenter] a handler of '{name}' failed: {e}");

    /// <summary>Copy-on-write list: sends read a stable array without allocating; changes are rare.</summary>
    private sealed class HandlerList<THandler> where THandler : Delegate
    {
        public THandler[] Snapshot = Array.Empty<THandler>();

        // A message whose one listener comes and goes (a truck waiting at an empty store) reuses
        // its one-slot array. Safe even while a send walks it: a one-slot walk is over once its
        // handler has been called, whatever that handler registers.
        private THandler[]? _spareOne;

        public void Add(THandler handler)
        {
            var old = Snapshot;
            if (old.Length == 0 && _spareOne != null)
            {
                _spareOne[0] = handler;
                Snapshot = _spareOne;
                _spareOne = null;
                return;
            }
            var next = new THandler[old.Length + 1];
            old.CopyTo(next, 0);
            next[^1] = handler;
            Snapshot = next;
        }

        public void RemoveLast(THandler handler)
        {
            var old = Snapshot;
            for (var i = old.Length - 1; i >= 0; i--)
            {
                if (!old[i].Equals(handler)) continue;
                if (old.Length == 1)
                {
                    Snapshot = Array.Empty<THandler>();
                    old[0] = null!; // the removed handler is not kept alive by the spare
                    _spareOne = old;
                    return;
                }
                var next = new THandler[old.Length - 1];
                Array.Copy(old, 0, next, 0, i);
                Array.Copy(old, i + 1, next, i, old.Length - i - 1);
                Snapshot = next;
                return;
            }
        }
    }
}
