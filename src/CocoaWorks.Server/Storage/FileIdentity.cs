using System.Runtime.InteropServices;

namespace CocoaWorks.Server.Storage;

/// <summary>
/// Which file a path names now: device and inode, read with stat(2) on Linux. A file replaced
/// or deleted and recreated under the same name gets another identity; elsewhere, or when the
/// path cannot be read, the identity is unknown and callers fall back to opening the path.
/// </summary>
internal readonly record struct FileIdentity(ulong Device, ulong Inode, bool Known)
{
    // glibc's struct stat on x86-64 and on AArch64 both begin with the device and the inode (8 bytes
    // each); the whole struct is 144 and 128 bytes there, so 256 bytes hold either.
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct StatBuffer
    {
        public ulong Device;
        public ulong Inode;
    }

    [DllImport("libc", EntryPoint = "stat", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out StatBuffer buffer);

    private static readonly bool Supported = OperatingSystem.IsLinux() &&
        RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

    public static FileIdentity Of(string path)
    {
        if (!Supported) return default;
        try
        {
            return Stat(path, out var b) == 0 ? new FileIdentity(b.Device, b.Inode, true) : default;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return default;
        }
    }
}
