using System.Numerics;
using BenchmarkDotNet.Attributes;
using CocoaWorks.Engine;
using CocoaWorks.Engine.Input;
using CocoaWorks.Engine.UI;
using Ui = CocoaWorks.Engine.UI.UI;

namespace CocoaWorks.Bench;

/// <summary>
/// A page like the upgrades list: rows with a rounded background, a button, a filled bar and a
/// text each, inside a clipped scroll list, plus a rich-text counter. The allocation column must
/// read zero.
/// </summary>
[MemoryDiagnoser]
public class UIBenchmarks
{
    [Params(100, 300)]
    public int Widgets;

    private EngineHost _host = null!;
    private UIRenderSystem _render = null!;
    private EventSystem _events = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        var input = new ScriptedInputSource(540, 960);
        _host.GetOrAddSystem<InputSystem>().source = input;
        var canvas = Ui.CreateCanvas();
        var list = ScrollList.Create("list", canvas.rectTransform);
        for (var i = 0; i < Widgets / 4; i++)
        {
            var row = list.AddItem("row " + i, 180);
            var bg = row.gameObject.AddComponent<Image>();
            bg.cornerRadius = 36;
            bg.outlineWidth = 6;
            row.gameObject.AddComponent<Button>();
            var bar = Ui.CreateImage("bar", row, Color.green, new Vector2(400, 30), 15);
            bar.type = ImageType.Filled;
            bar.fillAmount = 0.4f;
            Ui.CreateText("label", row, "Workers " + i + " 工人", 38, Color.black, new Vector2(600, 60));
        }
        var hud = Ui.CreateText("coins", canvas.rectTransform, "<color=#FFC83D>12.5K</color> coins", 52, Color.white, new Vector2(400, 80));
        hud.outlineSize = 3;
        input.SetPointer(270, 400);
        for (var i = 0; i < 10; i++) _host.Advance(1f / 60f);
        _render = _host.GetSystem<UIRenderSystem>()!;
        _events = _host.GetSystem<EventSystem>()!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Screen.Reset();
    }

    /// <summary>A whole host frame: input, hit test and events, layout, draw list.</summary>
    [Benchmark]
    public void Frame() => _host.Advance(1f / 60f);

    /// <summary>Building the draw list alone.</summary>
    [Benchmark]
    public int BuildDrawList() => _render.Build().count;

    private readonly List<RaycastResult> _hits = new();

    /// <summary>One pointer hit test over every canvas.</summary>
    [Benchmark]
    public int HitTest()
    {
        _events.RaycastAll(new Vector2(270, 400), _hits);
        return _hits.Count;
    }
}
