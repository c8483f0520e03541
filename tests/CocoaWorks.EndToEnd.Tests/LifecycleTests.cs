using System.Diagnostics;
using CocoaWorks.Game.Data;

namespace CocoaWorks.EndToEnd.Tests;

/// <summary>How the exe starts and stops around its data folder: settings from every layer, one instance, signals.</summary>
public sealed class LifecycleTests : IDisposable
{
    private readonly GameProcess _game = new();
    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("env", "COCOAWORKS_Simulate", "abc", "number of seconds")]
    [InlineData("env", "COCOAWORKS_After", "-5", "number of seconds")]
    [InlineData("env", "COCOAWORKS_BenchFrames", "0", "positive whole number")]
    [InlineData("env", "COCOAWORKS_Headless", "maybe", "true, false, 1 or 0")]
    [InlineData("file", "Simulate", "NaN", "number of seconds")]
    [InlineData("file", "ServerUrl", "ftp://x", "http(s) address")]
    public void Settings_from_the_environment_and_the_settings_file_pass_the_command_line_checks(string layer, string key, string value, string expected)
    {
        if (layer == "env") _game.Environment[key] = value;
        else File.WriteAllText(_game.PathIn("settings.json"), $"{{\"{key}\": \"{value}\"}}");

        var (code, _, err) = key.EndsWith("Simulate", StringComparison.Ordinal)
            ? _game.Run(TimeSpan.FromSeconds(60))
            : _game.Run(TimeSpan.FromSeconds(60), "--simulate", "1");

        Assert.Equal(2, code);
        Assert.Contains(expected, err);
    }

    private static void WaitFor(Func<bool> condition, TimeSpan timeout, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > timeout) throw new TimeoutException(what);
            Thread.Sleep(100);
        }
    }

    private static int SaveVersion(string path)
    {
        var doc = SaveDocument.Parse(File.ReadAllText(path));
        Assert.Equal(SaveDocument.Outcome.Complete, doc.Result);
        return doc.Version ?? -1;
    }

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
            var launched = SaveVersion(saveFile);
            var logBefore = File.ReadAllText(logFile);

            var (code, _, err) = _game.Run(TimeSpan.FromSeconds(60), "--headless");
            Assert.Equal(4, code);
            Assert.Contains("already running", err);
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
            if (!first.HasExited) first.Kill(entireProcessTree: true);
        }
    }
}
