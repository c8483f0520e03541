/*
 * Polls raylib for mouse, wheel, keys, typed text and window size, and keeps the results as a
 * snapshot for the engine to read. Poll refreshes the pointer properties, the key table and the
 * typed text together, so readers see one state until the next call. Key state passes through Map,
 * built once, which pairs engine key codes with raylib keys; a key with no pair there stays up.
 */
using System.Numerics;
using System.Text;
using CocoaWorks.Engine.Input;
using Raylib_cs;

namespace CocoaWorks.Engine.Raylib;

/// <summary>Mouse, wheel and keyboard of the window, sampled once a frame.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] Map = BuildMap();
    /// <summary>
    /// Indexed by the numeric value of KeyCode. Poll writes without a bounds check, so the value of
    /// each key in Map must be below this length.
    /// </summary>
    private readonly bool[] _down = new bool[Enum.GetValues<KeyCode>().Length + 1];
    private readonly StringBuilder _typed = new();
    private string _typedText = "";

    public Vector2 pointerPosition { get; private set; }
    public bool primaryDown { get; private set; }
    public bool secondaryDown { get; private set; }
    public Vector2 wheelDelta { get; private set; }
    public string typedText => _typedText;
    public Vector2 windowSize { get; private set; }

    public void Poll()
    {
        pointerPosition = Raylib_cs.Raylib.GetMousePosition();
        primaryDown = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        secondaryDown = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right);
        wheelDelta = Raylib_cs.Raylib.GetMouseWheelMoveV();
        windowSize = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        foreach (var (key, rl) in Map) _down[(int)key] = Raylib_cs.Raylib.IsKeyDown(rl);
        _typed.Clear();
        // GetCharPressed takes one code point off raylib's queue and returns 0 once it is empty,
        // so the loop collects several characters typed within one frame. A code point above
        // U+FFFF becomes two chars in the text.
        for (var c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
            _typed.Append(char.ConvertFromUtf32(c));
        _typedText = _typed.Length == 0 ? "" : _typed.ToString();
    }

    public bool IsKeyDown(KeyCode key) => (int)key < _down.Length && _down[(int)key];

    private static (KeyCode, KeyboardKey)[] BuildMap()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        // The three loops rely on both enums numbering these runs consecutively: i = 2 pairs C
        // with C, Alpha2 with Two and F3 with F3.
        for (var i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new[]
        {
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
        });
        return list.ToArray();
    }
}
