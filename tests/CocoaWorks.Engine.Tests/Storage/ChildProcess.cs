using System.Diagnostics;
using CocoaWorks.Engine.Storage;

namespace CocoaWorks.Engine.Tests.Storage;

/// <summary>
/// The test assembly's entry point, so a test can run part of itself in a separate process and
/// kill that process hard. The test runner does not use it.
/// </summary>
public static class ChildProcess
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "kv-writer") return RunWriter(args[1]);
        return 0;
    }

    /// <summary>Starts this assembly with the given arguments, standard output redirected.</summary>
    public static Process Start(params string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the child process");
    }

    // Writes three related keys per flush and reports each flushed step on standard output, until killed.
    private static int RunWriter(string path)
    {
        using var store = new SqliteKeyValueStore(path, checkpointEveryCommits: 50, checkpointInterval: TimeSpan.FromMilliseconds(20));
        for (var i = 1; ; i++)
        {
            store.SetInt("step", i);
            store.SetFloat("half", i * 0.5f);
            store.SetString("text", "step " + i);
            store.Flush();
            Console.Out.WriteLine(i);
            // Unflushed writes may or may not survive the kill; the test does not rely on them.
            store.SetInt("unflushed", i);
        }
    }
}
