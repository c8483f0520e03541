using System.Numerics;

namespace CocoaWorks.Engine.Input;

/// <summary>
/// The game's view of input for the current frame, with the names game code expects. Screen
/// positions are pixels with the origin at the top-left and y down, as cameras take them
/// (<c>cam.ScreenPointToRay(Input.mousePosition)</c>). Touches are emulated: one finger
/// follows the primary mouse button, and the wheel drives a two-finger pinch, so gesture code
/// can be written touch-style and still work with a mouse.
/// </summary>
public static class Input
{
    private static InputSystem System => EngineHost.Current.GetOrAddSystem<InputSystem>();

    /// <summary>The device the current host reads (the backend sets its own; tests a scripted one).</summary>
    public static IInputSource source
    {
        get => System.source;
        set => System.source = value;
    }

    /// <summary>Pointer position in screen pixels (origin top-left, y down; z is 0).</summary>
    public static Vector3 mousePosition => new(System.mousePosition, 0f);

    /// <summary>Pointer movement since the previous frame.</summary>
    public static Vector2 mousePositionDelta => System.mouseDelta;

    /// <summary>Wheel movement this frame (y positive = up).</summary>
    public static Vector2 mouseScrollDelta => System.wheelDelta;

    public static bool mousePresent => true;
    public static bool touchSupported => false;

    /// <summary>0 = primary (left), 1 = secondary (right).</summary>
    public static bool GetMouseButton(int button) => System.GetButton(button);
    public static bool GetMouseButtonDown(int button) => System.GetButtonDown(button);
    public static bool GetMouseButtonUp(int button) => System.GetButtonUp(button);

    public static bool GetKey(KeyCode key) => System.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => System.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => System.GetKeyUp(key);

    /// <summary>Any key or mouse button held.</summary>
    public static bool anyKey => System.anyKey;

    /// <summary>Any key or mouse button went down this frame.</summary>
    public static bool anyKeyDown => System.anyKeyDown;

    /// <summary>Characters typed this frame.</summary>
    public static string inputString => System.typedText;

    /// <summary>Emulated touches this frame: 1 while the primary button is held (and the frame it lifts), 2 during a wheel pinch.</summary>
    public static int touchCount => System.touchCount;

    public static Touch GetTouch(int index) => System.GetTouch(index);
}
