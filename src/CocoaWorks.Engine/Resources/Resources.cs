namespace CocoaWorks.Engine;

/// <summary>A packaged text file ("Doc/..." resources).</summary>
public sealed class TextAsset
{
    public TextAsset(string path, string text) { this.path = path; this.text = text; }
    public readonly string path;
    public readonly string text;
    public override string ToString() => text;
}

/// <summary>
/// Packaged assets by path without extension. "Doc/..." resolves to JSON (or .txt) files under
/// <see cref="ContentRoot"/>; every other prefix resolves to builders registered by the game.
/// A missing path logs and returns null.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<object?>> Builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    private static readonly string[] TextExtensions = { ".json", ".txt", "" };

    /// <summary>Folder that holds "Doc/...". Defaults to the Content folder beside the program.</summary>
    public static string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>Registers a builder for a path. Built assets are cached: the builder runs once per path.</summary>
    public static void Register(string path, Func<object?> builder)
    {
        lock (Gate)
        {
            Builders[path] = builder;
            Cache.Remove(path);
        }
    }

    public static bool IsRegistered(string path)
    {
        lock (Gate) return Builders.ContainsKey(path);
    }

    public static void Unregister(string path)
    {
        lock (Gate) { Builders.Remove(path); Cache.Remove(path); }
    }

    /// <summary>Drops cached assets (text files are re-read on next load).</summary>
    public static void ClearCache()
    {
        lock (Gate) Cache.Clear();
    }

    public static T? Load<T>(string path) where T : class
    {
        var asset = LoadObject(path);
        if (asset is T typed) return typed;
        if (asset != null) Debug.LogWarning($"[Resources] '{path}' is a {asset.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    /// <summary>The text of a "Doc/..." file, or null (logged) when it is missing.</summary>
    public static string? LoadText(string path) => Load<TextAsset>(path)?.text;

    public static object? LoadObject(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            Debug.LogWarning("[Resources] empty path");
            return null;
        }
        lock (Gate)
        {
            if (Cache.TryGetValue(path, out var cached)) return cached;
        }
        Func<object?>? builder;
        lock (Gate) Builders.TryGetValue(path, out builder);
        object? asset = null;
        if (builder != null)
        {
            try { asset = builder(); }
            catch (Exception e) { Debug.LogError($"[Resources] building '{path}' failed: {e.Message}"); }
        }
        else if (IsSafeRelative(path))
        {
            asset = ReadText(path);
        }
        if (asset == null)
        {
            Debug.LogWarning($"[Resources] not found: {path}");
            return null;
        }
        lock (Gate) Cache[path] = asset;
        return asset;
    }

    private static TextAsset? ReadText(string path)
    {
        foreach (var ext in TextExtensions)
        {
            var file = Path.Combine(ContentRoot, path + ext);
            try
            {
                if (File.Exists(file)) return new TextAsset(path, File.ReadAllText(file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"[Resources] cannot read {path}: {e.Message}");
                return null;
            }
        }
        return null;
    }

    // Paths come from tables and code; never let one climb out of the content folder.
    private static bool IsSafeRelative(string path) =>
        !Path.IsPathRooted(path) && !path.Contains("..", StringComparison.Ordinal) && path.IndexOf('\0') < 0;
}
