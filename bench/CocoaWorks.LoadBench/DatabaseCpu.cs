using System.Globalization;

namespace CocoaWorks.LoadBench;

/// <summary>
/// CPU time of a PostgreSQL cluster on this machine: the postmaster and its children (backends,
/// writers), read from /proc. A backend that ends within a phase takes its time with it, so a phase
/// is read while the pooled connections are open.
/// </summary>
internal static class DatabaseCpu
{
    public static TimeSpan Of(int postmaster)
    {
        var ticks = 0L;
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(folder), NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
            string stat;
            try { stat = File.ReadAllText(Path.Combine(folder, "stat")); }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            // Fields after the command's closing parenthesis: state, ppid, ... utime (12th), stime (13th).
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var parent = int.Parse(fields[1], CultureInfo.InvariantCulture);
            if (pid != postmaster && parent != postmaster) continue;
            ticks += long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        }
        // Linux counts in clock ticks of 1/100 s on every common configuration.
        return TimeSpan.FromSeconds(ticks / 100.0);
    }
}
