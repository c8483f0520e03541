/*
 * Opens a window and measures either a showcase, engine against raw raylib, or the frames of a
 * game scene. Main turns the arguments into a BenchOptions record, checks for a display and then
 * picks the scene run or the showcase. Bad arguments surface as FormatException from the parsing
 * helpers and end in exit code 2, a missing display in 3, and a request for help in 0. RunShowcase
 * owns the host and the window, and either passes them on for timing or renders one picture.
 */
using System.Globalization;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Raylib;

namespace CocoaWorks.FrameBench;

/// <summary>What the bench was asked for on its command line.</summary>
internal sealed record BenchOptions
{
    public int Frames { get; init; } = 300;
    public int Rounds { get; init; } = 5;
    public int Width { get; init; } = 720;
    public int Height { get; init; } = 1280;
    public int[] Sizes { get; init; } = [200, 1000, 5000];
    public string? PicturesDir { get; init; }
    public string? Scene { get; init; }
    public string? LevelsFile { get; init; }
    /// <summary>
    /// Null means no map was given; 0 cannot serve for that because it is a valid map.
    /// </summary>
    public int? Map { get; init; }
    public string? Screenshot { get; init; }
}

internal static class Program
{
    /// <summary>
    /// Built from the program's own directory, so the bench can be started from any working
    /// directory.
    /// </summary>
    public static string FontPath => Path.Combine(AppContext.BaseDirectory, "Content", "Fonts", "WenQuanYiMicroHei.ttf");

    private const string Usage = """
        Usage: CocoaWorks.FrameBench [options]
          (no scene)         the showcase at each size: engine frame against raw raylib, in rounds
          --frames N         frames per case (default 300)
          --rounds R         rounds of engine and raw, alternating which goes first (default 5)
          --sizes A,B,C      mesh counts of the showcase (default 200,1000,5000)
          --window WxH       window size (default 720x1280)
          --pictures DIR     keep the engine's and the raw loop's compared frames there
          --screenshot FILE  the small showcase (60 meshes, 12 widgets) as a PNG, then exit
          --scene NAME       frame times of a game scene instead (e.g. Map0), after 90 game s of warm-up
          --levels FILE      with --scene or --map: start from these levels (a fresh save of its own)
          --map N            map N's tables and save values (0-3); without --scene, map N's own scene
        """;

    private static int Main(string[] args)
    {
        // Makes numbers formatted on this thread use a decimal point whatever the system locale.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        BenchOptions? o;
        try { o = Parse(args); }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"CocoaWorks.FrameBench: {e.Message}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (o == null)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        if (!RaylibWindow.HasDisplay())
        {
            Console.Error.WriteLine("CocoaWorks.FrameBench: no display (run under xvfb-run -a -s \"-screen 0 1280x1400x24\")");
            return 3;
        }
        Debug.SetSinks(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        // A map alone is enough for the scene run, so "--map 2" never reaches the showcase.
        return o.Scene != null || o.Map != null ? SceneBench.Run(o) : RunShowcase(o);
    }

    private static int RunShowcase(BenchOptions o)
    {
        using var host = new EngineHost();
        host.GetOrAddSystem<RenderRegistry>();
        // Declared after the host, so it is disposed first, while the host it is attached to still
        // exists.
        using var window = new RaylibWindow(new WindowOptions(o.Width, o.Height, "CocoaWorks frame bench", FontPath: FontPath));
        window.Attach(host);
        if (o.Screenshot == null) return ShowcaseBench.Run(host, window, o);
        Showcase.Register();
        host.LoadSceneNow(Showcase.SceneName);
        // Lets the scene run for 90 frames before the picture is taken.
        for (var i = 0; i < 90; i++) window.RunFrame(host);
        // The request is served by the next frame, hence the extra RunFrame; the counter then
        // tells whether a picture was made, and exit code 1 reports that none was.
        window.RequestScreenshot(o.Screenshot);
        window.RunFrame(host);
        if (window.Renderer.ScreenshotsTaken == 0) return 1;
        Console.WriteLine(Path.GetFullPath(o.Screenshot));
        return 0;
    }

    /// <summary>The options, or null when help was asked for.</summary>
    private static BenchOptions? Parse(string[] args)
    {
        var o = new BenchOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            // Returns at once, so options after it are not checked, while a bad one before it has
            // already thrown.
            if (name is "--help" or "-h") return null;
            // Moves the loop's own index on to the value, so the loop then steps to the next
            // option. With "--frames 300 --rounds 2", i goes from 0 to 1 here and to 2 in the
            // loop.
            string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{name} needs a value");
            // Each option yields a changed copy of the record, so a repeated option keeps its last
            // value. The pictures directory is created right here, even if a later option turns
            // out to be bad.
            o = name switch
            {
                "--frames" => o with { Frames = Positive(name, Value()) },
                "--rounds" => o with { Rounds = Positive(name, Value()) },
                "--sizes" => o with { Sizes = [.. Value().Split(',').Select(s => Positive(name, s))] },
                "--window" => WithWindow(o, name, Value()),
                "--pictures" => o with { PicturesDir = Directory.CreateDirectory(Value()).FullName },
                "--screenshot" => o with { Screenshot = Value() },
                "--scene" => o with { Scene = Value() },
                "--levels" => o with { LevelsFile = Value() },
                "--map" => o with { Map = Map(name, Value()) },
                _ => throw new FormatException($"unknown option '{name}'"),
            };
        }
        // Checked after the loop so that the options may come in any order.
        if (o.LevelsFile != null && o.Scene == null && o.Map == null) throw new FormatException("--levels goes with --scene or --map");
        return o;
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "+5", " 5" and "-5" fail, as do an empty string and
    /// a number too large for int; 0 fails the second test. For "--sizes 200,,5" the empty middle
    /// piece is rejected here.
    /// </summary>
    private static int Positive(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new FormatException($"{name} wants a positive whole number, not '{value}'");

    /// <summary>
    /// No lower bound is tested because a sign is not accepted, so n cannot be negative.
    /// </summary>
    private static int Map(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= 3 ? n : throw new FormatException($"{name} wants a map number from 0 to 3, not '{value}'");

    private static BenchOptions WithWindow(BenchOptions o, string name, string value)
    {
        var parts = value.ToLowerInvariant().Split('x');
        // Lower-casing lets "720X1280" split into 720 and 1280, while "720x" fails on its empty
        // second part. Each side must lie between 160 and 8192, both included.
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w is >= 160 and <= 8192 && h is >= 160 and <= 8192)
            return o with { Width = w, Height = h };
        throw new FormatException($"{name} wants WIDTHxHEIGHT (e.g. 720x1280), not '{value}'");
    }
}
