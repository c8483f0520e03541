using System.Numerics;
using CocoaWorks.Engine.Input;
using CocoaWorks.Engine.UI;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Engine.Tests.UI;

/// <summary>A headless host with a scripted pointer and one canvas; window 1080 × 1920 unless told.</summary>
public abstract class UIFixture : IDisposable
{
    protected readonly EngineHost host = new();
    protected readonly ScriptedInputSource input;
    protected readonly Canvas canvas;

    protected UIFixture(float width = 1080f, float height = 1920f)
    {
        input = new ScriptedInputSource(width, height);
        host.GetOrAddSystem<InputSystem>().source = input;
        canvas = Ui.CreateCanvas();
    }

    public void Dispose()
    {
        host.Dispose();
        Screen.Reset();
    }

    protected RectTransform root => canvas.rectTransform;

    /// <summary>Runs frames until the scripted input has been used up, plus <paramref name="extra"/>.</summary>
    protected void Run(int extra = 1)
    {
        var guard = 0;
        while (!input.isIdle && guard++ < 10000) host.Advance(1f / 60f);
        for (var i = 0; i < extra; i++) host.Advance(1f / 60f);
    }

    protected void Frames(int n)
    {
        for (var i = 0; i < n; i++) host.Advance(1f / 60f);
    }

    /// <summary>An image of <paramref name="size"/> centred at <paramref name="pos"/> from the parent's centre.</summary>
    protected static Image Box(string name, Transform parent, Vector2 pos, Vector2 size, Color? color = null)
    {
        var img = Ui.CreateImage(name, parent, color ?? Color.white, size);
        img.rectTransform.anchoredPosition = pos;
        return img;
    }

    /// <summary>The screen point (top-left origin) at the centre of a rectangle.</summary>
    protected static Vector2 At(Component c) => Ui.ScreenPointOf((RectTransform)c.transform);
}
