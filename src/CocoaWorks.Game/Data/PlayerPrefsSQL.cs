using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Storage;

namespace CocoaWorks.Game.Data;

/// <summary>
/// The one place the player's progress is persisted. Every read is answered by the engine's
/// key-value store; every write goes to the store and to an in-memory mirror per type. The
/// mirrors are what the save document is built from: it is written to "savedata.db" in the
/// data folder and is the text uploaded to and downloaded from the game server. A version
/// counter, one per physics step of play, decides at launch whether the local or the server
/// copy has more play behind it. Main thread only.
///
/// Longs and doubles are kept in the store as decimal text (the store has ints, floats and
/// strings); their keys are known from <see cref="SaveKeys"/>.
/// </summary>
public static class PlayerPrefsSQL
{
    public const string VERSION = SaveKeys.Version;
    public const string FileName = "savedata.db";
    /// <summary>Where <see cref="OpenDefault"/> keeps the key-value store, beside the save file.</summary>
    public const string StoreFileName = "playerprefs.sqlite";

    public const string InitFailedLog = "PlayerPrefsSQL 初始化失败";
    public const string SaveFailedLog = "保存Json失败";
    public const string ServerNewerLog = "本地版本低，用服务器数据";
    public const string ReadFailedLog = "读取Json失败:";
    public const string DeleteFailedLog = "清空文件失败";

    private static readonly Dictionary<string, string> _stringKV = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> _intKV = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, float> _floatKV = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, long> _longKV = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, double> _doubleKV = new(StringComparer.Ordinal);

    // Scoped keys per map, so the per-step writes build no strings.
    private static readonly Dictionary<string, string>[] _scopedKeys =
        { new(StringComparer.Ordinal), new(StringComparer.Ordinal), new(StringComparer.Ordinal), new(StringComparer.Ordinal) };

    private static readonly ArrayBufferWriter<byte> _buffer = new(16 * 1024);
    private static Utf8JsonWriter? _writer;

    private static IKeyValueStore? _store;
    private static string _path = "";
    private static int _version;
    // The version last handed to the store, and the physics steps (one second) it may lag behind.
    private static int _storedVersion;
    private const int VersionWriteSteps = 50;
    private static GameObject? _timerObject;

    /// <summary>Hands the physics step length to the game server client's upload timer, once per step.</summary>
    public static Action<float>? UploadTimer;

    /// <summary>Test seam: runs after the new save file's bytes are written, before they are committed.</summary>
    internal static Action? BeforeFileCommit;

    /// <summary>The key-value store; setting it opens the save store on it (see <see cref="Open"/>).</summary>
    public static IKeyValueStore Store
    {
        get => EnsureOpen();
        set => Open(value);
    }

    public static bool IsOpen => _store != null;

    /// <summary>Full path of the save file.</summary>
    public static string Path
    {
        get
        {
            EnsureOpen();
            return _path;
        }
    }

    /// <summary>The current map's key tag: empty for map 0, else "M" and the map number.</summary>
    public static string MapKey => GameData.Map == 0 ? "" : "M" + GameData.Map.ToString(CultureInfo.InvariantCulture);

    /// <summary>The version counter as it stands now (counted per physics step).</summary>
    public static int CurrentVersion => _version;

    // ---- opening ----------------------------------------------------------------------------

    /// <summary>
    /// Opens the save store on <paramref name="store"/> (which it then owns) with the save file in
    /// <see cref="Application.persistentDataPath"/>: reads the version, loads the save file into
    /// the mirrors and brings the mirrors in line with the store. A store opened before is closed.
    /// </summary>
    public static void Open(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (_store != null && !ReferenceEquals(_store, store)) Close();
        _store = store;
        _path = System.IO.Path.Combine(Application.persistentDataPath, FileName);
        ClearMirrors();
        _version = GetLocalVersion();
        _storedVersion = _version;
        var file = LoadFile();
        ReconcileMirrors(file);
        GameData.ResetCoinCache();
    }

    /// <summary>Opens the SQLite store in the data folder.</summary>
    public static void OpenDefault() =>
        Open(new SqliteKeyValueStore(System.IO.Path.Combine(Application.persistentDataPath, StoreFileName)));

    /// <summary>Flushes and closes the store (app exit, tests). The next use opens the default store.</summary>
    public static void Close()
    {
        var store = _store;
        _store = null;
        ClearMirrors();
        if (store == null) return;
        try
        {
            store.Flush();
            store.Dispose();
        }
        catch (Exception e) { Debug.LogError($"[PlayerPrefsSQL] closing the store failed: {e.Message}"); }
    }

    private static IKeyValueStore EnsureOpen()
    {
        if (_store == null) OpenDefault();
        return _store!;
    }

    // ---- keys -------------------------------------------------------------------------------

    /// <summary>The key as stored: with the current map's tag in front when <paramref name="useMapKey"/> is set.</summary>
    public static string ScopedKey(string key, bool useMapKey)
    {
        key ??= "";
        if (!useMapKey) return key;
        var map = GameData.Map;
        if (map == 0) return key;
        if ((uint)map >= (uint)_scopedKeys.Length) return "M" + map.ToString(CultureInfo.InvariantCulture) + key;
        var cache = _scopedKeys[map];
        if (!cache.TryGetValue(key, out var scoped))
        {
            scoped = "M" + map.ToString(CultureInfo.InvariantCulture) + key;
            cache[key] = scoped;
        }
        return scoped;
    }

    // ---- reads and writes -------------------------------------------------------------------

    public static string GetString(string key, string defaultValue = "", bool useMapKey = false) =>
        EnsureOpen().GetString(ScopedKey(key, useMapKey), defaultValue);

    public static void SetString(string key, string value, bool useMapKey = false)
    {
        var store = EnsureOpen();
        var k = ScopedKey(key, useMapKey);
        value = ValidText(k, value ?? "");
        store.SetString(k, value);
        if (SaveKeys.IsStoreOnly(k)) return;
        Mirror(k, SaveType.String);
        _stringKV[k] = value;
    }

    /// <summary>
    /// A lone surrogate cannot be written as JSON: one such string would fail every later save of the
    /// file. It is replaced with U+FFFD and the rest of the text kept.
    /// </summary>
    private static string ValidText(string k, string value)
    {
        if (!HasLoneSurrogate(value)) return value;
        Debug.LogWarning($"[PlayerPrefsSQL] '{k}' was given text that is not valid Unicode; stored with the broken character replaced");
        var chars = value.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) { i++; continue; }
            if (char.IsSurrogate(chars[i])) chars[i] = '\uFFFD';
        }
        return new string(chars);
    }

    private static bool HasLoneSurrogate(string value)
    {
        for (var i = 0; i < value.Length; i++)
        {
            if (!char.IsSurrogate(value[i])) continue;
            if (char.IsHighSurrogate(value[i]) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1])) { i++; continue; }
            return true;
        }
        return false;
    }

    public static int GetInt(string key, int defaultValue = 0, bool useMapKey = false) =>
        EnsureOpen().GetInt(ScopedKey(key, useMapKey), defaultValue);

    public static void SetInt(string key, int value, bool useMapKey = false)
    {
        var store = EnsureOpen();
        var k = ScopedKey(key, useMapKey);
        if (value == int.MaxValue) value = int.MaxValue - 1;
        store.SetInt(k, value);
        if (SaveKeys.IsStoreOnly(k)) return;
        Mirror(k, SaveType.Int);
        _intKV[k] = value;
    }

    public static float GetFloat(string key, float defaultValue = 0f, bool useMapKey = false) =>
        EnsureOpen().GetFloat(ScopedKey(key, useMapKey), defaultValue);

    /// <summary>Writes a float, limited to the finite range (JSON has no infinity); NaN is refused and the old value kept.</summary>
    public static void SetFloat(string key, float value, bool useMapKey = false)
    {
        var store = EnsureOpen();
        var k = ScopedKey(key, useMapKey);
        if (float.IsNaN(value))
        {
            Debug.LogError($"[PlayerPrefsSQL] refused NaN for '{k}'; the saved value is kept");
            return;
        }
        value = Math.Clamp(value, float.MinValue, float.MaxValue);
        store.SetFloat(k, value);
        if (SaveKeys.IsStoreOnly(k)) return;
        Mirror(k, SaveType.Float);
        _floatKV[k] = value;
    }

    public static long GetLong(string key, long defaultValue = 0, bool useMapKey = false)
    {
        var k = ScopedKey(key, useMapKey);
        var text = EnsureOpen().GetString(k, "");
        if (text.Length == 0) return defaultValue;
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        Debug.LogWarning($"[PlayerPrefsSQL] '{k}' holds '{text}', not a long; read as {defaultValue}");
        return defaultValue;
    }

    public static void SetLong(string key, long value, bool useMapKey = false)
    {
        var store = EnsureOpen();
        var k = ScopedKey(key, useMapKey);
        if (value == long.MaxValue) value = long.MaxValue - 1;
        store.SetString(k, value.ToString(CultureInfo.InvariantCulture));
        if (SaveKeys.IsStoreOnly(k)) return;
        Mirror(k, SaveType.Long);
        _longKV[k] = value;
    }

    public static double GetDouble(string key, double defaultValue = 0d, bool useMapKey = false)
    {
        var k = ScopedKey(key, useMapKey);
        var text = EnsureOpen().GetString(k, "");
        if (text.Length == 0) return defaultValue;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v)) return v;
        Debug.LogWarning($"[PlayerPrefsSQL] '{k}' holds '{text}', not a finite double; read as {defaultValue}");
        return defaultValue;
    }

    /// <summary>Writes a double (as text, 15 significant digits); infinity and NaN are refused and the old value kept.</summary>
    public static void SetDouble(string key, double value, bool useMapKey = false)
    {
        var store = EnsureOpen();
        var k = ScopedKey(key, useMapKey);
        if (!double.IsFinite(value))
        {
            Debug.LogError($"[PlayerPrefsSQL] refused {value} for '{k}'; the saved value is kept");
            return;
        }
        // Coins are written on every sale: the text goes to the store as characters, no string per write.
        Span<char> text = stackalloc char[MaxDoubleChars];
        store.SetText(k, text[..FormatDouble(value, text)]);
        if (SaveKeys.IsStoreOnly(k)) return;
        Mirror(k, SaveType.Double);
        _doubleKV[k] = value;
    }

    /// <summary>
    /// How doubles are written to the store: general format, at most 15 significant digits
    /// ("1E+20"). Near the largest double, 15 digits round up past it and would read back as
    /// infinity; those few are written in full instead.
    /// </summary>
    public static string FormatDouble(double value)
    {
        Span<char> text = stackalloc char[MaxDoubleChars];
        return new string(text[..FormatDouble(value, text)]);
    }

    /// <summary>The longest text <see cref="FormatDouble(double)"/> gives ("-1.7976931348623157E+308" and room to spare).</summary>
    private const int MaxDoubleChars = 32;

    /// <summary><see cref="FormatDouble(double)"/> into <paramref name="into"/> (at least 32 characters); returns the length.</summary>
    internal static int FormatDouble(double value, Span<char> into)
    {
        if (value.TryFormat(into, out var n, "G15", CultureInfo.InvariantCulture)
            && double.TryParse(into[..n], NumberStyles.Float, CultureInfo.InvariantCulture, out var back) && double.IsFinite(back))
            return n;
        return value.TryFormat(into, out n, "R", CultureInfo.InvariantCulture) ? n : 0;
    }

    public static bool HasKey(string key, bool useMapKey = false) => EnsureOpen().HasKey(ScopedKey(key, useMapKey));

    public static void DeleteKeyFromString(string key, bool useMapKey = false) => DeleteKey(key, SaveType.String, useMapKey);
    public static void DeleteKeyFromInt(string key, bool useMapKey = false) => DeleteKey(key, SaveType.Int, useMapKey);
    public static void DeleteKeyFromFloat(string key, bool useMapKey = false) => DeleteKey(key, SaveType.Float, useMapKey);
    public static void DeleteKeyFromLong(string key, bool useMapKey = false) => DeleteKey(key, SaveType.Long, useMapKey);
    public static void DeleteKeyFromDouble(string key, bool useMapKey = false) => DeleteKey(key, SaveType.Double, useMapKey);

    /// <summary>Deletes a key from the store and from its mirror.</summary>
    public static void DeleteKey(string key, SaveType type, bool useMapKey = false)
    {
        var store = EnsureOpen();
        var k = ScopedKey(key, useMapKey);
        store.DeleteKey(k);
        switch (type)
        {
            case SaveType.String: _stringKV.Remove(k); break;
            case SaveType.Int: _intKV.Remove(k); break;
            case SaveType.Float: _floatKV.Remove(k); break;
            case SaveType.Long: _longKV.Remove(k); break;
            case SaveType.Double: _doubleKV.Remove(k); break;
        }
    }

    /// <summary>Empties the store (every key, store-only ones too) and the mirrors, and deletes the save file.</summary>
    public static void DeleteAll()
    {
        var store = EnsureOpen();
        store.DeleteAll();
        store.Flush();
        ClearMirrors();
        GameData.ResetCoinCache();
        try
        {
            if (File.Exists(_path)) File.Delete(_path);
            DeleteQuietly(TempPath);
        }
        catch (Exception e)
        {
            Debug.LogError(DeleteFailedLog);
            Debug.LogError($"[PlayerPrefsSQL] {e.Message}");
        }
    }

    public static int GetLocalVersion() => EnsureOpen().GetInt(VERSION, 0);

    // A key lives in one mirror only, like in the store.
    private static void Mirror(string k, SaveType type)
    {
        if (type != SaveType.String) _stringKV.Remove(k);
        if (type != SaveType.Int) _intKV.Remove(k);
        if (type != SaveType.Float) _floatKV.Remove(k);
        if (type != SaveType.Long) _longKV.Remove(k);
        if (type != SaveType.Double) _doubleKV.Remove(k);
    }

    private static void ClearMirrors()
    {
        _stringKV.Clear();
        _intKV.Clear();
        _floatKV.Clear();
        _longKV.Clear();
        _doubleKV.Clear();
    }

    /// <summary>How many values the save document would hold now.</summary>
    public static int MirroredCount => _stringKV.Count + _intKV.Count + _floatKV.Count + _longKV.Count + _doubleKV.Count;

    // ---- version timer ----------------------------------------------------------------------

    /// <summary>Starts counting the version once per physics step and saving the file when the app goes to the background.</summary>
    public static void StartVersionTimer()
    {
        EnsureOpen();
        if (CocoaWorks.Engine.Object.IsAlive(_timerObject)) return;
        _timerObject = new GameObject("[PlayerPrefsSQL]");
        _timerObject.AddComponent<SaveVersionTimer>();
        CocoaWorks.Engine.Object.DontDestroyOnLoad(_timerObject);
    }

    public static bool IsVersionTimerRunning => CocoaWorks.Engine.Object.IsAlive(_timerObject);

    /// <summary>One physics step of play: the version grows by one and the upload timer advances.</summary>
    public static void OnPhysicsStep(float step)
    {
        if (_version < int.MaxValue) _version++;
        var upload = UploadTimer;
        if (upload == null) return;
        try { upload(step); }
        catch (Exception e) { Debug.LogError($"[PlayerPrefsSQL] the upload timer failed: {e}"); }
    }

    // ---- saving -----------------------------------------------------------------------------

    /// <summary>
    /// Writes the version to the store and flushes it. With <paramref name="instantSaveFile"/>,
    /// also writes the save document to the file and returns its text; otherwise, or when the
    /// file could not be written ("保存Json失败"), returns null.
    /// </summary>
    public static string? Save(bool instantSaveFile)
    {
        var store = EnsureOpen();
        // The version grows every physics step: alone it is written at most once a second of play,
        // so a save with nothing else changed costs no commit (a crash loses under a second).
        if (instantSaveFile || store.HasUnflushedChanges || _version - _storedVersion >= VersionWriteSteps || _version < _storedVersion)
        {
            store.SetInt(VERSION, _version);
            _storedVersion = _version;
        }
        if (_holdDepth > 0)
        {
            // Inside a held scope nothing half-written may become durable, the file included.
            _heldFlush = true;
            _heldFile |= instantSaveFile;
            return null;
        }
        store.Flush();
        if (!instantSaveFile) return null;
        try
        {
            var bytes = BuildDocument();
            WriteFileAtomically(bytes);
            return Encoding.UTF8.GetString(bytes);
        }
        catch (Exception e)
        {
            Debug.LogError(SaveFailedLog);
            Debug.LogError($"[PlayerPrefsSQL] {e.Message}");
            return null;
        }
    }

    private static int _holdDepth;
    private static bool _heldFlush, _heldFile;

    /// <summary>
    /// Holds the store's flushes until the returned scope ends, then flushes once: a grant and
    /// what paid for it become durable together or not at all. Scopes nest; only the outermost
    /// flushes.
    /// </summary>
    public static FlushScope HoldFlush()
    {
        _holdDepth++;
        return new FlushScope(true);
    }

    /// <summary>Whether a <see cref="HoldFlush"/> scope is open.</summary>
    public static bool IsFlushHeld => _holdDepth > 0;

    /// <summary>Ends a <see cref="HoldFlush"/> scope.</summary>
    public readonly struct FlushScope(bool live) : IDisposable
    {
        public void Dispose()
        {
            if (!live || _holdDepth == 0) return;
            if (--_holdDepth > 0 || !_heldFlush) return;
            var file = _heldFile;
            _heldFlush = _heldFile = false;
            if (_store != null) Save(file);
        }
    }

    /// <summary>The save document as it would be written now.</summary>
    public static string BuildDocumentText()
    {
        EnsureOpen();
        return Encoding.UTF8.GetString(BuildDocument());
    }

    private static ReadOnlySpan<byte> BuildDocument()
    {
        _buffer.ResetWrittenCount();
        if (_writer == null) _writer = new Utf8JsonWriter(_buffer);
        else _writer.Reset(_buffer);
        SaveDocument.Write(_writer, _version, _stringKV, _intKV, _doubleKV, _longKV, _floatKV);
        return _buffer.WrittenSpan;
    }

    private static string TempPath => _path + ".tmp";

    /// <summary>
    /// Writes the new file beside the old one, makes it durable, then swaps it in with one rename,
    /// so a crash or a full disk leaves either the old file or the new one, never a half-written one.
    /// </summary>
    private static void WriteFileAtomically(ReadOnlySpan<byte> bytes)
    {
        var folder = System.IO.Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = TempPath;
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096))
            {
                fs.Write(bytes);
                BeforeFileCommit?.Invoke();
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
        }
        catch
        {
            DeleteQuietly(temp);
            throw;
        }
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // ---- loading the file at start ------------------------------------------------------------

    private static SaveDocument? LoadFile()
    {
        // A temp file left over means a write was cut short; the real file is still whole.
        DeleteQuietly(TempPath);
        _fileAside = null;
        if (!File.Exists(_path)) return null;
        string text;
        try { text = File.ReadAllText(_path, Encoding.UTF8); }
        catch (Exception e)
        {
            Debug.LogError(InitFailedLog);
            Debug.LogError($"[PlayerPrefsSQL] cannot read '{_path}': {e.Message}");
            return null;
        }
        var doc = SaveDocument.Parse(text);
        // A damaged file is rewritten by the next save: keep it as it was found, for inspection or repair.
        if (doc.Result != SaveDocument.Outcome.Complete) _fileAside = KeepAside(_path, "damaged");
        else if (BadBalance(doc) is { } bad)
        {
            // No save writes a negative balance: the file is damaged, and its other values are not trusted either.
            _fileAside = KeepAside(_path, "damaged");
            Debug.LogError(InitFailedLog);
            Debug.LogError($"[PlayerPrefsSQL] '{_path}': holds {bad}");
            return null;
        }
        if (doc.Result == SaveDocument.Outcome.NotJson) return doc; // not JSON: nothing loaded
        Fill(doc);
        if (doc.Result == SaveDocument.Outcome.Faulty)
        {
            Debug.LogError(InitFailedLog);
            Debug.LogError($"[PlayerPrefsSQL] '{_path}': {doc.Error}");
        }
        return doc;
    }

    /// <summary>Where the damaged save file found at this open was copied, or null.</summary>
    private static string? _fileAside;

    /// <summary>
    /// Copies <paramref name="path"/> to "PATH.TAG-YYYYMMDDTHHMMSSZ" (a number added when taken) and
    /// drops the oldest such copies beyond <see cref="CopiesKept"/>. Returns the copy's path, or null
    /// when it could not be made (logged).
    /// </summary>
    private static string? KeepAside(string path, string tag)
    {
        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            var target = $"{path}.{tag}-{stamp}";
            for (var n = 2; File.Exists(target); n++) target = $"{path}.{tag}-{stamp}-{n}";
            File.Copy(path, target);
            var folder = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                var copies = Directory.GetFiles(folder, System.IO.Path.GetFileName(path) + "." + tag + "-*");
                Array.Sort(copies, StringComparer.Ordinal);
                for (var i = 0; i < copies.Length - CopiesKept; i++) DeleteQuietly(copies[i]);
            }
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[PlayerPrefsSQL] could not keep a copy of '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>Copies kept per kind ("damaged", "before-server").</summary>
    public const int CopiesKept = 5;

    private static void Fill(SaveDocument doc)
    {
        DropStoreOnly(doc);
        foreach (var kv in doc.Doubles) { Mirror(kv.Key, SaveType.Double); _doubleKV[kv.Key] = kv.Value; }
        foreach (var kv in doc.Floats) { Mirror(kv.Key, SaveType.Float); _floatKV[kv.Key] = kv.Value; }
        foreach (var kv in doc.Longs) { Mirror(kv.Key, SaveType.Long); _longKV[kv.Key] = kv.Value; }
        foreach (var kv in doc.Strings) { Mirror(kv.Key, SaveType.String); _stringKV[kv.Key] = kv.Value; }
        foreach (var kv in doc.Ints) { Mirror(kv.Key, SaveType.Int); _intKV[kv.Key] = kv.Value; }
    }

    /// <summary>
    /// The store answers every read, so the document must say what the store holds. When the
    /// store holds progress, every stored value is mirrored (a missing or damaged save file then
    /// costs nothing: the document is rebuilt from the store). When the store holds none but the
    /// file is whole, the file's values go back into the store, so that reads find them.
    /// </summary>
    private static void ReconcileMirrors(SaveDocument? file)
    {
        var store = _store!;
        _damagedKeys.Clear();
        var keys = store.Keys;
        var progress = 0;
        foreach (var k in keys)
            if (!SaveKeys.IsStoreOnly(k)) progress++;

        if (progress > 0)
        {
            var mirrored = 0;
            var mended = 0;
            foreach (var k in keys.ToArray())
            {
                if (SaveKeys.IsStoreOnly(k)) continue;
                if (MendFromFile(store, k, file)) mended++;
                if (MirrorFromStore(store, k)) mirrored++;
            }
            if (mended > 0) store.Flush();
            if (file == null || file.Result != SaveDocument.Outcome.Complete)
                Debug.Log($"[PlayerPrefsSQL] the save file was missing or damaged; rebuilt the save document from the {mirrored} stored values"
                    + (_fileAside != null ? $"; the damaged file is kept as '{System.IO.Path.GetFileName(_fileAside)}'" : ""));
            return;
        }

        if (_fileAside != null)
            Debug.LogWarning($"[PlayerPrefsSQL] the save file was damaged and the store holds no progress; the damaged file is kept as '{System.IO.Path.GetFileName(_fileAside)}'");
        if (file == null || file.Result != SaveDocument.Outcome.Complete || file.ValueCount == 0) return;
        WriteToStore(store, file);
        _version = Math.Max(_version, file.Version ?? 0);
        store.SetInt(VERSION, _version);
        _storedVersion = _version;
        store.Flush();
        Debug.Log($"[PlayerPrefsSQL] the key-value store held no progress; restored {file.ValueCount} values from the save file");
    }

    /// <summary>Keys whose stored value was damaged at open with no good copy in the save file; the server copy may still hold one.</summary>
    private static readonly HashSet<string> _damagedKeys = new(StringComparer.Ordinal);

    /// <summary>Balances (coins, diamonds, contracts, tickets): never negative, never NaN or infinite.</summary>
    public static bool IsBalanceKey(string fullKey)
    {
        var name = UnscopedName(fullKey);
        return name == SaveKeys.GameCoinDouble.Name || name == SaveKeys.GameDiam.Name
            || name == SaveKeys.GameContract.Name || name == SaveKeys.GameTickets.Name;
    }

    private static string UnscopedName(string fullKey)
    {
        if (SaveKeys.TypeOfKey(fullKey) == null || fullKey.Length < 2 || fullKey[0] != 'M' || !char.IsAsciiDigit(fullKey[1])) return fullKey;
        var i = 1;
        while (i < fullKey.Length && char.IsAsciiDigit(fullKey[i])) i++;
        var rest = fullKey[i..];
        return SaveKeys.TypeOfKey(rest) != null ? rest : fullKey;
    }

    /// <summary>
    /// Why the stored value of <paramref name="k"/> cannot be used, or null when it can: text that is
    /// not a number of its type, a value stored under another type than the key's, a balance that is
    /// negative or not finite.
    /// </summary>
    private static string? StoreDamage(IKeyValueStore store, string k, SaveType? type)
    {
        var stored = store.TypeOf(k);
        if (type == null || stored == StoredType.None) return null;
        var expected = type switch { SaveType.Int => StoredType.Int, SaveType.Float => StoredType.Float, _ => StoredType.String };
        if (stored != expected) return $"a {stored} where a {type} belongs";
        switch (type)
        {
            case SaveType.Double:
                {
                    var text = store.GetString(k);
                    if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d)) return $"'{text}'";
                    if (d < 0 && IsBalanceKey(k)) return $"a negative balance '{text}'";
                    return null;
                }
            case SaveType.Long:
                {
                    var text = store.GetString(k);
                    return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _) ? null : $"'{text}'";
                }
            case SaveType.Float:
                return float.IsFinite(store.GetFloat(k)) ? null : $"'{store.GetFloat(k)}'";
            case SaveType.Int:
                return store.GetInt(k) < 0 && IsBalanceKey(k) ? $"a negative balance {store.GetInt(k)}" : null;
            default:
                // What a lone surrogate becomes in the store; only damage when the file holds the text whole.
                return store.GetString(k).Contains('\uFFFD', StringComparison.Ordinal) ? "text with a broken character" : null;
        }
    }

    /// <summary>
    /// A damaged stored value is never read as the key's default while a good copy exists: the save
    /// file's value goes back into the store. With no good copy, a negative balance is set to 0 and
    /// any other damaged value is left for the server copy to mend. One log line per key.
    /// </summary>
    private static bool MendFromFile(IKeyValueStore store, string k, SaveDocument? file)
    {
        var type = SaveKeys.TypeOfKey(k);
        var damage = StoreDamage(store, k, type);
        if (damage == null) return false;
        if (file != null && TryGoodCopy(file, k, type!.Value, out var text))
        {
            PutInStore(store, k, type.Value, text);
            Debug.LogWarning($"[PlayerPrefsSQL] '{k}' in the store held {damage}; restored {text} from the save file");
            return true;
        }
        // A broken character may be the player's own text saved that way: only a whole copy in the file mends it.
        if (type == SaveType.String) return false;
        if (TryConvertStored(store, k, type!.Value, out var converted))
        {
            PutInStore(store, k, type.Value, converted);
            Debug.LogWarning($"[PlayerPrefsSQL] '{k}' in the store held {damage}; kept its value {converted} under its own type");
            return true;
        }
        if (IsBalanceKey(k))
        {
            PutInStore(store, k, type.Value, "0");
            Debug.LogWarning($"[PlayerPrefsSQL] '{k}' in the store held {damage} and no good copy exists; set to 0");
            _damagedKeys.Add(k);
            return true;
        }
        _damagedKeys.Add(k);
        Debug.LogWarning($"[PlayerPrefsSQL] '{k}' in the store held {damage} and the save file has no good copy; waiting for the server copy");
        return false;
    }

    /// <summary>The document's value of <paramref name="k"/> as text of its type, when it is one a balance may hold.</summary>
    private static bool TryGoodCopy(SaveDocument doc, string k, SaveType type, out string text)
    {
        text = "";
        switch (type)
        {
            case SaveType.Double when doc.Doubles.TryGetValue(k, out var d) && double.IsFinite(d) && (d >= 0 || !IsBalanceKey(k)):
                text = doc.NumberTexts.TryGetValue(k, out var dt) ? dt : FormatDouble(d);
                return true;
            case SaveType.Long when doc.Longs.TryGetValue(k, out var l):
                text = l.ToString(CultureInfo.InvariantCulture);
                return true;
            case SaveType.Int when doc.Ints.TryGetValue(k, out var i) && (i >= 0 || !IsBalanceKey(k)):
                text = i.ToString(CultureInfo.InvariantCulture);
                return true;
            case SaveType.Float when doc.Floats.TryGetValue(k, out var f) && float.IsFinite(f):
                text = f.ToString("R", CultureInfo.InvariantCulture);
                return true;
            case SaveType.String when doc.Strings.TryGetValue(k, out var str) && !str.Contains('\uFFFD', StringComparison.Ordinal):
                text = str;
                return true;
            default:
                return false;
        }
    }

    /// <summary>A value stored under the wrong type that still reads as a good value of the key's type.</summary>
    private static bool TryConvertStored(IKeyValueStore store, string k, SaveType type, out string text)
    {
        var raw = store.TypeOf(k) switch
        {
            StoredType.Int => store.GetInt(k).ToString(CultureInfo.InvariantCulture),
            StoredType.Float => store.GetFloat(k).ToString("R", CultureInfo.InvariantCulture),
            StoredType.String => store.GetString(k),
            _ => "",
        };
        var doc = new SaveDocument();
        switch (type)
        {
            case SaveType.Int when int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i): doc.Ints[k] = i; break;
            case SaveType.Long when long.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l): doc.Longs[k] = l; break;
            case SaveType.Float when float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var f): doc.Floats[k] = f; break;
            case SaveType.Double when double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var d): doc.Doubles[k] = d; break;
        }
        return TryGoodCopy(doc, k, type, out text);
    }

    private static void PutInStore(IKeyValueStore store, string k, SaveType type, string text)
    {
        store.DeleteKey(k);
        switch (type)
        {
            case SaveType.Int: store.SetInt(k, int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture)); break;
            case SaveType.Float: store.SetFloat(k, float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture)); break;
            default: store.SetString(k, text); break;
        }
    }

    /// <summary>
    /// Mirrors one stored value. A key the file already had keeps its section and its place; for
    /// longs and doubles the type comes from the file or the key catalogue, since the store holds
    /// them as text. A double the file holds more precisely than the store's 15 digits stays as is.
    /// </summary>
    private static bool MirrorFromStore(IKeyValueStore store, string k)
    {
        var stored = store.TypeOf(k);
        SaveType type;
        if (_doubleKV.ContainsKey(k)) type = SaveType.Double;
        else if (_longKV.ContainsKey(k)) type = SaveType.Long;
        else if (_intKV.ContainsKey(k)) type = SaveType.Int;
        else if (_floatKV.ContainsKey(k)) type = SaveType.Float;
        else if (_stringKV.ContainsKey(k)) type = SaveType.String;
        else type = SaveKeys.TypeOfKey(k) ?? SaveType.String;

        // The store's own type wins when the two disagree.
        var fits = stored switch
        {
            StoredType.Int => type == SaveType.Int,
            StoredType.Float => type == SaveType.Float,
            StoredType.String => type is SaveType.String or SaveType.Long or SaveType.Double,
            _ => false,
        };
        if (!fits)
        {
            type = stored switch
            {
                StoredType.Int => SaveType.Int,
                StoredType.Float => SaveType.Float,
                StoredType.String => SaveType.String,
                _ => SaveType.String,
            };
            if (stored == StoredType.None) return false;
        }

        switch (type)
        {
            case SaveType.Int:
                Mirror(k, SaveType.Int);
                _intKV[k] = store.GetInt(k);
                return true;
            case SaveType.Float:
                var f = store.GetFloat(k);
                if (!float.IsFinite(f)) return false;
                Mirror(k, SaveType.Float);
                _floatKV[k] = f;
                return true;
            case SaveType.Double:
                {
                    var text = store.GetString(k);
                    if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d))
                    {
                        Debug.LogWarning($"[PlayerPrefsSQL] '{k}' holds '{text}', not a double; left out of the save document");
                        return false;
                    }
                    if (_doubleKV.TryGetValue(k, out var known) && FormatDouble(known) == text) return true;
                    Mirror(k, SaveType.Double);
                    _doubleKV[k] = d;
                    return true;
                }
            case SaveType.Long:
                {
                    var text = store.GetString(k);
                    if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l))
                    {
                        Debug.LogWarning($"[PlayerPrefsSQL] '{k}' holds '{text}', not a long; left out of the save document");
                        return false;
                    }
                    Mirror(k, SaveType.Long);
                    _longKV[k] = l;
                    return true;
                }
            default:
                Mirror(k, SaveType.String);
                _stringKV[k] = store.GetString(k);
                return true;
        }
    }

    // ---- the server copy ----------------------------------------------------------------------

    /// <summary>
    /// Adopts the server's copy of the save when its version is higher than the local one.
    /// The whole document is read and checked before anything is applied: a faulty copy
    /// ("读取Json失败:") changes nothing. Keys the server copy lacks keep their local values.
    /// Returns whether the copy was adopted.
    /// </summary>
    public static bool CheckServerData(string? text)
    {
        var store = EnsureOpen();
        NewerServerCopyRefused = false;
        if (string.IsNullOrEmpty(text)) return false;
        var doc = SaveDocument.Parse(text);
        if (doc.Result == SaveDocument.Outcome.NotJson)
        {
            Debug.LogWarning("[PlayerPrefsSQL] the server copy is not JSON; the local save is kept");
            return false;
        }
        if (!doc.HeaderRead)
        {
            Debug.LogError(ReadFailedLog + doc.Error);
            return false;
        }
        var serverVersion = doc.Version ?? -1;
        if (GetLocalVersion() >= serverVersion)
        {
            if (doc.Result == SaveDocument.Outcome.Complete) MendFromServer(store, doc);
            return false;
        }
        if (doc.Result != SaveDocument.Outcome.Complete)
        {
            Debug.LogError(ReadFailedLog + doc.Error);
            NewerServerCopyRefused = true;
            return false;
        }
        if (BadBalance(doc) is { } bad)
        {
            Debug.LogError(ReadFailedLog + $"the server copy holds {bad}; the local save is kept");
            NewerServerCopyRefused = true;
            return false;
        }

        // The local save is replaced: keep it aside so a bad adoption can be undone by hand.
        var before = KeepLocalBeforeServer();
        Debug.Log(ServerNewerLog);
        if (before != null) Debug.Log($"[PlayerPrefsSQL] the local save was kept as '{System.IO.Path.GetFileName(before)}'");
        _version = serverVersion;
        WriteToStore(store, doc);
        Fill(doc);
        store.SetInt(VERSION, _version);
        _storedVersion = _version;
        store.Flush();
        GameData.ResetCoinCache();
        try { WriteFileAtomically(Encoding.UTF8.GetBytes(text)); }
        catch (Exception e)
        {
            // The store and the mirrors hold the server copy; the next save writes the file.
            Debug.LogError(SaveFailedLog);
            Debug.LogError($"[PlayerPrefsSQL] {e.Message}");
        }
        return true;
    }

    /// <summary>
    /// Whether the last <see cref="CheckServerData"/> refused a damaged copy with a higher version than
    /// the local one. The server hands out its highest version, so that copy would hide every upload
    /// of the local save: the caller replaces it (a clear, then the upload) rather than only uploading.
    /// </summary>
    public static bool NewerServerCopyRefused { get; private set; }

    /// <summary>A balance the server copy holds that no save could have: negative (finite ones; the parse refuses the rest).</summary>
    private static string? BadBalance(SaveDocument doc)
    {
        foreach (var kv in doc.Doubles)
            if (kv.Value < 0 && IsBalanceKey(kv.Key)) return $"a negative balance for '{kv.Key}'";
        foreach (var kv in doc.Ints)
            if (kv.Value < 0 && IsBalanceKey(kv.Key)) return $"a negative balance for '{kv.Key}'";
        return null;
    }

    /// <summary>Copies the local save file (or, with none, the document as it stands) to "savedata.db.before-server-…".</summary>
    private static string? KeepLocalBeforeServer()
    {
        try
        {
            if (!File.Exists(_path))
            {
                if (MirroredCount == 0) return null;
                WriteFileAtomically(BuildDocument());
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[PlayerPrefsSQL] could not write the local save before adopting the server copy: {e.Message}");
            return null;
        }
        return KeepAside(_path, "before-server");
    }

    /// <summary>Keys found damaged at open with no good copy in the file take the server copy's value when it has a good one.</summary>
    private static void MendFromServer(IKeyValueStore store, SaveDocument doc)
    {
        if (_damagedKeys.Count == 0) return;
        foreach (var k in _damagedKeys.ToArray())
        {
            var type = SaveKeys.TypeOfKey(k);
            if (type == null || !TryGoodCopy(doc, k, type.Value, out var text)) continue;
            PutInStore(store, k, type.Value, text);
            _damagedKeys.Remove(k);
            MirrorFromStore(store, k);
            Debug.LogWarning($"[PlayerPrefsSQL] '{k}' was damaged in the store; restored {text} from the server copy");
        }
        store.Flush();
        GameData.ResetCoinCache();
    }

    private static void WriteToStore(IKeyValueStore store, SaveDocument doc)
    {
        DropStoreOnly(doc);
        foreach (var kv in doc.Doubles) store.SetString(kv.Key, doc.NumberTexts.TryGetValue(kv.Key, out var t) ? t : FormatDouble(kv.Value));
        foreach (var kv in doc.Floats) store.SetFloat(kv.Key, kv.Value);
        foreach (var kv in doc.Longs) store.SetString(kv.Key, doc.NumberTexts.TryGetValue(kv.Key, out var t) ? t : kv.Value.ToString(CultureInfo.InvariantCulture));
        foreach (var kv in doc.Strings) store.SetString(kv.Key, kv.Value);
        foreach (var kv in doc.Ints) store.SetInt(kv.Key, kv.Value);
    }

    // The version and the language live in the store only; a document never overrides them.
    private static void DropStoreOnly(SaveDocument doc)
    {
        foreach (var key in new[] { SaveKeys.Version, SaveKeys.Localization })
        {
            doc.Strings.Remove(key);
            doc.Ints.Remove(key);
            doc.Floats.Remove(key);
            doc.Doubles.Remove(key);
            doc.Longs.Remove(key);
            doc.NumberTexts.Remove(key);
        }
    }
}
