using System.Globalization;
using CocoaWorks.Engine;

namespace CocoaWorks.Game.Timing;

/// <summary>
/// A countdown measured against the world clock, so it also runs while the game is closed.
/// <see cref="Update"/> takes off the whole seconds that passed since the last update; a clock
/// that goes backwards adds nothing. The callback runs once, when the countdown reaches 0.
/// </summary>
public sealed class GameTimer
{
    /// <summary>Called once when the countdown reaches 0.</summary>
    public Action? OverCallBack;

    private long _duration;
    private long _currentTime;
    private long _tempTime;
    private long _cha;
    private bool _isCompleted;

    // The last text made, so a page that shows the countdown every frame formats once a second.
    private long _shownSeconds = long.MinValue;
    private string _shownText = "";

    public GameTimer(long seconds, Action? callback = null)
    {
        OverCallBack = callback;
        Reset(seconds);
    }

    /// <summary>Starts again from now with <paramref name="seconds"/> left, keeping the callback.</summary>
    public void Reset(long seconds)
    {
        _currentTime = From1970Timestamp();
        _tempTime = _currentTime;
        _cha = 0;
        _duration = seconds;
        _isCompleted = false;
    }

    /// <summary>Seconds left, never below 0. Setting it (a development shortcut) takes effect at the next update.</summary>
    public long Duration
    {
        get => _duration > 0 ? _duration : 0;
        set => _duration = value;
    }

    public bool IsCompleted => _isCompleted;

    /// <summary>The world-clock second read by the last update, and the seconds it took off.</summary>
    public long LastReadTime => _tempTime;
    public long LastElapsed => _cha;

    public void Update()
    {
        if (_isCompleted) return;
        var t = From1970Timestamp();
        _tempTime = t;
        _cha = t - _currentTime;
        if (_cha > 0)
        {
            _duration -= _cha;
            _currentTime = t;
        }
        if (_duration > 0) return;
        _duration = 0;
        _isCompleted = true;
        var callback = OverCallBack;
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Debug.LogError($"[GameTimer] the end-of-countdown call failed: {e}"); }
    }

    /// <summary>The time left as hours:minutes:seconds.</summary>
    public string GetTimeString()
    {
        var seconds = Duration;
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _shownText = FormatTime(seconds);
        }
        return _shownText;
    }

    /// <summary>"hh:mm:ss" with at least two digits each (hours may have more); "00:00:00" for 0 or less.</summary>
    public static string FormatTime(long seconds)
    {
        if (seconds <= 0) return "00:00:00";
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", seconds / 3600, seconds % 3600 / 60, seconds % 60);
    }

    /// <summary>Minutes within the hour and seconds, "mm:ss" (whole hours are dropped); "00 : 00" for 0 or less.</summary>
    public static string FormatTime2(long seconds)
    {
        if (seconds <= 0) return NoTime;
        Span<char> text = stackalloc char[NoTime.Length];
        return new string(text[..FormatTime2(seconds, text)]);
    }

    private const string NoTime = "00 : 00";

    /// <summary><see cref="FormatTime2(long)"/> into <paramref name="into"/> (7 characters); returns the length. Makes no string, for labels redrawn every second.</summary>
    public static int FormatTime2(long seconds, Span<char> into)
    {
        if (seconds <= 0)
        {
            NoTime.CopyTo(into);
            return NoTime.Length;
        }
        var minutes = (int)(seconds % 3600 / 60);
        var rest = (int)(seconds % 60);
        into[0] = (char)('0' + minutes / 10);
        into[1] = (char)('0' + minutes % 10);
        into[2] = ':';
        into[3] = (char)('0' + rest / 10);
        into[4] = (char)('0' + rest % 10);
        return 5;
    }

    /// <summary>Now, in seconds since 1970 of the world clock.</summary>
    public static long From1970Timestamp() => TimeHooks.ReadNow();

    /// <summary>Today's date of the world clock, "yyyy-MM-dd".</summary>
    public static string GetTodayDateString() => TimeHooks.ReadToday();

    /// <summary>Now plus one day less a second.</summary>
    public static long GetNextDay() => From1970Timestamp() + 86399;
}
