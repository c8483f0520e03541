using System.Globalization;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Storage;
using CocoaWorks.Game.Data.Tables;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Localization;

/// <summary>
/// The text table and the player's language: answers text look-ups by id and announces
/// language changes. Created on first request; the language survives restarts in the store.
/// </summary>
public sealed class LocalizationControl : Singleton<LocalizationControl>
{
    /// <summary>Store key of the chosen language (an integer code).</summary>
    public const string SAVE_KEY = "_LOCALIZATION_";

    /// <summary>Resource path of the text table; the A/B variant (<see cref="TableLoader.IsOldVersion"/>) appends "_1".</summary>
    public const string TablePath = "Doc/Localization";

    public const string ErrorPrefix = "[Localization] Error: ";

    /// <summary>
    /// The engine's key-value store. Null (tests, before the save store is up) keeps the
    /// language in memory only.
    /// </summary>
    public static IKeyValueStore? Store { get; set; }

    /// <summary>The device's language; replaceable so tests and the command line can pick one.</summary>
    public static Func<CultureInfo> DeviceCulture { get; set; } = () => CultureInfo.CurrentUICulture;

    private SystemLanguage _lang;
    private readonly Dictionary<string, LocalizationVO> _localizationKV = new(StringComparer.Ordinal);
    private readonly List<Action<SystemLanguage>> _onLangChanged = new();
    private bool _loaded;

    public LocalizationControl()
    {
        _lang = ReadStoredLanguage() ?? DeviceLanguage();
        ReadLangConfig();
    }

    /// <summary>Handlers told the new code after every language change.</summary>
    public event Action<SystemLanguage> OnLangChanged
    {
        add
        {
            if (value != null) _onLangChanged.Add(value);
        }
        remove
        {
            if (value != null) _onLangChanged.Remove(value);
        }
    }

    public SystemLanguage Language => _lang;

    public SystemLanguage GetLanguage() => _lang;

    /// <summary>Number of ids in the table.</summary>
    public int Count => _localizationKV.Count;

    /// <summary>True when the table holds a row for the id.</summary>
    public bool HasId(string? id) => id != null && _localizationKV.ContainsKey(id);

    /// <summary>The device language mapped to a code.</summary>
    public static SystemLanguage DeviceLanguage()
    {
        CultureInfo? culture;
        try { culture = DeviceCulture(); }
        catch (Exception e)
        {
            Debug.LogWarning("[Localization] device language unknown: " + e.Message);
            culture = null;
        }
        return SystemLanguages.FromCulture(culture);
    }

    /// <summary>
    /// Switches the language: stores and flushes the code, re-reads the table and tells every
    /// handler. The current code changes nothing and tells no one.
    /// </summary>
    public void SetLanguage(SystemLanguage code)
    {
        if (code == _lang) return;
        _lang = code;
        var store = Store;
        if (store != null)
        {
            try
            {
                store.SetInt(SAVE_KEY, (int)code);
                store.Flush();
            }
            catch (Exception e)
            {
                Debug.LogError("[Localization] cannot save the language: " + e.Message);
            }
        }
        ReadLangConfig();
        var handlers = _onLangChanged.ToArray();
        foreach (var handler in handlers)
        {
            try { handler(code); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>The text of an id in the current language.</summary>
    public string GetString(string? id) => GetStringByLang(id, _lang);

    /// <summary>
    /// The text of an id in a language: empty for an unknown id; the English text when the
    /// language has no column or its cell is empty.
    /// </summary>
    public string GetStringByLang(string? id, SystemLanguage code)
    {
        if (id == null || !_localizationKV.TryGetValue(id, out var row)) return "";
        var text = Column(row, code);
        return string.IsNullOrEmpty(text) ? row.English ?? "" : text;
    }

    /// <summary>The text of an id in the current language with its placeholders filled.</summary>
    public string GetFormat(string? id, params object?[] args) => TextFormat.Format(GetString(id), args);

    /// <summary>
    /// (Re)reads the table; a later row with the same id replaces an earlier one. A table
    /// that cannot be read is logged and the texts read before stay.
    /// </summary>
    public void ReadLangConfig()
    {
        var rows = LoadRows();
        if (rows == null)
        {
            if (!_loaded) _localizationKV.Clear();
            return;
        }
        _localizationKV.Clear();
        foreach (var row in rows)
        {
            if (row == null || string.IsNullOrEmpty(row.id)) continue;
            _localizationKV[row.id] = row;
        }
        _loaded = true;
    }

    private static List<LocalizationVO?>? LoadRows()
    {
        var variantPath = TableLoader.VariantPath(TablePath);
        if (variantPath != TablePath)
        {
            var variant = Resources.LoadText(variantPath);
            if (variant != null) return Parse(variant, variantPath);
            Debug.LogWarning("[Localization] no variant table, reading " + TablePath);
        }
        var text = Resources.LoadText(TablePath);
        if (text == null)
        {
            Debug.LogError("[Localization] text table missing: " + TablePath);
            return null;
        }
        return Parse(text, TablePath);
    }

    private static List<LocalizationVO?>? Parse(string text, string path)
    {
        if (TableJson.TryRead<Dictionary<string, List<LocalizationVO?>?>>(TableLoader.Wrap("values", text), LocalizationJson.TableOptions, out var doc, out var error)
            && doc != null && doc.TryGetValue("values", out var rows) && rows != null)
        {
            return rows;
        }
        Debug.LogError($"[Tables] cannot read {path}: {(error.Length > 0 ? error : "no rows")}");
        return null;
    }

    private static string? Column(LocalizationVO row, SystemLanguage code) => code switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => row.ChineseSimplified,
        SystemLanguage.English => row.English,
        SystemLanguage.French => row.French,
        SystemLanguage.German => row.German,
        SystemLanguage.Portuguese => row.Portuguese,
        SystemLanguage.Spanish => row.Spanish,
        _ => null,
    };

    private static SystemLanguage? ReadStoredLanguage()
    {
        var store = Store;
        if (store == null) return null;
        try
        {
            if (!store.HasKey(SAVE_KEY) || store.TypeOf(SAVE_KEY) != StoredType.Int) return null;
            var code = (SystemLanguage)store.GetInt(SAVE_KEY);
            if (SystemLanguages.IsKnown(code)) return code;
            Debug.LogWarning("[Localization] unknown stored language " + (int)code + ", using the device language");
            return null;
        }
        catch (Exception e)
        {
            Debug.LogError("[Localization] cannot read the language: " + e.Message);
            return null;
        }
    }
}
