using System.Globalization;
using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Input;
using CocoaWorks.Engine.Raylib;

namespace CocoaWorks;

/// <summary>
/// Replays input from a file for end-to-end tests, on top of the real window input. Lines:
/// "at SECONDS click X Y", "at SECONDS down X Y", "at SECONDS up X Y", "at SECONDS move X Y",
/// "at SECONDS key NAME", "at SECONDS wheel DY", "at SECONDS screenshot FILE", "at SECONDS quit".
/// Coordinates are window pixels, origin top-left. '#' starts a comment.
/// </summary>
internal sealed class InputScript : IInputSource
{
    private readonly IInputSource _real;
    private readonly RaylibWindow _window;
    private readonly List<(double At, string Verb, string[] Args)> _steps;
    private int _next;
    private Vector2 _pointer;
    private bool _down;
    private bool _scripted;
    private Vector2 _wheel;
    private KeyCode _key;
    private int _releaseFrame = -1;

    private InputScript(IInputSource real, RaylibWindow window, List<(double, string, string[])> steps)
    {
        _real = real;
        _window = window;
        _steps = steps;
    }

    public static bool Attach(RaylibWindow window, string path)
    {
        List<(double, string, string[])> steps;
        try { steps = ParseFile(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine($"CocoaWorks: input script '{path}': {e.Message}");
            return false;
        }
        CocoaWorks.Engine.Input.Input.source = new InputScript(window.InputSource, window, steps);
        return true;
    }

    public static List<(double, string, string[])> ParseFile(string path)
    {
        var steps = new List<(double, string, string[])>();
        var n = 0;
        foreach (var raw in File.ReadAllLines(path))
        {
            n++;
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3 || parts[0] != "at" || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var at))
                throw new FormatException($"line {n}: expected 'at SECONDS VERB ...'");
            var verb = parts[2];
            var args = parts[3..];
            var wantXY = verb is "click" or "down" or "up" or "move";
            if (wantXY && (args.Length != 2 || !float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out _) || !float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
                throw new FormatException($"line {n}: {verb} needs X Y");
            if (!wantXY && verb is not ("key" or "wheel" or "screenshot" or "quit"))
                throw new FormatException($"line {n}: unknown verb '{verb}'");
            steps.Add((at, verb, args));
        }
        steps.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return steps;
    }

    public void Poll()
    {
        _real.Poll();
        _wheel = Vector2.Zero;
        _key = KeyCode.None;
        if (_releaseFrame >= 0 && Time.frameCount >= _releaseFrame)
        {
            _down = false;
            _releaseFrame = -1;
        }
        var now = Time.realtimeSinceStartupAsDouble;
        while (_next < _steps.Count && _steps[_next].At <= now)
        {
            var (_, verb, args) = _steps[_next++];
            _scripted = true;
            switch (verb)
            {
                case "move": _pointer = XY(args); break;
                case "down": _pointer = XY(args); _down = true; break;
                case "up": _pointer = XY(args); _down = false; break;
                case "click":
                    // Held for a few frames: one-frame presses are easy to miss.
                    _pointer = XY(args);
                    _down = true;
                    _releaseFrame = Time.frameCount + 3;
                    return;
                case "wheel": _wheel = new Vector2(0, float.Parse(args[0], CultureInfo.InvariantCulture)); break;
                case "key": _key = Enum.TryParse<KeyCode>(args.Length > 0 ? args[0] : "", true, out var k) ? k : KeyCode.None; break;
                case "screenshot": if (args.Length > 0) _window.RequestScreenshot(args[0]); break;
                case "quit": EngineHost.Current.RequestQuit(); break;
            }
        }
    }

    private static Vector2 XY(string[] a) =>
        new(float.Parse(a[0], CultureInfo.InvariantCulture), float.Parse(a[1], CultureInfo.InvariantCulture));

    public Vector2 pointerPosition => _scripted ? _pointer : _real.pointerPosition;
    public bool primaryDown => _scripted ? _down : _real.primaryDown;
    public bool secondaryDown => _real.secondaryDown;
    public Vector2 wheelDelta => _wheel + _real.wheelDelta;
    public bool IsKeyDown(KeyCode key) => key == _key || _real.IsKeyDown(key);
    public string typedText => _real.typedText;
    public Vector2 windowSize => _real.windowSize;
}
