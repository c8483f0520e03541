/*
 * Turns command-line arguments into settings keys with text values, and throws ParseError for what
 * it cannot use. The Switches table drives the work: Parse looks names up in it, hands their
 * values to Validate and then checks which switches may stand together, while Usage prints the
 * same table as help. Values stay strings after the check, so a reader of a setting has to convert
 * it again; TryParseSize, IsBool and LanguageCodes.Parse serve both the check and that conversion.
 * No state is kept between calls.
 */
using System.Globalization;
using CocoaWorks.Game.Localization;

namespace CocoaWorks;

/// <summary>A switch the exe understands: its name, whether it takes a value, and its settings key.</summary>
internal sealed record Switch(string Name, string? ValueName, string Key, string Help);

/// <summary>Strict command-line parsing: an unknown switch or a missing or malformed value is an error, never ignored.</summary>
internal static class CommandLine
{
    /// <summary>
    /// A null ValueName makes a switch a flag, and the array order is the order of the help. Parse
    /// and Validate name the keys as literal text, so a key renamed here must be renamed there too,
    /// or its checks stop applying. A key with no case in Validate, such as DataDir, has its value
    /// accepted as it stands.
    /// </summary>
    public static readonly Switch[] Switches =
    {
        new("--data-dir", "DIR", "DataDir", "folder for the save, settings, logs (default: local app data/CocoaWorks)"),
        new("--server", "URL", "ServerUrl", "use this game server instead of the embedded one"),
        new("--window", "WxH", "Window", "window size in pixels, e.g. 540x960"),
        new("--headless", null, "Headless", "run with no window"),
        new("--simulate", "SECONDS", "Simulate", "run headless as fast as possible for this much game time, print a summary"),
        new("--auto-orders", null, "AutoOrders", "with --simulate: a steady player takes the first order offered and collects it when done"),
        new("--frame", "SECONDS", "FrameSeconds", "with --simulate: the length of one simulated frame (default 0.1 s; at most 1/3 s)"),
        new("--levels", "FILE", "LevelsFile", "with --simulate, --screenshot or --input-script: start a fresh run from these levels (JSON: sheet or area name -> level)"),
        new("--map", "N", "Map", "with --simulate, --screenshot or --input-script: play map N (0-3) instead of the first map"),
        new("--screenshot", "FILE", "Screenshot", "take a PNG screenshot and exit (with --after)"),
        new("--after", "SECONDS", "After", "when to take the screenshot, in seconds of play"),
        new("--language", "CODE", "Language", "language: en, zh, de, fr, pt, es (or a numeric language code)"),
        new("--scene", "NAME", "Scene", "start in this scene instead of the launch scene (development)"),
        new("--input-script", "FILE", "InputScript", "replay scripted input (tests): lines of 'at SECONDS click X Y' and similar"),
        new("--tutorial", null, "Tutorial", "with --screenshot, --input-script, --simulate or --headless: a fresh save runs the first-run tutorial (those runs otherwise start with it done)"),
        new("--help", null, "Help", "show this help"),
    };

    /// <summary>
    /// Both Parse and Validate throw this for bad input, so one catch covers arguments and
    /// separately validated settings alike.
    /// </summary>
    public sealed class ParseError(string message) : Exception(message);

    /// <summary>Turns arguments into settings keys and values.</summary>
    public static Dictionary<string, string?> Parse(IReadOnlyList<string> args)
    {
        // Keys ignore case, but switch names do not: --Headless is an unknown option. A repeated
        // switch overwrites the earlier value, so the last one wins, though the earlier one must
        // still be valid.
        var result = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var eq = arg.IndexOf('=');
            // Splits at the first '=', so a later '=' stays in the value. Requiring eq > 2 means
            // the name has at least one character after the dashes; "--=x" stays whole and fails
            // the lookup.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            var sw = Array.Find(Switches, s => s.Name == arg)
                ?? throw new ParseError($"unknown option '{args[i]}'");
            if (sw.ValueName == null)
            {
                // Even "--headless=true" is refused, and so is "--headless=", because an empty
                // inline value is not null.
                if (inlineValue != null) throw new ParseError($"{sw.Name} takes no value");
                result[sw.Key] = "true";
                continue;
            }
            var value = inlineValue;
            if (value == null)
            {
                // A following argument that starts with "--" means the value was forgotten, so
                // "--data-dir --headless" is an error; the '=' form can still pass such a value. A
                // single dash gets through: "--simulate -5" is refused later, by Validate.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ParseError($"{sw.Name} needs a value ({sw.ValueName})");
                // Advancing i consumes the value, so the loop does not read it as a switch next.
                value = args[++i];
            }
            Validate(sw, value);
            result[sw.Key] = value;
        }
        // Holds only when Screenshot is present and After is absent; the picture is then taken
        // after 1 second.
        if (result.ContainsKey("Screenshot") != result.ContainsKey("After") && result.ContainsKey("Screenshot"))
            result["After"] = "1";
        // The combination checks wait until the loop is over, so the order of switches on the
        // command line does not matter.
        if (result.ContainsKey("After") && !result.ContainsKey("Screenshot"))
            throw new ParseError("--after goes with --screenshot");
        if (result.ContainsKey("LevelsFile") && !result.ContainsKey("Simulate") &&
            !result.ContainsKey("Screenshot") && !result.ContainsKey("InputScript"))
            throw new ParseError("--levels goes with --simulate, --screenshot or --input-script");
        if (result.ContainsKey("FrameSeconds") && !result.ContainsKey("Simulate"))
            throw new ParseError("--frame goes with --simulate");
        if (result.ContainsKey("AutoOrders") && !result.ContainsKey("Simulate"))
            throw new ParseError("--auto-orders goes with --simulate");
        if (result.ContainsKey("Map") && !result.ContainsKey("Simulate") &&
            !result.ContainsKey("Screenshot") && !result.ContainsKey("InputScript"))
            throw new ParseError("--map goes with --simulate, --screenshot or --input-script");
        return result;
    }

    /// <summary>Checks one value of a switch's setting, whichever layer it came from.</summary>
    internal static void Validate(Switch sw, string value)
    {
        switch (sw.Key)
        {
            case "Window":
                if (!TryParseSize(value, out _, out _)) throw new ParseError($"{sw.Name} wants WIDTHxHEIGHT (e.g. 540x960), not '{value}'");
                break;
            case "Simulate":
            case "After":
                // The invariant culture keeps "0.5" valid whatever the machine's locale. IsFinite
                // is needed because "NaN" and "Infinity" parse as doubles, and NaN would pass the
                // s < 0 test.
                if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0)
                    throw new ParseError($"{sw.Name} wants a number of seconds, not '{value}'");
                break;
            case "FrameSeconds":
                // Writing !(f > 0) instead of f <= 0 also refuses NaN. The 1e-9 slack admits a
                // third that was rounded up, such as 0.3333333334, while 0.334 is refused.
                if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !(f > 0) || f > 1.0 / 3.0 + 1e-9)
                    throw new ParseError($"{sw.Name} wants a frame length in seconds above 0 and at most 1/3, not '{value}'");
                break;
            case "Map":
                // NumberStyles.None allows no sign or spaces, so "-1" already fails to parse and
                // only the upper bound needs a test.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var map) || map > 3)
                    throw new ParseError($"{sw.Name} wants a map number from 0 to 3, not '{value}'");
                break;
            case "ServerUrl":
                // Uri reports the scheme in lower case, so an upper-case HTTP passes too; other
                // absolute forms, such as file paths, are refused.
                if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
                    throw new ParseError($"{sw.Name} wants an http(s) address, not '{value}'");
                break;
            case "Language":
                if (LanguageCodes.Parse(value) == null) throw new ParseError($"{sw.Name}: unknown language '{value}' (use en, zh, de, fr, pt, es)");
                break;
        }
        // Parse stores "true" for a flag without coming here, so this check serves callers that
        // validate a flag's value from another source.
        if (sw.ValueName == null && !IsBool(value)) throw new ParseError($"{sw.Name} is on or off: true, false, 1 or 0, not '{value}'");
    }

    public static bool IsBool(string value) =>
        value.Equals("true", StringComparison.OrdinalIgnoreCase) || value.Equals("false", StringComparison.OrdinalIgnoreCase) || value is "1" or "0";

    public static bool TryParseSize(string? value, out int width, out int height)
    {
        width = height = 0;
        if (string.IsNullOrWhiteSpace(value)) return false;
        // Lower-casing lets "540X960" through. The numbers are set before the range test, so
        // "100x960" returns false yet leaves 100 and 960 in the out parameters: use them only when
        // the result is true.
        var parts = value.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out height)
            && width is >= 160 and <= 8192 && height is >= 160 and <= 8192;
    }

    public static string Usage()
    {
        var lines = new List<string> { "Usage: CocoaWorks [options]", "" };
        // Name and value are padded to 26 characters to line the help texts up; a longer pair
        // would push its text to the right, not be cut.
        foreach (var s in Switches)
            lines.Add($"  {(s.Name + (s.ValueName != null ? " " + s.ValueName : "")),-26} {s.Help}");
        return string.Join(Environment.NewLine, lines);
    }
}

/// <summary>The languages the game ships, by short name or by the platform's numeric code.</summary>
internal static class LanguageCodes
{
    private static readonly Dictionary<string, SystemLanguage> ByName = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = SystemLanguage.English,
        ["english"] = SystemLanguage.English,
        ["zh"] = SystemLanguage.ChineseSimplified,
        ["zh-cn"] = SystemLanguage.ChineseSimplified,
        ["chinese"] = SystemLanguage.ChineseSimplified,
        ["de"] = SystemLanguage.German,
        ["german"] = SystemLanguage.German,
        ["fr"] = SystemLanguage.French,
        ["french"] = SystemLanguage.French,
        ["pt"] = SystemLanguage.Portuguese,
        ["portuguese"] = SystemLanguage.Portuguese,
        ["es"] = SystemLanguage.Spanish,
        ["spanish"] = SystemLanguage.Spanish,
    };

    /// <summary>
    /// Null means not recognised, which Validate turns into an error. Names are tried before
    /// numbers, and " DE " matches German because the text is trimmed and case is ignored.
    /// </summary>
    public static int? Parse(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        if (ByName.TryGetValue(value.Trim(), out var code)) return (int)code;
        // The IsKnown test is essential, since casting an int to an enum succeeds even for a
        // number the enum does not define.
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && SystemLanguages.IsKnown((SystemLanguage)n)) return n;
        return null;
    }
}
