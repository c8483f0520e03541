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
    public string? LevelsFile { get; init; }
    public string? Screenshot { get; init; }
    public double After { get; init; } = 1;
    public int? Language { get; init; }
    public string? Scene { get; init; }
    public int? BenchFrames { get; init; }
    public string? InputScript { get; init; }
    /// <summary>The map a review run plays (null: the first map, or the launch).</summary>
    public int? Map { get; init; }
    public bool Help { get; init; }
    public bool AutoOrders { get; init; }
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

        var config = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Window"] = "540x960", ["After"] = "1" })
            .AddJsonFile(Path.Combine(dataDir, "settings.json"), optional: true, reloadOnChange: false)
            .AddEnvironmentVariables("COCOAWORKS_")
            .AddInMemoryCollection(commandLine)
            .Build();

        // The command line's checks hold for every layer: settings.json and COCOAWORKS_ variables too.
        foreach (var sw in CommandLine.Switches)
        {
            if (config[sw.Key] is not { } value || value.Length == 0) continue;
            if (commandLine.TryGetValue(sw.Key, out var given) && given == value) continue;
            try { CommandLine.Validate(sw, value); }
            catch (CommandLine.ParseError e)
            {
                throw new CommandLine.ParseError($"setting '{sw.Key}' (from settings.json or COCOAWORKS_{sw.Key}): {e.Message}");
            }
        }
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
            LevelsFile = Blank(config["LevelsFile"]),
            Screenshot = Blank(config["Screenshot"]),
            After = Number(config["After"]) ?? 1,
            Language = langCode,
            Scene = Blank(config["Scene"]),
            BenchFrames = config["BenchFrames"] is { } bf && int.TryParse(bf, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null,
            InputScript = Blank(config["InputScript"]),
            Map = config["Map"] is { } mp && int.TryParse(mp, NumberStyles.None, CultureInfo.InvariantCulture, out var m) && m <= 3 ? m : null,
            Help = Bool(config["Help"]),
            AutoOrders = Bool(config["AutoOrders"]),
            Raw = config,
        };
    }

    private static string? Blank(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
    private static bool Bool(string? s) => s != null && (s.Equals("true", StringComparison.OrdinalIgnoreCase) || s == "1");
    private static double? Number(string? s) =>
        s != null && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : null;
}
