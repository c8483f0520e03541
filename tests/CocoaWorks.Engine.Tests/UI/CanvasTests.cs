/*
 * Tests how a canvas picks its scale from the window size and lays out its children. A scripted
 * input source supplies the window size in place of a real window, and one host frame carries that
 * size through to the canvas. So a test sets the size and the canvas properties first, advances a
 * frame, and then reads scale, canvas size and world rectangles.
 */
using System.Numerics;
using CocoaWorks.Engine.Input;
using CocoaWorks.Engine.UI;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Engine.Tests.UI;

/// <summary>
/// Ui is an alias because the bare name UI, inside this namespace, means a namespace and not the
/// class.
/// </summary>
public sealed class CanvasTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly ScriptedInputSource _input = new();
    public void Dispose()
    {
        _host.Dispose();
        // The screen state is static and would otherwise carry this test's window size over to
        // later tests.
        Screen.Reset();
    }

    public CanvasTests() => _host.GetOrAddSystem<InputSystem>().source = _input;

    [Theory]
    // window, mode, match => scale, canvas size
    [InlineData(540f, 960f, ScreenMatchMode.Expand, 0f, 0.5f, 1080f, 1920f)]
    [InlineData(1080f, 1920f, ScreenMatchMode.Expand, 0f, 1f, 1080f, 1920f)]
    [InlineData(1080f, 2400f, ScreenMatchMode.Expand, 0f, 1f, 1080f, 2400f)]                  // tall phone: extra height
    [InlineData(1920f, 1080f, ScreenMatchMode.Expand, 0f, 0.5625f, 3413.333f, 1920f)]         // landscape: all of the reference fits
    [InlineData(1920f, 1080f, ScreenMatchMode.MatchWidthOrHeight, 0f, 1.7777778f, 1080f, 607.5f)]
    [InlineData(1920f, 1080f, ScreenMatchMode.MatchWidthOrHeight, 1f, 0.5625f, 3413.333f, 1920f)]
    [InlineData(1920f, 1080f, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1f, 1920f, 1080f)]     // halfway in log space
    [InlineData(1920f, 1080f, ScreenMatchMode.Shrink, 0f, 1.7777778f, 1080f, 607.5f)]
    public void Canvas_scales_the_reference_resolution_to_the_window(float w, float h, ScreenMatchMode mode, float match,
        float scale, float canvasW, float canvasH)
    {
        // A 1920 x 1080 window against the 1080 x 1920 reference gives ratios of 1.778 and 0.5625.
        // Expand takes the smaller, Shrink the larger, and a match of 0.5 their geometric mean, 1.
        // The canvas size is the window divided by the scale, so 1920 / 0.5625 = 3413.3.
        _input.windowSize = new Vector2(w, h);
        var canvas = Ui.CreateCanvas();
        canvas.screenMatchMode = mode;
        canvas.matchWidthOrHeight = match;
        _host.Advance(1f / 60f);

        Assert.Equal(scale, canvas.scaleFactor, 4);
        Assert.Equal(canvasW, canvas.canvasSize.X, 1);
        Assert.Equal(canvasH, canvas.canvasSize.Y, 1);
        // The canvas covers the window exactly, in screen pixels.
        var r = canvas.rectTransform.GetWorldRect();
        Assert.Equal(0f, r.x, 2);
        Assert.Equal(0f, r.y, 2);
        Assert.Equal(w, r.width, 1);
        Assert.Equal(h, r.height, 1);
    }

    [Fact]
    public void Resizing_the_window_relays_out_the_canvas_children()
    {
        _input.windowSize = new Vector2(540, 960);
        var canvas = Ui.CreateCanvas();
        var topBar = Ui.Create("top", canvas.rectTransform);
        topBar.anchorMin = new Vector2(0, 1);
        topBar.anchorMax = new Vector2(1, 1);
        topBar.pivot = new Vector2(0.5f, 1);
        // The anchors span the full width, so a width delta of 0 means as wide as the canvas. The
        // height is 150 canvas units, which at scale 0.5 is 75 pixels.
        topBar.sizeDelta = new Vector2(0, 150);
        _host.Advance(1f / 60f);
        Assert.Equal(Rect.MinMax(0, 0, 540, 75), topBar.GetWorldRect()); // screen y runs down

        // The scale is now 1, so the same bar is 150 pixels high and 1080 wide, with no property
        // of it touched in between.
        _input.windowSize = new Vector2(1080, 2400);
        _host.Advance(1f / 60f);
        Assert.Equal(Rect.MinMax(0, 0, 1080, 150), topBar.GetWorldRect());
    }
}
