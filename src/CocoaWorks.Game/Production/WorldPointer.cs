using System.Numerics;

namespace CocoaWorks.Game.Production;

/// <summary>
/// The pointer as world input sees it this frame: one press (mouse button or first finger),
/// the number of fingers down, their positions and the wheel. Screen pixels, origin top-left,
/// y down. <see cref="Poll"/> is called once at the start of the camera's frame.
/// </summary>
public interface IWorldPointer
{
    void Poll();

    /// <summary>Fingers down (a held mouse button counts as one).</summary>
    int touchCount { get; }

    /// <summary>The press went down this frame.</summary>
    bool pressedThisFrame { get; }

    /// <summary>The press is held.</summary>
    bool held { get; }

    /// <summary>The press was let go this frame.</summary>
    bool releasedThisFrame { get; }

    Vector2 position { get; }

    Vector2 TouchPosition(int index);

    /// <summary>The finger went down this frame.</summary>
    bool TouchBegan(int index);

    /// <summary>Wheel steps this frame; positive zooms in.</summary>
    float wheel { get; }
}

/// <summary>No pointer at all (a headless run without scripted input).</summary>
public sealed class NoPointer : IWorldPointer
{
    public static readonly NoPointer Instance = new();

    public void Poll() { }
    public int touchCount => 0;
    public bool pressedThisFrame => false;
    public bool held => false;
    public bool releasedThisFrame => false;
    public Vector2 position => new(-1f, -1f);
    public Vector2 TouchPosition(int index) => new(-1f, -1f);
    public bool TouchBegan(int index) => false;
    public float wheel => 0f;
}

/// <summary>
/// A pointer driven by code (tests, demos): press, move, release and pinch take effect on the
/// next frame, and the one-frame flags clear on the frame after.
/// </summary>
public sealed class ScriptedPointer : IWorldPointer
{
    private bool _down, _nextDown;
    private bool _pressed, _released;
    private Vector2 _pos, _nextPos;
    private int _touches, _nextTouches;
    private Vector2 _second, _nextSecond;
    private bool _secondBegan;
    private float _wheel, _nextWheel;

    public void Press(Vector2 at)
    {
        _nextDown = true;
        _nextPos = at;
        _nextTouches = Math.Max(1, _nextTouches);
    }

    public void MoveTo(Vector2 at) => _nextPos = at;

    public void Release()
    {
        _nextDown = false;
        _nextTouches = 0;
    }

    /// <summary>Puts a second finger down at <paramref name="at"/> (a pinch with the first).</summary>
    public void SecondFinger(Vector2 at)
    {
        _nextTouches = 2;
        _nextSecond = at;
    }

    public void LiftSecondFinger() => _nextTouches = _nextDown ? 1 : 0;

    public void Wheel(float steps) => _nextWheel += steps;

    public void Poll()
    {
        _pressed = _nextDown && !_down;
        _released = !_nextDown && _down;
        _down = _nextDown;
        _pos = _nextPos;
        _secondBegan = _nextTouches >= 2 && _touches < 2;
        _touches = _nextTouches;
        _second = _nextSecond;
        _wheel = _nextWheel;
        _nextWheel = 0f;
    }

    public int touchCount => _touches;
    public bool pressedThisFrame => _pressed;
    public bool held => _down;
    public bool releasedThisFrame => _released;
    public Vector2 position => _pos;
    public Vector2 TouchPosition(int index) => index == 0 ? _pos : _second;
    public bool TouchBegan(int index) => index == 0 ? _pressed : _secondBegan;
    public float wheel => _wheel;
}

/// <summary>
/// The engine's input (mouse or touch; the wheel arrives as a two-finger pinch). The default
/// pointer of the world camera.
/// </summary>
public sealed class EngineInputPointer : IWorldPointer
{
    public static readonly EngineInputPointer Instance = new();

    public void Poll() { }
    public int touchCount => CocoaWorks.Engine.Input.Input.touchCount;
    public bool pressedThisFrame => CocoaWorks.Engine.Input.Input.GetMouseButtonDown(0);
    public bool held => CocoaWorks.Engine.Input.Input.GetMouseButton(0);
    public bool releasedThisFrame => CocoaWorks.Engine.Input.Input.GetMouseButtonUp(0);

    public Vector2 position
    {
        get
        {
            var p = CocoaWorks.Engine.Input.Input.mousePosition;
            return new Vector2(p.X, p.Y);
        }
    }

    public Vector2 TouchPosition(int index) => CocoaWorks.Engine.Input.Input.GetTouch(index).position;

    public bool TouchBegan(int index) => CocoaWorks.Engine.Input.Input.GetTouch(index).phase == CocoaWorks.Engine.Input.TouchPhase.Began;

    /// <summary>None: the engine turns the wheel into a pinch already.</summary>
    public float wheel => 0f;
}
