using System.Numerics;
using BenchmarkDotNet.Attributes;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Render;
using Digtown.Engine.UI;

namespace Digtown.Bench;

/// <summary>
/// A headless frame with a panel of list rows (layout of every element, pointer routing with
/// the pointer held and moving over a row), against the same frame with no UI; and text
/// layout of a wrapped paragraph against measuring one line. Allocations in steady state:
/// none expected.
/// </summary>
[MemoryDiagnoser]
public class UiBench
{
    GameHost _host = null!;
    HeadlessBackend _backend = null!;
    readonly TextLayout _layout = new();
    const string Paragraph = "Drag your finger through the ground to dig a channel, and the balls will float up past the dashed line.";
    int _frame;

    [Params(0, 100)]
    public int Rows;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.EchoToConsole = false;
        string dir = Path.Combine(Path.GetTempPath(), "digtown-bench-" + Guid.NewGuid().ToString("N"));
        _backend = new HeadlessBackend();
        _host = GameHost.Start(new HostOptions { Headless = true, DataDir = dir, Seed = 1 }, _backend);
        if (Rows > 0)
        {
            var root = UI.Root();
            var panel = UI.Image(root.Transform, "Panel", ArtKit.Panel).Sliced();
            panel.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(960, 1400));
            var list = UI.ScrollList(panel.Transform, "List");
            list.RectTransform.Stretch(40, 200, 40, 200);
            for (int i = 0; i < Rows; i++)
            {
                var row = UI.Button(list.Content!.Transform, "Row" + i, "Row " + i, ButtonStyle.Secondary);
                row.RectTransform.SizeDelta = new Vector2(0, 110);
            }
        }
        _backend.State.PointerPosition = new Vector2(270, 480);
        _backend.State.PointerHeld = true;
        _host.RunFrames(5);
        _ = Font.Regular.Measure(Paragraph, 40);
    }

    [Benchmark]
    public void Frame()
    {
        _backend.State.PointerPosition = new Vector2(270, 480 + (_frame++ & 1));
        _host.RunFrame();
    }

    [Benchmark]
    public float MeasureLine() => Font.Regular.Measure(Paragraph, 40).X;

    [Benchmark]
    public int WrapParagraph()
    {
        _layout.Build(Font.Regular, Paragraph, 40, 900);
        return _layout.Lines.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
