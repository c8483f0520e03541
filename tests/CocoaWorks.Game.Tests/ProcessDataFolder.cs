using System.Runtime.CompilerServices;
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Tests;

/// <summary>
/// The engine's default data folder is one shared temp folder; a save file another test run left
/// there leaks into fixtures that never set their own. Each test process gets its own folder.
/// </summary>
internal static class ProcessDataFolder
{
    [ModuleInitializer]
    internal static void Init()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cocoaworks-tests-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        Application.persistentDataPath = dir;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
    }
}
