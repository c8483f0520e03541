/*
 * Runs the built game as a child process and checks its exit codes, its output and what it leaves
 * in the data folder. xUnit creates a new class instance for each case, so each gets its own
 * GameProcess and folder, and no save, log or settings file carries over. Faults are planted in
 * the environment or the folder before the launch. Run blocks until the game exits, while the
 * signal test uses Start and so has to end that process itself.
 */
using System.Diagnostics;
using CocoaWorks.Game.Data;

namespace CocoaWorks.EndToEnd.Tests;

/// <summary>How the exe starts and stops around its data folder: settings from every layer, one instance, signals.</summary>
public sealed class LifecycleTests : IDisposable
{
    private readonly GameProcess _game = new();
    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("COCOAWORKS_Simulate", "abc", "number of seconds")]
    [InlineData("COCOAWORKS_After", "-5", "number of seconds")]
    [InlineData("COCOAWORKS_Map", "7", "map number from 0 to 3")]
    [InlineData("COCOAWORKS_Headless", "maybe", "true, false, 1 or 0")]
    [InlineData("COCOAWORKS_Language", "klingon", "unknown language")]
    public void Settings_from_the_environment_pass_the_command_line_checks(string variable, string value, string expected)
    {
        // Start copies this dictionary into the child's environment, so the entry must be in place
        // before Run.
        _game.Environment[variable] = value;

        // The Simulate case leaves the argument out, so the bad value can come from the variable
        // alone; the other cases ask for a one-second simulation.
        var (code, _, err) = variable.EndsWith("Simulate", StringComparison.Ordinal)
            ? _game.Run(TimeSpan.FromSeconds(60))
            : _game.Run(TimeSpan.FromSeconds(60), "--simulate", "1");

        Assert.Equal(2, code);
        Assert.Contains(expected, err);
        // The message has to name the variable as well as the reason, so a general complaint about
        // a bad value does not pass.
        Assert.Contains(variable, err);
    }

    /// <summary>Damages of the settings file: each is kept aside and the game starts without it.</summary>
    public static TheoryData<string, byte[]> SettingsDamages => new()
    {
        { "truncated", System.Text.Encoding.UTF8.GetBytes("{\"Language\": \"de\", \"Win") },
        { "zero length", [] },
        { "random bytes", [.. Enumerable.Range(0, 300).Select(i => (byte)(i * 37 % 256))] },
        { "wrong JSON types", System.Text.Encoding.UTF8.GetBytes("{\"Window\": {\"w\": 5}, \"After\": [1, 2]}") },
        { "lone surrogate", System.Text.Encoding.UTF8.GetBytes("{\"Language\": \"\\ud800\"}") },
        { "huge number", System.Text.Encoding.UTF8.GetBytes("{\"Map\": 99999999999999999999}") },
        { "negative number", System.Text.Encoding.UTF8.GetBytes("{\"After\": -5}") },
        { "NaN text", System.Text.Encoding.UTF8.GetBytes("{\"Simulate\": \"NaN\"}") },
    };

    [Theory]
    [MemberData(nameof(SettingsDamages))]
    public void A_damaged_settings_file_is_kept_aside_and_the_game_starts_without_it(string damage, byte[] bytes)
    {
        File.WriteAllBytes(_game.PathIn("settings.json"), bytes);

        var (code, output, err) = _game.Run(TimeSpan.FromSeconds(120), "--simulate", "1");

        Assert.True(code == 0, $"{damage}: exit {code}: {err}");
        Assert.Contains("\"simulatedSeconds\"", output);
        // Assert.Single returns the one match, so this both rules out a second copy and gives the
        // path whose bytes are compared next.
        var aside = Assert.Single(Directory.GetFiles(_game.DataDir, "settings.json.damaged-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // The run must not leave a settings file under the usual name either, whether the damaged
        // one or a fresh one.
        Assert.False(File.Exists(_game.PathIn("settings.json")));
        // Exactly one line of stderr may mention the file: silence fails, and so does a repeated
        // warning.
        Assert.Single(err.Split('\n'), l => l.Contains("settings file", StringComparison.Ordinal));
    }

    /// <summary>
    /// Polls every 100 ms. The condition is tested before the clock, so one that already holds
    /// returns at once, even with a zero timeout.
    /// </summary>
    private static void WaitFor(Func<bool> condition, TimeSpan timeout, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > timeout) throw new TimeoutException(what);
            Thread.Sleep(100);
        }
    }

    /// <summary>
    /// Reads the version only from a save that parses as complete, so a partial file fails the test
    /// here. A save without a version gives -1, which sorts below any version from 0 up.
    /// </summary>
    private static int SaveVersion(string path)
    {
        var doc = SaveDocument.Parse(File.ReadAllText(path));
        Assert.Equal(SaveDocument.Outcome.Complete, doc.Result);
        return doc.Version ?? -1;
    }

    /// <summary>
    /// Goes through the kill command because Process.Kill ends a Unix process with SIGKILL, which
    /// it cannot handle, leaving no chance for a final save. The wait is for the kill command, not
    /// for the signalled game.
    /// </summary>
    private static void Signal(Process process, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_second_instance_exits_and_a_signal_quits_the_first_with_its_final_save(string signal)
    {
        if (OperatingSystem.IsWindows()) return;
        using var first = _game.Start("--headless");
        var saveFile = _game.PathIn(PlayerPrefsSQL.FileName);
        var logFile = Path.Combine(_game.DataDir, "logs", "game.log");
        try
        {
            // The launch uploads the local save once it has logged in: the file exists then.
            WaitFor(() => File.Exists(saveFile), TimeSpan.FromSeconds(60), "the first instance never wrote its save");
            // Baselines for later: the final save must have a higher version than this one, and
            // the log must still begin with this text.
            var launched = SaveVersion(saveFile);
            var logBefore = File.ReadAllText(logFile);

            // The same GameProcess means the same data folder, which is what makes this a second
            // instance.
            var (code, _, err) = _game.Run(TimeSpan.FromSeconds(60), "--headless");
            Assert.Equal(5, code);
            Assert.Contains("already running", err);
            // A prefix check, because the first instance may go on logging meanwhile; what it
            // catches is the log being truncated or replaced.
            Assert.StartsWith(logBefore, File.ReadAllText(logFile));
            Assert.False(first.HasExited, "the first instance was disturbed");

            Thread.Sleep(1500); // some play after the launch's save
            Signal(first, signal);
            Assert.True(first.WaitForExit(TimeSpan.FromSeconds(30)), "the signal did not stop the game");
            Assert.Equal(0, first.ExitCode);
            Assert.True(SaveVersion(saveFile) > launched, "the final save did not run");
            Assert.Contains("final save written", File.ReadAllText(logFile));
        }
        finally
        {
            // Disposing a Process releases the handle but does not stop the program, so a failed
            // assertion above would otherwise leave the game running in a folder about to be
            // deleted.
            if (!first.HasExited) first.Kill(entireProcessTree: true);
        }
    }

    [WindowFact]
    public void The_game_reaches_the_map_when_its_server_database_is_damaged_and_moves_it_aside() => PlaysOnWith("damaged database");

    [WindowFact]
    public void The_game_reaches_the_map_and_plays_when_its_embedded_server_cannot_start() => PlaysOnWith("no server");

    private void PlaysOnWith(string fault)
    {
        var server = _game.PathIn("server");
        // A plain file at this path keeps a directory of the same name from being created.
        if (fault == "no server") File.WriteAllText(server, "a file where the server's folder belongs");
        else
        {
            Directory.CreateDirectory(server);
            // The bytes begin 0, 31, 62, which is not the "SQLite format 3" header, so SQLite
            // cannot open this as a database.
            File.WriteAllBytes(Path.Combine(server, "server.sqlite"), [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 31 % 251))]);
        }
        var script = _game.PathIn("play.txt");
        // The dump is written only once coins pass 300, so the existence of sale.json shows that
        // play went on after the fault.
        File.WriteAllText(script, $"until coins>300 150 dump {_game.PathIn("sale.json")}\nafter 0.3 quit\n");

        var (code, _, err) = _game.Run(TimeSpan.FromSeconds(240), "--window", "540x960", "--input-script", script);

        Assert.True(code == 0, err);
        using var sale = System.Text.Json.JsonDocument.Parse(File.ReadAllText(_game.PathIn("sale.json")));
        Assert.Equal("Map0", sale.RootElement.GetProperty("scene").GetString());
        var log = File.ReadAllText(Path.Combine(_game.DataDir, "logs", "game.log"));
        if (fault == "no server") Assert.Contains("playing on without it", log);
        else
        {
            Assert.Single(Directory.GetFiles(server, "server.sqlite.damaged-*"));
            Assert.Contains("moved it to", log);
        }
    }
}
