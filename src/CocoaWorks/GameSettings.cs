using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace CocoaWorks;

/// <summary>
/// The exe's settings, layered: built-in defaults, then "settings.json" in the data folder, then
/// environment variables prefixed "COCOAWORKS_", then the command line.
/// </summary>
internal sealed record GameSettings
{
    public string DataDir { get; init; } = "";
    public string? ServerUrl { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public bool Headless { get; init; }
    public double? Simulate { get; init; }
    /// <summary>The simulated frame's length (null: the simulation's own).</summary>
    public double? FrameSeconds { get; init; }
    public string? LevelsFile { get; init; }
    public string? Screenshot { get; init; }
    public double After { get; init; } = 1;
    public int? Language { get; init; }
    public string? Scene { get; init; }
    public string? InputScript { get; init; }
    /// <summary>The map a review run plays (null: the first map, or the launch).</summary>
    public int? Map { get; init; }
    public bool Help { get; init; }
    public bool AutoOrders { get; init; }
    public bool Tutorial { get; init; }
    public IConfiguration Raw { get; init; } = new ConfigurationBuilder().Build();

    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "CocoaWorks");

    /// <summary>Builds the settings from the parsed command line. Throws <see cref="CommandLine.ParseError"/> on bad values from any layer.</summary>
    public static GameSettings Load(Dictionary<string, string?> commandLine)
    {
        // The data folder decides where the settings file is, so find it first from the outer layers.
        var early = new ConfigurationBuilder()
            .AddEnvironmentVariables("COCOAWORKS_")
            .AddInMemoryCollection(commandLine)
            .Build();
        var dataDir = early["DataDir"];
        dataDir = string.IsNullOrWhiteSpace(dataDir) ? DefaultDataDir() : Path.GetFullPath(dataDir);

        // A damaged settings file is kept aside and the game starts on the other layers: the file is
        // the game's own, so nothing the player typed on this start is overridden.
        var settingsFile = Path.Combine(dataDir, SettingsFileName);
        var fileLayer = ReadSettingsFile(settingsFile, out var fault);
        string? note = null;
        if (fault != null)
        {
            var aside = KeepAside(settingsFile);
            note = $"the settings file '{settingsFile}' was damaged ({fault}); " +
                (aside != null ? $"kept it as '{Path.GetFileName(aside)}' and " : "") + "started without it";
        }

        // The command line's checks hold for the environment too (the command line itself was checked when parsed).
        var environment = new ConfigurationBuilder().AddEnvironmentVariables("COCOAWORKS_").Build();
        if (FirstInvalid(environment, commandLine) is { } envFault)
            throw new CommandLine.ParseError($"environment variable COCOAWORKS_{envFault}");

        var builder = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Window"] = "540x960", ["After"] = "1" });
        if (fileLayer != null) builder.AddConfiguration(fileLayer);
        var config = builder
            .AddEnvironmentVariables("COCOAWORKS_")
            .AddInMemoryCollection(commandLine)
            .Build();

        if (!CommandLine.TryParseSize(config["Window"], out var w, out var h))
            throw new CommandLine.ParseError($"window size '{config["Window"]}' is not WIDTHxHEIGHT");
        var lang = config["Language"];
        int? langCode = null;
        if (!string.IsNullOrWhiteSpace(lang))
            langCode = LanguageCodes.Parse(lang) ?? throw new CommandLine.ParseError($"unknown language '{lang}'");

        return new GameSettings
        {
            DataDir = dataDir,
            ServerUrl = Blank(config["ServerUrl"]),
            WindowWidth = w,
            WindowHeight = h,
            Headless = Bool(config["Headless"]) || config["Simulate"] != null,
            Simulate = Number(config["Simulate"]),
            FrameSeconds = Number(config["FrameSeconds"]),
            LevelsFile = Blank(config["LevelsFile"]),
            Screenshot = Blank(config["Screenshot"]),
            After = Number(config["After"]) ?? 1,
            Language = langCode,
            Scene = Blank(config["Scene"]),
            InputScript = Blank(config["InputScript"]),
            Map = config["Map"] is { } mp && int.TryParse(mp, NumberStyles.None, CultureInfo.InvariantCulture, out var m) && m <= 3 ? m : null,
            Help = Bool(config["Help"]),
            AutoOrders = Bool(config["AutoOrders"]),
            Tutorial = Bool(config["Tutorial"]),
            Raw = config,
            Note = note,
        };
    }

    public const string SettingsFileName = "settings.json";

    /// <summary>What loading the settings had to mend (a damaged settings file), for the log; null when nothing.</summary>
    public string? Note { get; init; }

    /// <summary>The settings file as a layer, or null with the reason when it cannot be read or holds a value the checks refuse.</summary>
    private static IConfiguration? ReadSettingsFile(string path, out string? fault)
    {
        fault = null;
        if (!File.Exists(path)) return null;
        IConfiguration layer;
        try { layer = new ConfigurationBuilder().AddJsonFile(path, optional: true, reloadOnChange: false).Build(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            fault = e.InnerException?.Message ?? e.Message;
            return null;
        }
        fault = FirstInvalid(layer, null);
        return fault == null ? layer : null;
    }

    /// <summary>"Key: reason" for the first value of a switch's setting the checks refuse, or null.</summary>
    private static string? FirstInvalid(IConfiguration layer, Dictionary<string, string?>? overriddenBy)
    {
        foreach (var sw in CommandLine.Switches)
        {
            if (overriddenBy != null && overriddenBy.ContainsKey(sw.Key)) continue;
            if (layer.GetSection(sw.Key).GetChildren().Any()) return $"{sw.Key}: an object or a list where one value belongs";
            if (layer[sw.Key] is not { } value || value.Length == 0) continue;
            try { CommandLine.Validate(sw, value); }
            catch (CommandLine.ParseError e) { return $"{sw.Key}: {e.Message}"; }
        }
        return null;
    }

    private static string? KeepAside(string path)
    {
        try
        {
            var target = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            for (var n = 2; File.Exists(target); n++) target = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture) + "-" + n;
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string? Blank(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
    private static bool Bool(string? s) => s != null && (s.Equals("true", StringComparison.OrdinalIgnoreCase) || s == "1");
    private static double? Number(string? s) =>
        s != null && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : null;
}
