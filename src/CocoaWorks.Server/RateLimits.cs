using System.Globalization;

namespace CocoaWorks.Server;

/// <summary>
/// Fixed-window limits, counted where the caller is known:
/// logins per client address; save calls per authenticated player, with the client address as an
/// outer bound for all the players behind it; and calls that fail authentication per address on a
/// budget of their own, so one client sending junk never uses up the saves of its neighbours.
/// A refusal's Retry-After is what is really left of the window.
/// </summary>
internal sealed class RateLimits(ServerOptions options, TimeProvider clock)
{
    private readonly Windows _logins = new(clock, options.LoginPermitsPerWindow, options.RateLimitWindowSeconds);
    private readonly Windows _addressSaves = new(clock, options.SavePermitsPerWindow, options.RateLimitWindowSeconds);
    private readonly Windows _playerSaves = new(clock, options.PlayerSavePermitsPerWindow, options.RateLimitWindowSeconds);
    private readonly Windows _refused = new(clock, options.RefusedCallPermitsPerWindow, options.RateLimitWindowSeconds);

    /// <summary>Null when the call may go on, else the seconds to wait.</summary>
    public int? TakeLogin(string address) => options.RateLimitEnabled ? _logins.Take(address) : null;

    public int? TakeSave(int userId, string address)
    {
        if (!options.RateLimitEnabled) return null;
        return _playerSaves.Take(userId.ToString(CultureInfo.InvariantCulture)) ?? _addressSaves.Take(address);
    }

    public int? TakeRefused(string address) => options.RateLimitEnabled ? _refused.Take(address) : null;

    private sealed class Windows(TimeProvider clock, int permits, int windowSeconds)
    {
        private const int SweepAbove = 10_000;
        private readonly Dictionary<string, (DateTimeOffset Start, int Count)> _windows = new(StringComparer.Ordinal);
        private readonly TimeSpan _length = TimeSpan.FromSeconds(windowSeconds);

        public int? Take(string key)
        {
            var now = clock.GetUtcNow();
            lock (_windows)
            {
                if (_windows.Count > SweepAbove) Sweep(now);
                if (!_windows.TryGetValue(key, out var window) || now >= window.Start + _length) window = (now, 0);
                if (window.Count >= permits)
                {
                    _windows[key] = window;
                    return Math.Max(1, (int)Math.Ceiling((window.Start + _length - now).TotalSeconds));
                }
                _windows[key] = (window.Start, window.Count + 1);
                return null;
            }
        }

        private void Sweep(DateTimeOffset now)
        {
            foreach (var (key, window) in _windows.ToArray())
                if (now >= window.Start + _length) _windows.Remove(key);
        }
    }
}
