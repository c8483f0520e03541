using System.Diagnostics;
using System.Runtime.InteropServices;
using CocoaWorks.Engine;
using CocoaWorks.Game.Services;
using Debug = CocoaWorks.Engine.Debug;

namespace CocoaWorks;

/// <summary>
/// How the exe stops: SIGTERM (a logout, a service stop) and SIGINT (Ctrl+C) only ask the loop to
/// end, so that the final save and a short upload run before the process exits.
/// </summary>
internal static class Shutdown
{
    /// <summary>How long the last upload may take before the exit goes ahead without it.</summary>
    public const double UploadWaitSeconds = 2;

    /// <summary>Turns SIGTERM and SIGINT into a quit request for <paramref name="host"/> until disposed.</summary>
    public static IDisposable OnSignals(EngineHost host)
    {
        var registrations = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    if (!host.QuitRequested) Debug.Log($"[Boot] {context.Signal} received; saving and quitting");
                    host.RequestQuit();
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
        return new Registrations(registrations);
    }

    /// <summary>
    /// The app going away is the app going to the background: the save file is written and the upload
    /// started by the same handlers; then frames run (no game time) until the upload is answered or
    /// <see cref="UploadWaitSeconds"/> have passed.
    /// </summary>
    public static void FinalSave(EngineHost host)
    {
        try
        {
            host.SetPaused(true);
            if (!TovanGame.HasInstance) return;
            var client = TovanGame.Instance;
            var clock = Stopwatch.StartNew();
            while (client.UploadsSucceeded + client.UploadsFailed < client.UploadsSent && clock.Elapsed.TotalSeconds < UploadWaitSeconds)
            {
                host.Advance(0f);
                Thread.Sleep(5);
            }
            var settled = client.UploadsSucceeded + client.UploadsFailed >= client.UploadsSent;
            Debug.Log(settled ? "[Boot] final save written and uploaded" : "[Boot] final save written; the upload did not finish in time and goes at the next start");
        }
        catch (Exception e)
        {
            Debug.LogError($"[Boot] the final save failed: {e.Message}");
        }
    }

    private sealed class Registrations(List<PosixSignalRegistration> list) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in list) r.Dispose();
        }
    }
}

/// <summary>
/// One game per data folder: a second instance would open the same save store and embedded database
/// and truncate the first one's log. The lock is an exclusive open of "cocoaworks.lock", released by
/// the system when the process ends however it ends.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "cocoaworks.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>The lock, or null when another process holds it.</summary>
    public static DataFolderLock? TryTake(string dataDir)
    {
        try
        {
            var file = new FileStream(Path.Combine(dataDir, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            file.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            file.Write(pid);
            file.Flush();
            return new DataFolderLock(file);
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
