using CocoaWorks.Engine.UI;

namespace CocoaWorks.Engine.Storage;

/// <summary>One stored value with its type; text is a string or the characters of a <see cref="TextBuffer"/>.</summary>
internal readonly struct StoredValue
{
    public readonly StoredType Type;
    public readonly int Int;
    public readonly float Float;
    public readonly string? Text;
    public readonly TextBuffer? Buffer;

    private StoredValue(StoredType type, int i, float f, string? s, TextBuffer? buffer = null)
    {
        Type = type;
        Int = i;
        Float = f;
        Text = s;
        Buffer = buffer;
    }

    public static StoredValue OfInt(int v) => new(StoredType.Int, v, 0f, null);
    public static StoredValue OfFloat(float v) => new(StoredType.Float, 0, v, null);
    public static StoredValue OfString(string v) => new(StoredType.String, 0, 0f, v);
    public static StoredValue OfBuffer(TextBuffer b) => new(StoredType.String, 0, 0f, null, b);

    /// <summary>The characters of a text value.</summary>
    public ReadOnlySpan<char> TextSpan => Buffer != null ? Buffer.Span : Text.AsSpan();

    /// <summary>The text as a string (a buffer builds it once per change).</summary>
    public string String => Buffer != null ? Buffer.ToString() : Text ?? "";
}

/// <summary>
/// The typed key-value table shared by every store: reads are answered from memory, and each
/// write tells the derived store which key changed so it can persist it on <see cref="Flush"/>.
/// A read of a key stored with another type returns the default, as if the key were missing
/// (<see cref="TypeOf"/> tells which type a key holds). A null key reads as missing and is
/// never written; a null string is stored as "". Thread-safe, though the game uses it from
/// the main thread only.
/// </summary>
public abstract class KeyValueStoreBase : IKeyValueStore
{
    private protected readonly Dictionary<string, StoredValue> Entries = new(StringComparer.Ordinal);
    private protected readonly object Gate = new();

    public int GetInt(string key, int defaultValue = 0)
    {
        if (key is null) return defaultValue;
        lock (Gate)
            return Entries.TryGetValue(key, out var v) && v.Type == StoredType.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (key is null) return defaultValue;
        lock (Gate)
            return Entries.TryGetValue(key, out var v) && v.Type == StoredType.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (key is null) return defaultValue;
        lock (Gate)
            return Entries.TryGetValue(key, out var v) && v.Type == StoredType.String ? v.String : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, StoredValue.OfInt(value));
    public void SetFloat(string key, float value) => Set(key, StoredValue.OfFloat(value));
    public void SetString(string key, string value) => Set(key, StoredValue.OfString(value ?? string.Empty));

    /// <summary>Text as characters: a key written this way keeps one buffer and builds its string only when read.</summary>
    public void SetText(string key, ReadOnlySpan<char> value)
    {
        if (key is null)
        {
            Debug.LogError("[KeyValueStore] A value was written without a key; ignored.");
            return;
        }
        lock (Gate)
        {
            if (!Entries.TryGetValue(key, out var old) || old.Buffer == null)
            {
                // A plain string with the same characters is the same value: nothing to write.
                if (old.Type == StoredType.String && old.Text != null && value.SequenceEqual(old.Text)) return;
                old = StoredValue.OfBuffer(new TextBuffer());
                Entries[key] = old;
                old.Buffer!.Set(value);
            }
            // Values rewritten every step are mostly unchanged: only a change is written on flush.
            else if (!old.Buffer.Set(value)) return;
            OnKeyChanged(key);
        }
    }

    public bool HasKey(string key)
    {
        if (key is null) return false;
        lock (Gate) return Entries.ContainsKey(key);
    }

    public StoredType TypeOf(string key)
    {
        if (key is null) return StoredType.None;
        lock (Gate) return Entries.TryGetValue(key, out var v) ? v.Type : StoredType.None;
    }

    public void DeleteKey(string key)
    {
        if (key is null) return;
        lock (Gate)
        {
            if (Entries.Remove(key)) OnKeyChanged(key);
        }
    }

    public void DeleteAll()
    {
        lock (Gate)
        {
            Entries.Clear();
            OnAllDeleted();
        }
    }

    /// <summary>A snapshot of the stored keys; safe to keep while the store changes.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (Gate)
            {
                var keys = new string[Entries.Count];
                Entries.Keys.CopyTo(keys, 0);
                return keys;
            }
        }
    }

    public abstract void Flush();

    /// <summary>Whether a write or deletion is waiting for <see cref="Flush"/>.</summary>
    public abstract bool HasUnflushedChanges { get; }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing) { }

    /// <summary>Called under the lock after a key was set or removed.</summary>
    private protected abstract void OnKeyChanged(string key);

    /// <summary>Called under the lock after every key was removed.</summary>
    private protected abstract void OnAllDeleted();

    private void Set(string key, in StoredValue value)
    {
        if (key is null)
        {
            Debug.LogError("[KeyValueStore] A value was written without a key; ignored.");
            return;
        }
        lock (Gate)
        {
            if (Entries.TryGetValue(key, out var old) && SameValue(old, value)) return;
            Entries[key] = value;
            OnKeyChanged(key);
        }
    }

    // Floats compare by bits, so 0 and -0 (and each NaN) stay distinct values.
    private static bool SameValue(in StoredValue a, in StoredValue b) => a.Type == b.Type && a.Type switch
    {
        StoredType.Int => a.Int == b.Int,
        StoredType.Float => BitConverter.SingleToInt32Bits(a.Float) == BitConverter.SingleToInt32Bits(b.Float),
        StoredType.String => a.TextSpan.SequenceEqual(b.TextSpan),
        _ => false,
    };
}
