using System.Globalization;

namespace CocoaWorks.Game.Localization;

/// <summary>Language codes as the platform numbers them; the chosen code is what the game stores.</summary>
public enum SystemLanguage
{
    Chinese = 6,
    English = 10,
    French = 14,
    German = 15,
    Japanese = 22,
    Korean = 23,
    Portuguese = 28,
    Russian = 30,
    Spanish = 34,
    ChineseSimplified = 40,
    ChineseTraditional = 41,
}

public static class SystemLanguages
{
    /// <summary>True for the codes listed in <see cref="SystemLanguage"/>.</summary>
    public static bool IsKnown(SystemLanguage code) => code switch
    {
        SystemLanguage.Chinese or SystemLanguage.English or SystemLanguage.French or SystemLanguage.German
            or SystemLanguage.Japanese or SystemLanguage.Korean or SystemLanguage.Portuguese
            or SystemLanguage.Russian or SystemLanguage.Spanish or SystemLanguage.ChineseSimplified
            or SystemLanguage.ChineseTraditional => true,
        _ => false,
    };

    /// <summary>The language's name for log lines ("English"), or its number when unknown.</summary>
    public static string Name(SystemLanguage code) =>
        IsKnown(code) ? code.ToString() : ((int)code).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The code of a culture: Chinese by script or region (Hans/CN/SG simplified, Hant/TW/HK/MO
    /// traditional, bare "zh" plain Chinese), the other listed languages by their two letters;
    /// every other culture reads as English.
    /// </summary>
    public static SystemLanguage FromCulture(CultureInfo? culture)
    {
        if (culture == null) return SystemLanguage.English;
        var name = culture.Name;
        var language = culture.TwoLetterISOLanguageName;
        switch (language)
        {
            case "zh": return ChineseVariant(name);
            case "en": return SystemLanguage.English;
            case "fr": return SystemLanguage.French;
            case "de": return SystemLanguage.German;
            case "ja": return SystemLanguage.Japanese;
            case "ko": return SystemLanguage.Korean;
            case "pt": return SystemLanguage.Portuguese;
            case "ru": return SystemLanguage.Russian;
            case "es": return SystemLanguage.Spanish;
            default: return SystemLanguage.English;
        }
    }

    private static SystemLanguage ChineseVariant(string name)
    {
        var parts = name.Split('-');
        foreach (var part in parts)
        {
            switch (part.ToUpperInvariant())
            {
                case "HANS":
                case "CN":
                case "SG":
                    return SystemLanguage.ChineseSimplified;
                case "HANT":
                case "TW":
                case "HK":
                case "MO":
                    return SystemLanguage.ChineseTraditional;
            }
        }
        return SystemLanguage.Chinese;
    }
}
