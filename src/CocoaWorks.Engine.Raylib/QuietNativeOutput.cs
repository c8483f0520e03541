/*
 * Works on the file descriptor and not on Console.Error, so it also silences what native libraries
 * write themselves. The constructor saves a duplicate of the descriptor and puts /dev/null in its
 * place; Dispose reverses that, or does nothing when _saved is -1. The switch holds for the whole
 * process, so error output from other threads is lost meanwhile.
 */
using System.Runtime.InteropServices;

namespace CocoaWorks.Engine.Raylib;

/// <summary>
/// Points the process's standard error at /dev/null for a short native call and back again
/// (Linux and macOS; elsewhere, and if anything fails, it leaves the output as it is).
/// </summary>
internal sealed partial class QuietNativeOutput : IDisposable
{
    private const int StdErr = 2;
    private readonly int _saved = -1;

    private QuietNativeOutput()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return;
        try
        {
            Console.Error.Flush();
            // Flag 1 opens for writing only.
            var nul = open("/dev/null", 1);
            if (nul < 0) return;
            _saved = dup(StdErr);
            if (_saved >= 0 && dup2(nul, StdErr) < 0)
            {
                close(_saved);
                _saved = -1;
            }
            // Descriptor 2 now refers to /dev/null by itself, so this first handle is no longer
            // needed.
            close(nul);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _saved = -1;
        }
    }

    public static QuietNativeOutput Begin() => new();

    public void Dispose()
    {
        if (_saved < 0) return;
        try
        {
            dup2(_saved, StdErr);
            close(_saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);
}
