namespace CocoaWorks.Engine.Storage;

public enum StoredType { None = 0, Int = 1, Float = 2, String = 3 }

/// <summary>
/// The persistent key-value store of ints, floats and strings. Writes are visible at once;
/// <see cref="Flush"/> makes them durable. Reads of a missing key (or of a key stored with
/// another type) return the given default.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    /// <summary>
    /// Stores text given as characters, read back by <see cref="GetString"/> like any string. For
    /// values rewritten often (numbers kept as text): a store may keep the characters in a buffer
    /// it reuses and build the string only when it is read.
    /// </summary>
    void SetText(string key, ReadOnlySpan<char> value) => SetString(key, value.ToString());
    bool HasKey(string key);
    StoredType TypeOf(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Every stored key, in no particular order.</summary>
    IReadOnlyCollection<string> Keys { get; }
    /// <summary>Makes every write so far durable (one transaction).</summary>
    void Flush();
    /// <summary>Whether a write is waiting for <see cref="Flush"/>; a store that cannot tell says yes.</summary>
    bool HasUnflushedChanges => true;
}
