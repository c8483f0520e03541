/*
 * Checks how the static input front turns a source's raw state into per-frame answers: button and
 * key edges, pointer movement, typed text and emulated touches. A test queues steps on a scripted
 * source, and the host frames play them one by one while the test reads the front after each
 * frame. The front and Screen are static, so the constructor installs the source and Dispose
 * resets the window size.
 */
using System.Numerics;
using CocoaWorks.Engine.Input;
using InputFront = CocoaWorks.Engine.Input.Input;

namespace CocoaWorks.Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly ScriptedInputSource _src = new(1080, 1920);

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the source is set.
    /// </summary>
    public InputTests() => InputFront.source = _src;
    public void Dispose()
    {
        _host.Dispose();
        Screen.Reset();
    }

    /// <summary>
    /// One host frame plays one queued step, so tests count frames to know which step they are
    /// looking at.
    /// </summary>
    private void Frame() => _host.Advance(1f / 60f);

    /// <summary>
    /// Click is two steps, down then up, and Wait adds an idle one. On the release frame held is
    /// already false, so up and held do not overlap.
    /// </summary>
    [Fact]
    public void A_click_reports_down_and_up_for_exactly_one_frame_each()
    {
        _src.Click(100, 200).Wait(1);
        var seen = new List<(bool down, bool held, bool up)>();
        for (var i = 0; i < 3; i++)
        {
            Frame();
            seen.Add((InputFront.GetMouseButtonDown(0), InputFront.GetMouseButton(0), InputFront.GetMouseButtonUp(0)));
        }
        Assert.Equal(new[] { (true, true, false), (false, false, true), (false, false, false) }, seen);
        Assert.False(InputFront.GetMouseButtonDown(1));
    }

    /// <summary>
    /// Four steps for four frames. The second one tells held from down: the key is still pressed,
    /// but GetKeyDown and anyKeyDown have gone back to false.
    /// </summary>
    [Fact]
    public void A_key_press_reports_edges_once_and_any_key_down_only_on_the_edge()
    {
        _src.KeyDown(KeyCode.Escape).Wait(1).KeyUp(KeyCode.Escape).Wait(1);
        var seen = new List<(bool down, bool held, bool up, bool any)>();
        for (var i = 0; i < 4; i++)
        {
            Frame();
            seen.Add((InputFront.GetKeyDown(KeyCode.Escape), InputFront.GetKey(KeyCode.Escape), InputFront.GetKeyUp(KeyCode.Escape), InputFront.anyKeyDown));
        }
        Assert.Equal(new[]
        {
            (true, true, false, true),
            (false, true, false, false),
            (false, false, true, false),
            (false, false, false, false),
        }, seen);
        Assert.False(InputFront.GetKey(KeyCode.Space));
    }

    /// <summary>
    /// The delta is the new position less the last frame's: (130 - 100, 180 - 200) = (30, -20). The
    /// window size is set directly, not queued, and Screen shows it after the next frame.
    /// </summary>
    [Fact]
    public void Pointer_positions_and_the_window_size_come_from_the_source()
    {
        _src.Move(100, 200);
        Frame();
        Assert.Equal(new Vector3(100, 200, 0), InputFront.mousePosition);
        Assert.Equal(new Vector2(1080, 1920), Screen.size);
        _src.Move(130, 180);
        _src.windowSize = new Vector2(720, 1280);
        Frame();
        Assert.Equal(new Vector2(30, -20), InputFront.mousePositionDelta);
        Assert.Equal(720, Screen.width);
    }

    /// <summary>
    /// Two drag moves give two Moved frames between press and release. The touch is still counted
    /// in its Ended frame and gone in the next. Canceled here marks a frame without touches, so
    /// GetTouch is not called with nothing to return.
    /// </summary>
    [Fact]
    public void The_primary_button_drives_one_emulated_touch_through_its_phases()
    {
        _src.Drag(new Vector2(100, 100), new Vector2(100, 160), 2).Wait(1);
        var phases = new List<(int count, TouchPhase phase)>();
        for (var i = 0; i < 5; i++)
        {
            Frame();
            phases.Add((InputFront.touchCount, InputFront.touchCount > 0 ? InputFront.GetTouch(0).phase : TouchPhase.Canceled));
        }
        Assert.Equal(new[]
        {
            (1, TouchPhase.Began), (1, TouchPhase.Moved), (1, TouchPhase.Moved), (1, TouchPhase.Ended), (0, TouchPhase.Canceled),
        }, phases);
    }

    [Theory]
    [InlineData(1f, true)]    // wheel up: fingers spread (zoom in)
    [InlineData(-1f, false)]  // wheel down: fingers close
    public void The_wheel_drives_a_two_finger_pinch(float wheel, bool spreads)
    {
        _src.Move(500, 500).Wheel(wheel).Wheel(wheel);
        Frame(); // move
        Frame(); // first notch: two fingers begin
        Assert.Equal(2, InputFront.touchCount);
        Assert.Equal(TouchPhase.Began, InputFront.GetTouch(0).phase);
        // Only the direction of change is tested, so the starting gap and the step per notch can
        // be tuned freely.
        var start = Vector2.Distance(InputFront.GetTouch(0).position, InputFront.GetTouch(1).position);
        Frame(); // second notch: they move
        Assert.Equal(TouchPhase.Moved, InputFront.GetTouch(1).phase);
        var after = Vector2.Distance(InputFront.GetTouch(0).position, InputFront.GetTouch(1).position);
        Assert.Equal(spreads, after > start);
        Assert.NotEqual(start, after);
        // The pinch is centred on the pointer.
        var mid = (InputFront.GetTouch(0).position + InputFront.GetTouch(1).position) / 2;
        Assert.Equal(new Vector2(500, 500), mid);

        // With the wheel still, the pinch ends and the fingers lift.
        var ended = false;
        // Ending takes an unspecified number of frames, at most 10 here. Ended must be seen while
        // both fingers are still reported, or code that waits for that phase would miss the end of
        // the pinch.
        for (var i = 0; i < 10 && InputFront.touchCount > 0; i++)
        {
            Frame();
            if (InputFront.touchCount == 2 && InputFront.GetTouch(0).phase == TouchPhase.Ended) ended = true;
        }
        Assert.True(ended);
        Assert.Equal(0, InputFront.touchCount);
    }

    /// <summary>
    /// Wheel and Type are separate steps, so the text comes one frame after the scroll. Both are
    /// amounts for a single frame and must fall back to zero and empty, or a reader would apply
    /// them twice.
    /// </summary>
    [Fact]
    public void Wheel_delta_lasts_one_frame_and_typed_text_too()
    {
        _src.Wheel(2f).Type("ab");
        Frame();
        Assert.Equal(new Vector2(0, 2), InputFront.mouseScrollDelta);
        Assert.Equal("", InputFront.inputString);
        Frame();
        Assert.Equal(Vector2.Zero, InputFront.mouseScrollDelta);
        Assert.Equal("ab", InputFront.inputString);
        Frame();
        Assert.Equal("", InputFront.inputString);
    }

    /// <summary>
    /// The sink is added before the frame because the failure is logged while the host polls. Frame
    /// must return normally, so the exception may not leave the host.
    /// </summary>
    [Fact]
    public void A_failing_source_is_logged_and_input_stays_neutral()
    {
        InputFront.source = new ThrowingSource();
        var log = new MemoryLogSink();
        Debug.AddSink(log);
        try
        {
            Frame();
            Assert.False(InputFront.GetMouseButton(0));
            Assert.Equal(new Vector2(1080, 1920), Screen.size); // a broken size keeps the last good one
            Assert.True(log.Contains("input source failed"));
        }
        finally { Debug.RemoveSink(log); }
    }

    /// <summary>
    /// Besides throwing in Poll, it offers a NaN position and a zero window size, so values taken
    /// over unchecked would show in the results.
    /// </summary>
    private sealed class ThrowingSource : IInputSource
    {
        public void Poll() => throw new InvalidOperationException("device gone");
        public Vector2 pointerPosition => new(float.NaN, float.NaN);
        public bool primaryDown => false;
        public bool secondaryDown => false;
        public Vector2 wheelDelta => Vector2.Zero;
        public bool IsKeyDown(KeyCode key) => false;
        public string typedText => "";
        public Vector2 windowSize => new(0, 0);
    }
}
