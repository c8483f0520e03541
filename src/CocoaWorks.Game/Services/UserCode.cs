using System.Security.Cryptography;
using System.Text;
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Services;

/// <summary>
/// The install's user code: 128 random bits as 32 lowercase hex digits, created on the first
/// launch and kept in a file in the data folder, so every later launch logs in to the same server
/// account. It is the account's only credential, so it is unguessable, written owner-only, and
/// never logged.
/// </summary>
public static class UserCode
{
    public const string FileName = "usercode";

    /// <summary>Shortest and longest code accepted from the file (anything else is not ours).</summary>
    public const int MinLength = 16;
    public const int MaxLength = 128;

    /// <summary>A new random code.</summary>
    public static string Create() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>Whether a text read from the file can serve as a code: letters, digits, '-' and '_'.</summary>
    public static bool IsValid(string? code)
    {
        if (code == null || code.Length < MinLength || code.Length > MaxLength) return false;
        foreach (var c in code)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }

    /// <summary>
    /// Reads the code from the folder, creating it on first use. Returns empty when the file exists
    /// but cannot be read (the caller asks again later rather than replacing someone's account). When
    /// a new code cannot be stored, it is still returned for this run, with an error logged.
    /// </summary>
    public static string LoadOrCreate(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path, Encoding.UTF8).Trim();
                if (IsValid(text)) return text;
                // Not a code we wrote: keep it aside for inspection and start a new account.
                var aside = path + ".bad";
                File.Move(path, aside, overwrite: true);
                Debug.LogWarning("[NativeLayer] the user code file was damaged; moved it aside and created a new code");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[NativeLayer] cannot read the user code file: {e.Message}");
            return "";
        }

        var code = Create();
        try
        {
            Directory.CreateDirectory(folder);
            var temp = path + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var fs = new FileStream(temp, options))
            {
                fs.Write(Encoding.UTF8.GetBytes(code));
                fs.Flush(flushToDisk: true);
            }
            try
            {
                // Never replace a code another instance stored meanwhile.
                File.Move(temp, path, overwrite: false);
            }
            catch (IOException) when (File.Exists(path))
            {
                File.Delete(temp);
                var stored = File.ReadAllText(path, Encoding.UTF8).Trim();
                if (IsValid(stored)) return stored;
                throw;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[NativeLayer] cannot store the user code, this run uses a code that will not be kept: {e.Message}");
        }
        return code;
    }
}
