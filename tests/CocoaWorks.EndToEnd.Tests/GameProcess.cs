using System.Diagnostics;

namespace CocoaWorks.EndToEnd.Tests;

/// <summary>Runs the real exe in a fresh data folder and collects what it printed.</summary>
public sealed class GameProcess : IDisposable
{
    public string DataDir { get; } = Directory.CreateTempSubdirectory("cocoaworks-e2e-").FullName;

    public static string ExePath => Path.Combine(AppContext.BaseDirectory, "CocoaWorks.dll");

    /// <summary>Environment variables given to every run.</summary>
    public Dictionary<string, string> Environment { get; } = [];

    public (int ExitCode, string Stdout, string Stderr) Run(TimeSpan timeout, params string[] args)
    {
        using var p = Start(args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeout.TotalSeconds} s; stderr: {stderr.Result}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the exe on this data folder with its output redirected; the caller waits for it.</summary>
    public Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(ExePath);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(DataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in Environment) psi.Environment[name] = value;
        return Process.Start(psi)!;
    }

    public string PathIn(string name) => Path.Combine(DataDir, name);

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>A test that needs a display: skipped (not failed) where there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
            Skip = "no display (run under xvfb-run)";
    }
}
