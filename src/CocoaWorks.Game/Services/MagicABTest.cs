using CocoaWorks.Engine;
using CocoaWorks.Engine.Json;
using CocoaWorks.Game.Data.Tables;

namespace CocoaWorks.Game.Services;

/// <summary>
/// Holds the A/B configuration for the run: read once from the native layer at launch, and
/// answers the tables' "old variant" question from it (read at every use, never cached).
/// </summary>
public static class MagicABTest
{
    public const string LoadedLog = "ABConfig:";
    public const string LoadFailedLog = "加载ABConfig错误";

    private static ABConfig _config = new();

    static MagicABTest() => Hook();

    /// <summary>The record in force; the settings debug panel may edit <see cref="ABConfig.isOldVersion"/>.</summary>
    public static ABConfig Config
    {
        get => _config;
        set => _config = value ?? new ABConfig();
    }

    public static bool IsOldVersion => _config.isOldVersion == 1;

    /// <summary>
    /// Asks the native layer for the configuration. An empty answer keeps the record in place; an
    /// answer that reads as no record installs the default one; anything broken logs
    /// "加载ABConfig错误" and keeps the record in place.
    /// </summary>
    public static void LoadConfig()
    {
        Hook();
        try
        {
            var json = InternalSDK.GetABConfig();
            if (string.IsNullOrEmpty(json)) return;
            if (json.AsSpan().Trim().SequenceEqual("null"))
            {
                // Valid JSON that holds no record.
                _config = new ABConfig();
                return;
            }
            if (!LooksLikeObject(json))
            {
                Debug.LogError(LoadFailedLog);
                return;
            }
            var parsed = JsonUtil.FromJson<ABConfig>(json);
            if (parsed == null)
            {
                Debug.LogError(LoadFailedLog);
                return;
            }
            _config = parsed;
            Debug.Log(LoadedLog + json);
        }
        catch (Exception e)
        {
            Debug.LogError(LoadFailedLog);
            Debug.LogError($"[MagicABTest] {e.Message}");
        }
    }

    /// <summary>Back to variant 0 (tests).</summary>
    public static void Reset() => _config = new ABConfig();

    private static void Hook() => TableLoader.IsOldVersion = static () => IsOldVersion;

    // Bare values (numbers, strings, arrays) are no configuration.
    private static bool LooksLikeObject(string json)
    {
        var t = json.AsSpan().Trim();
        return t.Length >= 2 && t[0] == '{' && t[^1] == '}';
    }
}
