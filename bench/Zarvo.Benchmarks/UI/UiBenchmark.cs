using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Logging;
using Zarvo.Platform.UI;

namespace Zarvo.Benchmarks.UI;

/// <summary>
/// A result-screen-sized UI: three canvases of panels, each a layout row of icon, label and button
/// (about 300 graphics, five levels deep). Building the draw list (new, and into a kept list), one hit test, and a whole headless frame
/// (input dispatch plus layout) side by side.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmark
{
    private HeadlessHost m_host = null!;
    private UiSystem m_ui = null!;
    private readonly List<UiDrawCommand> m_commands = new();

    [Params(25)]
    public int PanelsPerCanvas { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(new Log(), 1f / 60f);
        var engine = m_host.Engine;
        m_ui = engine.Services.Get<UiSystem>();
        for (var c = 0; c < 3; c++)
        {
            var root = engine.CreateObject("canvas" + c);
            root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
            root.AddComponent<Canvas>().SortingOrder = c;
            var column = RectTransform.CreateChild(root, "column").Stretch();
            column.SceneObject.AddComponent<VerticalLayoutGroup>().Spacing = 4;
            for (var p = 0; p < PanelsPerCanvas; p++)
            {
                var panel = RectTransform.CreateChild(column.SceneObject, "panel" + p);
                panel.SizeDelta = new Vector2(1000, 70);
                panel.SceneObject.AddComponent<Image>();
                var row = panel.SceneObject.AddComponent<HorizontalLayoutGroup>();
                row.ChildControlWidth = true;
                row.Spacing = 8;
                var icon = RectTransform.CreateChild(panel.SceneObject, "icon");
                icon.SizeDelta = new Vector2(60, 60);
                icon.SceneObject.AddComponent<Image>().Sprite = "UI/coin.png";
                var label = RectTransform.CreateChild(panel.SceneObject, "label");
                label.SceneObject.AddComponent<TextLabel>().Text = "1234.50";
                var button = RectTransform.CreateChild(panel.SceneObject, "button");
                button.SizeDelta = new Vector2(200, 60);
                button.SceneObject.AddComponent<Image>();
                button.SceneObject.AddComponent<Button>();
            }
        }

        m_host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public int DrawList() => m_ui.BuildDrawList().Count;

    /// <summary>What the desktop painter does: one list refilled every frame.</summary>
    [Benchmark]
    public int DrawListReused()
    {
        m_ui.BuildDrawList(m_commands);
        return m_commands.Count;
    }

    [Benchmark]
    public Graphic? HitTest() => m_ui.Raycast(new Vector2(270, 480));

    [Benchmark]
    public void Frame() => m_host.RunFrame();
}
