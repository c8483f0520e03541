namespace CocoaWorks.Game.Foundation;

/// <summary>A plain process-wide singleton, created on first request under a lock.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static T? _instance;
    private static readonly object objlock = new();

    public static T Instance
    {
        get
        {
            var existing = Volatile.Read(ref _instance);
            if (existing != null) return existing;
            lock (objlock)
            {
                _instance ??= new T();
                return _instance;
            }
        }
    }

    /// <summary>Forgets the instance so the next request builds a fresh one (tests, map changes).</summary>
    public static void ResetInstance()
    {
        lock (objlock) _instance = null;
    }
}
