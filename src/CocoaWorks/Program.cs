/*
 * Starts the game process and turns the outcome into an exit code: 2 for bad arguments, settings
 * or data folder, 5 when another process holds the folder, 0 after the help text, otherwise what
 * the chosen runner returns. Main parses the arguments into settings, creates the data folder,
 * takes its lock and opens the log there, and only then sets the engine's paths and hands over to
 * a runner. GameLog registers itself as one of the engine's log sinks, so Debug messages reach its
 * file until it is disposed.
 */
using CocoaWorks.Engine;

namespace CocoaWorks;

internal static class Program
{
    private static int Main(string[] args)
    {
        Dictionary<string, string?> parsed;
        GameSettings settings;
        try
        {
            parsed = CommandLine.Parse(args);
            settings = GameSettings.Load(parsed);
        }
        catch (CommandLine.ParseError e)
        {
            Console.Error.WriteLine($"CocoaWorks: {e.Message}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return 2;
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine($"CocoaWorks: the settings file could not be read: {e.Message}");
            return 2;
        }
        // Answered before the folder is created, so asking for help leaves nothing on disk.
        if (settings.Help)
        {
            Console.WriteLine(CommandLine.Usage());
            return 0;
        }

        try
        {
            Directory.CreateDirectory(settings.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"CocoaWorks: cannot use the data folder '{settings.DataDir}': {e.Message}");
            return 2;
        }

        // Before the log: a second instance must not even truncate the first one's log.
        using var folderLock = DataFolderLock.TryTake(settings.DataDir);
        if (folderLock == null)
        {
            Console.Error.WriteLine($"CocoaWorks: another CocoaWorks is already running on the data folder '{settings.DataDir}'; " +
                "this one exits and leaves it untouched. Close the other one first, or use --data-dir.");
            return 5;
        }

        // Locals are disposed in reverse order, so the log closes before the folder lock is
        // released and the next instance cannot truncate a log still in use.
        using var log = GameLog.Open(settings.DataDir, quiet: settings.Simulate != null);
        if (settings.Note != null)
        {
            Console.Error.WriteLine("CocoaWorks: " + settings.Note);
            Debug.LogWarning("[Boot] " + settings.Note);
        }
        Application.persistentDataPath = settings.DataDir;
        Application.version = typeof(Program).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
        // A simulation's standard output is its summary alone.
        if (settings.Simulate == null)
            Console.WriteLine($"CocoaWorks {Application.version}: data in {Path.GetFullPath(settings.DataDir)}, full log in {Path.Combine(Path.GetFullPath(settings.DataDir), "logs", "game.log")}");

        // The first matching arm wins: with both a simulation and headless set, the simulation
        // runs.
        return settings switch
        {
            { Simulate: not null } => Runners.Simulate(settings),
            { Headless: true } => Runners.Headless(settings),
            _ => Runners.Window(settings),
        };
    }
}

/// <summary>The game's log: a file in the data folder, and standard error unless quiet.</summary>
internal sealed class GameLog : ILogSink, IDisposable
{
    private readonly StreamWriter? _file;
    private readonly object _gate = new();

    private GameLog(StreamWriter? file) => _file = file;

    /// <summary>
    /// An IO or access failure leaves the file null, and the run goes on with the console alone.
    /// </summary>
    public static GameLog Open(string dataDir, bool quiet)
    {
        StreamWriter? file = null;
        try
        {
            var dir = Path.Combine(dataDir, "logs");
            Directory.CreateDirectory(dir);
            // Create empties the previous run's log, shared reading lets it be followed during
            // play, and auto-flush hands over each line at once.
            file = new StreamWriter(new FileStream(Path.Combine(dir, "game.log"), FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"CocoaWorks: no log file ({e.Message})");
        }
        var log = new GameLog(file);
        // The console carries what a player needs (warnings and errors); every line goes to the file.
        var console = new ConsoleLogSink { MinimumLevel = quiet ? LogLevel.Error : LogLevel.Warning };
        Debug.SetSinks(console, log);
        return log;
    }

    public void Write(LogLevel level, string message)
    {
        if (_file == null) return;
        // StreamWriter is not thread-safe; the gate keeps lines from different threads whole.
        lock (_gate)
            _file.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {level,-7} {message}");
    }

    public void Dispose()
    {
        // The sinks are swapped first, so later messages go to the console and not to the closed
        // writer; the lock then waits for a line being written.
        Debug.SetSinks(new ConsoleLogSink());
        lock (_gate) _file?.Dispose();
    }
}
