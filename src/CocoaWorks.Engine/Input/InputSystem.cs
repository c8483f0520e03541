using System.Numerics;

namespace CocoaWorks.Engine.Input;

/// <summary>
/// Samples the input source once at the very start of each frame and derives the per-frame
/// edges (pressed this frame, released this frame), the wheel and the emulated touches that
/// the static <see cref="Input"/> front reports. Positions are screen pixels, origin top-left,
/// y down (the engine's screen convention, shared with cameras and the UI). The source's window
/// size is handed to <see cref="Screen"/> each frame.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    /// <summary>Runs before every other system (the UI event system reads what this produces).</summary>
    public const int SystemOrder = -1000;

    private static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>();
    private static readonly int KeySlots = MaxKey() + 1;

    private IInputSource _source = new NullInputSource();
    private readonly bool[] _keys = new bool[KeySlots];
    private readonly bool[] _keysPrev = new bool[KeySlots];
    private readonly bool[] _buttons = new bool[2];
    private readonly bool[] _buttonsPrev = new bool[2];
    private readonly Touch[] _touches = new Touch[2];
    private int _touchCount;
    private Vector2 _mouse = new(-1f, -1f);
    private Vector2 _mousePrev = new(-1f, -1f);
    private Vector2 _wheel;
    private string _typed = "";
    private bool _anyKeyDown;

    // Wheel-driven pinch: two fingers that spread (wheel up) or close (wheel down).
    private bool _pinchActive;
    private bool _pinchEnding;
    private float _pinchSeparation;
    private float _pinchPending;
    private int _pinchIdle;
    private Vector2 _pinchCenter;
    private float _pinchPrevSeparation;

    public override int Order => SystemOrder;

    /// <summary>The device being read. Setting null restores the null source.</summary>
    public IInputSource source
    {
        get => _source;
        set
        {
            _source = value ?? new NullInputSource();
            ApplyWindowSize();
        }
    }

    /// <summary>Distance between the two emulated pinch fingers when a wheel pinch begins (pixels).</summary>
    public float pinchStartSeparation { get; set; } = 200f;

    /// <summary>How much one wheel unit changes the pinch separation (0.1 = 10 % wider per notch up).</summary>
    public float pinchPerWheelUnit { get; set; } = 0.1f;

    /// <summary>Frames without wheel movement after which the emulated pinch ends.</summary>
    public int pinchIdleFrames { get; set; } = 3;

    public Vector2 screenSize => Screen.size;
    public Vector2 mousePosition => _mouse;
    public Vector2 mouseDelta => _mouse - _mousePrev;
    public Vector2 wheelDelta => _wheel;
    public string typedText => _typed;
    public int touchCount => _touchCount;
    public bool anyKeyDown => _anyKeyDown;

    public bool GetButton(int button) => button is 0 or 1 && _buttons[button];
    public bool GetButtonDown(int button) => button is 0 or 1 && _buttons[button] && !_buttonsPrev[button];
    public bool GetButtonUp(int button) => button is 0 or 1 && !_buttons[button] && _buttonsPrev[button];

    public bool GetKey(KeyCode key) => Slot(key) is var i && i > 0 && _keys[i];
    public bool GetKeyDown(KeyCode key) => Slot(key) is var i && i > 0 && _keys[i] && !_keysPrev[i];
    public bool GetKeyUp(KeyCode key) => Slot(key) is var i && i > 0 && !_keys[i] && _keysPrev[i];

    public bool anyKey
    {
        get
        {
            for (var i = 1; i < KeySlots; i++) if (_keys[i]) return true;
            return _buttons[0] || _buttons[1];
        }
    }

    /// <summary>Touch <paramref name="index"/> of this frame; a default touch when out of range.</summary>
    public Touch GetTouch(int index) => index >= 0 && index < _touchCount ? _touches[index] : default;

    public override void EarlyUpdate() => Sample();

    /// <summary>Reads the source for a new frame. Called by the host at the start of each frame.</summary>
    public void Sample()
    {
        try { _source.Poll(); }
        catch (Exception e) { Debug.LogError($"[InputSystem] input source failed: {e.Message}"); }

        ApplyWindowSize();
        _mousePrev = _mouse;
        var raw = _source.pointerPosition;
        _mouse = float.IsFinite(raw.X) && float.IsFinite(raw.Y) ? raw : _mousePrev;

        _buttonsPrev[0] = _buttons[0];
        _buttonsPrev[1] = _buttons[1];
        _buttons[0] = _source.primaryDown;
        _buttons[1] = _source.secondaryDown;

        var w = _source.wheelDelta;
        _wheel = float.IsFinite(w.X) && float.IsFinite(w.Y) ? w : Vector2.Zero;
        _typed = _source.typedText ?? "";

        _anyKeyDown = false;
        Array.Copy(_keys, _keysPrev, KeySlots);
        for (var i = 0; i < AllKeys.Length; i++)
        {
            var k = AllKeys[i];
            if (k == KeyCode.None) continue;
            var down = _source.IsKeyDown(k);
            _keys[(int)k] = down;
            if (down && !_keysPrev[(int)k]) _anyKeyDown = true;
        }
        if (GetButtonDown(0) || GetButtonDown(1)) _anyKeyDown = true;

        UpdateTouches();
    }

    private void UpdateTouches()
    {
        var dt = Time.unscaledDeltaTime;
        if (_wheel.Y != 0f || _pinchActive)
        {
            if (UpdatePinch(dt)) return;
        }

        // One finger follows the primary button: down, held, and the frame it lifts.
        var down = _buttons[0];
        var was = _buttonsPrev[0];
        if (!down && !was)
        {
            _touchCount = 0;
            return;
        }
        ref var t = ref _touches[0];
        t.fingerId = 0;
        t.deltaTime = dt;
        t.tapCount = 1;
        t.deltaPosition = down && !was ? Vector2.Zero : _mouse - _mousePrev;
        t.position = _mouse;
        t.rawPosition = _mouse;
        t.phase = down && !was ? TouchPhase.Began
            : !down ? TouchPhase.Ended
            : t.deltaPosition != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        _touchCount = 1;
    }

    /// <summary>Advances the wheel pinch; true while it owns the touches this frame.</summary>
    private bool UpdatePinch(float dt)
    {
        TouchPhase phase;
        if (!_pinchActive)
        {
            if (_wheel.Y == 0f) return false;
            _pinchActive = true;
            _pinchEnding = false;
            _pinchCenter = _mouse;
            _pinchSeparation = _pinchPrevSeparation = MathF.Max(pinchStartSeparation, 2f);
            _pinchPending = _wheel.Y;
            _pinchIdle = 0;
            phase = TouchPhase.Began;
        }
        else if (_pinchEnding)
        {
            _pinchActive = false;
            _pinchEnding = false;
            _touchCount = 0;
            return _wheel.Y != 0f && UpdatePinch(dt);
        }
        else
        {
            _pinchPending += _wheel.Y;
            _pinchPrevSeparation = _pinchSeparation;
            if (_pinchPending != 0f)
            {
                var f = Mathf.Clamp(1f + pinchPerWheelUnit * _pinchPending, 0.2f, 5f);
                _pinchSeparation = Mathf.Clamp(_pinchSeparation * f, 2f, 100000f);
                _pinchPending = 0f;
                _pinchIdle = 0;
                phase = TouchPhase.Moved;
            }
            else if (++_pinchIdle >= pinchIdleFrames)
            {
                _pinchEnding = true;
                phase = TouchPhase.Ended;
            }
            else phase = TouchPhase.Stationary;
        }

        var half = _pinchSeparation * 0.5f;
        var prevHalf = _pinchPrevSeparation * 0.5f;
        for (var i = 0; i < 2; i++)
        {
            var sign = i == 0 ? -1f : 1f;
            ref var t = ref _touches[i];
            t.fingerId = i;
            t.deltaTime = dt;
            t.tapCount = 1;
            t.phase = phase;
            t.position = _pinchCenter + new Vector2(sign * half, 0f);
            t.rawPosition = t.position;
            t.deltaPosition = phase == TouchPhase.Began ? Vector2.Zero : new Vector2(sign * (half - prevHalf), 0f);
        }
        _touchCount = 2;
        return true;
    }

    private void ApplyWindowSize()
    {
        Vector2 s;
        try { s = _source.windowSize; }
        catch (Exception e)
        {
            Debug.LogError($"[InputSystem] input source failed: {e.Message}");
            return;
        }
        // A bad size (minimised window, broken source) keeps the last good one.
        if (!float.IsFinite(s.X) || !float.IsFinite(s.Y) || s.X < 1f || s.Y < 1f || s.X > 100000f || s.Y > 100000f) return;
        Screen.SetSize((int)s.X, (int)s.Y);
    }

    private static int Slot(KeyCode key) => (int)key > 0 && (int)key < KeySlots ? (int)key : 0;

    private static int MaxKey()
    {
        var max = 0;
        foreach (var k in Enum.GetValues<KeyCode>()) max = Math.Max(max, (int)k);
        return max;
    }
}
