using System.Numerics;

namespace CocoaWorks.Engine.Input;

/// <summary>
/// Raw input of one frame, as the platform sees it. Coordinates are window pixels with the
/// origin at the top-left and y growing downwards (the engine's screen convention).
/// <see cref="InputSystem"/> calls <see cref="Poll"/> once at the start of every frame and then
/// reads the properties; the window size goes on to <see cref="Screen"/>.
/// </summary>
public interface IInputSource
{
    /// <summary>Samples the platform for this frame (scripted sources advance their queue here).</summary>
    void Poll();

    /// <summary>Pointer position in window pixels, origin top-left, y down.</summary>
    Vector2 pointerPosition { get; }

    /// <summary>Primary (left) button or finger is held.</summary>
    bool primaryDown { get; }

    /// <summary>Secondary (right) button is held.</summary>
    bool secondaryDown { get; }

    /// <summary>Wheel movement this frame: y positive away from the user (scroll up / zoom in), x sideways.</summary>
    Vector2 wheelDelta { get; }

    /// <summary>Whether the key is held this frame.</summary>
    bool IsKeyDown(KeyCode key);

    /// <summary>Characters typed this frame; empty (not null) when none.</summary>
    string typedText { get; }

    /// <summary>Window client size in pixels.</summary>
    Vector2 windowSize { get; }
}

/// <summary>No device: nothing pressed; the window keeps whatever size <see cref="Screen"/> has. The default of a headless host.</summary>
public sealed class NullInputSource : IInputSource
{

    public void Poll() { }
    public Vector2 pointerPosition => new(-1f, -1f);
    public bool primaryDown => false;
    public bool secondaryDown => false;
    public Vector2 wheelDelta => Vector2.Zero;
    public bool IsKeyDown(KeyCode key) => false;
    public string typedText => "";
    public Vector2 windowSize => Screen.size;
}
