using System.Numerics;

namespace CocoaWorks.Engine.Input;

/// <summary>
/// An input source driven by a queue of steps, for tests and demos. Each queued frame is applied
/// by one <see cref="Poll"/> (one engine frame); when the queue is empty the state stays as the
/// last step left it. Coordinates are window pixels, origin top-left, y down. The calls chain:
/// <c>src.Click(100, 200).Wait(2).Drag(a, b, 10)</c>.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private struct FrameStep
    {
        public bool setPosition;
        public Vector2 position;
        public sbyte primary;   // -1 unchanged, 0 up, 1 down
        public sbyte secondary;
        public Vector2 wheel;
        public KeyCode keyDown, keyUp;
        public string? text;
    }

    private readonly Queue<FrameStep> _queue = new();
    private readonly HashSet<KeyCode> _keys = new();
    private Vector2 _position = new(-1f, -1f);
    private bool _primary, _secondary;
    private Vector2 _wheel;
    private string _text = "";

    /// <summary>A source for a window of the given size (it is applied to <see cref="Screen"/> each frame).</summary>
    public ScriptedInputSource(float width = 1080f, float height = 1920f) => windowSize = new Vector2(width, height);

    /// <summary>Frames still queued.</summary>
    public int pendingFrames => _queue.Count;

    /// <summary>True when every queued step has been applied.</summary>
    public bool isIdle => _queue.Count == 0;

    public Vector2 windowSize { get; set; }
    public Vector2 pointerPosition => _position;
    public bool primaryDown => _primary;
    public bool secondaryDown => _secondary;
    public Vector2 wheelDelta => _wheel;
    public string typedText => _text;
    public bool IsKeyDown(KeyCode key) => _keys.Contains(key);

    public void Poll()
    {
        _wheel = Vector2.Zero;
        _text = "";
        if (_queue.Count == 0) return;
        var s = _queue.Dequeue();
        if (s.setPosition) _position = s.position;
        if (s.primary >= 0) _primary = s.primary == 1;
        if (s.secondary >= 0) _secondary = s.secondary == 1;
        _wheel = s.wheel;
        if (s.keyDown != KeyCode.None) _keys.Add(s.keyDown);
        if (s.keyUp != KeyCode.None) _keys.Remove(s.keyUp);
        if (s.text != null) _text = s.text;
    }

    private static FrameStep Blank() => new() { primary = -1, secondary = -1 };

    private ScriptedInputSource Push(FrameStep s)
    {
        _queue.Enqueue(s);
        return this;
    }

    /// <summary>Drops every queued step and releases everything.</summary>
    public ScriptedInputSource Reset()
    {
        _queue.Clear();
        _keys.Clear();
        _primary = _secondary = false;
        _wheel = Vector2.Zero;
        _text = "";
        return this;
    }

    /// <summary>Sets the pointer position at once (outside the queue).</summary>
    public void SetPointer(float x, float y) => _position = new Vector2(x, y);

    /// <summary>One frame: the pointer moves to (x, y).</summary>
    public ScriptedInputSource Move(float x, float y)
    {
        var s = Blank();
        s.setPosition = true;
        s.position = new Vector2(x, y);
        return Push(s);
    }

    /// <summary>One frame: a button goes down (0 primary, 1 secondary).</summary>
    public ScriptedInputSource Press(int button = 0)
    {
        var s = Blank();
        if (button == 0) s.primary = 1; else s.secondary = 1;
        return Push(s);
    }

    /// <summary>One frame: a button goes up.</summary>
    public ScriptedInputSource Release(int button = 0)
    {
        var s = Blank();
        if (button == 0) s.primary = 0; else s.secondary = 0;
        return Push(s);
    }

    /// <summary>Two frames: move to (x, y) and press, then release there.</summary>
    public ScriptedInputSource Click(float x, float y, int button = 0)
    {
        var s = Blank();
        s.setPosition = true;
        s.position = new Vector2(x, y);
        if (button == 0) s.primary = 1; else s.secondary = 1;
        Push(s);
        return Release(button);
    }

    public ScriptedInputSource Click(Vector2 p, int button = 0) => Click(p.X, p.Y, button);

    /// <summary>Press at (x, y), hold for <paramref name="frames"/> frames, release.</summary>
    public ScriptedInputSource Hold(float x, float y, int frames)
    {
        var s = Blank();
        s.setPosition = true;
        s.position = new Vector2(x, y);
        s.primary = 1;
        Push(s);
        Wait(frames);
        return Release();
    }

    /// <summary>
    /// Press at <paramref name="from"/> (one frame), move in <paramref name="frames"/> equal steps to
    /// <paramref name="to"/> (one frame each), then release at <paramref name="to"/> (one frame).
    /// </summary>
    public ScriptedInputSource Drag(Vector2 from, Vector2 to, int frames, bool release = true)
    {
        if (frames < 1) frames = 1;
        var s = Blank();
        s.setPosition = true;
        s.position = from;
        s.primary = 1;
        Push(s);
        for (var i = 1; i <= frames; i++)
        {
            var m = Blank();
            m.setPosition = true;
            m.position = Vector2.Lerp(from, to, i / (float)frames);
            Push(m);
        }
        return release ? Release() : this;
    }

    /// <summary>One frame of wheel movement (y positive scrolls up / zooms in).</summary>
    public ScriptedInputSource Wheel(float dy, float dx = 0f)
    {
        var s = Blank();
        s.wheel = new Vector2(dx, dy);
        return Push(s);
    }

    /// <summary>Two frames: the key goes down, then up.</summary>
    public ScriptedInputSource KeyPress(KeyCode key)
    {
        KeyDown(key);
        return KeyUp(key);
    }

    public ScriptedInputSource KeyDown(KeyCode key)
    {
        var s = Blank();
        s.keyDown = key;
        return Push(s);
    }

    public ScriptedInputSource KeyUp(KeyCode key)
    {
        var s = Blank();
        s.keyUp = key;
        return Push(s);
    }

    /// <summary>One frame in which <paramref name="text"/> was typed.</summary>
    public ScriptedInputSource Type(string text)
    {
        var s = Blank();
        s.text = text ?? "";
        return Push(s);
    }

    /// <summary>Frames in which nothing changes.</summary>
    public ScriptedInputSource Wait(int frames)
    {
        for (var i = 0; i < frames; i++) Push(Blank());
        return this;
    }
}
