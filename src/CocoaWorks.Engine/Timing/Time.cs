namespace CocoaWorks.Engine;

/// <summary>The current host's clock, read by game code. Inside FixedUpdate, deltaTime is the fixed step.</summary>
public static class Time
{
    internal static float _deltaTime;
    internal static float _unscaledDeltaTime;
    internal static double _time;
    internal static double _unscaledTime;
    internal static double _fixedTime;
    internal static double _realtime;
    internal static int _frameCount;
    internal static bool _inFixedTimeStep;
    /// <summary>
    /// While the frame hands out something that happened part-way through it (a tween that ended,
    /// a call that fell due), how long before the frame's time that was: the clock reads that moment,
    /// so what the event starts (the next tween, the next call) starts from it and no time is lost.
    /// </summary>
    internal static double _late;
    private static float _timeScale = 1f;

    public static float deltaTime => _inFixedTimeStep ? fixedDeltaTime : _deltaTime;
    public static float unscaledDeltaTime => _inFixedTimeStep ? fixedDeltaTime : _unscaledDeltaTime;
    public static float time => (float)timeAsDouble;
    /// <summary>Game time now: the frame's, the physics step's, or the moment a late event happened (see <see cref="lateness"/>).</summary>
    public static double timeAsDouble => (_inFixedTimeStep ? _fixedTime : _time) - _late;
    /// <summary>How far the clock reads behind the frame's time: above 0 only while a tween's end or a scheduled call that fell due part-way through the frame is handled.</summary>
    public static double lateness => _late;
    public static float unscaledTime => (float)_unscaledTime;
    public static float fixedTime => (float)_fixedTime;
    /// <summary>Seconds since the host started: wall-clock when driven by a real clock, the sum of steps when driven by hand.</summary>
    public static float realtimeSinceStartup => (float)_realtime;
    public static double realtimeSinceStartupAsDouble => _realtime;
    public static int frameCount => _frameCount;
    public static bool inFixedTimeStep => _inFixedTimeStep;

    /// <summary>The physics step, 0.02 s.</summary>
    public static float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame the game will simulate; a longer real frame is clamped to this.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : _timeScale;
    }

    /// <summary>
    /// Until the returned scope ends, the clock reads <paramref name="seconds"/> before the frame's
    /// time: a rule that runs once a frame over the whole frame (a walk, a pick) handles the moment
    /// something of it ended, so the calls and tweens it starts count from that moment.
    /// </summary>
    public static LateScope Back(double seconds)
    {
        var scope = new LateScope(_late);
        if (double.IsFinite(seconds) && seconds > 0d) _late += seconds;
        return scope;
    }

    /// <summary>Puts the clock back to where <see cref="Back"/> found it.</summary>
    public readonly struct LateScope(double before) : IDisposable
    {
        public void Dispose() => _late = before;
    }

    internal static void Reset()
    {
        _deltaTime = _unscaledDeltaTime = 0f;
        _time = _unscaledTime = _fixedTime = _realtime = 0d;
        _frameCount = 0;
        _inFixedTimeStep = false;
        _late = 0d;
        _timeScale = 1f;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
    }
}

/// <summary>Facts about the running program that game code asks for.</summary>
public static class Application
{
    /// <summary>Frames per second the real-clock loop aims for; 0 or less means as fast as possible.</summary>
    public static int targetFrameRate { get; set; } = 60;

    /// <summary>Where the game keeps its files (the data folder).</summary>
    public static string persistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "CocoaWorks");

    public static string version { get; set; } = "1.0.0";

    public static bool isPlaying => EngineHost.HasCurrent;

    /// <summary>True when running with no window (tests, simulations).</summary>
    public static bool isHeadless { get; set; } = true;

    public static bool isFocused { get; internal set; } = true;

    public static string platform => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";

    public static bool isQuitRequested => EngineHost.HasCurrent && EngineHost.Current.QuitRequested;

    public static void Quit()
    {
        if (EngineHost.HasCurrent) EngineHost.Current.RequestQuit();
    }
}
