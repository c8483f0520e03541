/*
 * Keeps values in a dictionary as boxed objects, so a test can inspect what was stored and make
 * saving fail. The three setters share one write method that either throws or stores and counts.
 * Reads return the caller's default when the key is missing or holds another type.
 */
using CocoaWorks.Engine.Storage;

namespace CocoaWorks.Game.Tests.Localization;

/// <summary>An in-memory key-value store that counts writes and flushes.</summary>
internal sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int Writes { get; private set; }
    public int Flushes { get; private set; }
    public bool ThrowOnWrite { get; set; }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => Write(key, value);
    public void SetFloat(string key, float value) => Write(key, value);
    public void SetString(string key, string value) => Write(key, value);
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// Reports the type of the boxed value; a missing key gives None.
    /// </summary>
    public StoredType TypeOf(string key) => _values.TryGetValue(key, out var v)
        ? v switch { int => StoredType.Int, float => StoredType.Float, string => StoredType.String, _ => StoredType.None }
        : StoredType.None;

    /// <summary>
    /// Deletions do not raise Writes, which counts successful sets only.
    /// </summary>
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public IReadOnlyCollection<string> Keys => _values.Keys.ToArray();
    public void Flush() => Flushes++;
    public void Dispose() { }

    private void Write(string key, object value)
    {
        // Thrown before anything changes, so a failed write keeps the old value and is not
        // counted.
        if (ThrowOnWrite) throw new IOException("disk full");
        _values[key] = value;
        Writes++;
    }
}
