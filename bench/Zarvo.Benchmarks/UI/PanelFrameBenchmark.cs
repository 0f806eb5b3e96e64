using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zarvo.Core.UI;
using Zarvo.Panels;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.UI;

namespace Zarvo.Benchmarks.UI;

/// <summary>
/// A frame with 20 shown popups (the game's confirm template: backdrop, card, header, message, button, two animators
/// at rest) through the UI manager, beside the same 20 trees built straight on the UI toolkit in one canvas. Each
/// frame is the headless frame plus the draw list into a kept list, as the window's painter does.
/// </summary>
[MemoryDiagnoser]
public class PanelFrameBenchmark
{
    public const int Panels = 20;

    private readonly List<UiDrawCommand> m_commands = new();
    private HeadlessHost m_managed = null!;
    private HeadlessHost m_bare = null!;
    private DiContainer m_container = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_managed = new HeadlessHost(new Log(), 1f / 60f);
        var engine = m_managed.Engine;
        var catalogue = new AssetCatalogue();
        var ids = new string[Panels];
        for (var i = 0; i < Panels; i++)
        {
            ids[i] = AssetCatalogue.GuidFromName("Bench/Panel" + i);
            catalogue.RegisterTemplate(ids[i], "Bench/Panel" + i, PanelTemplates.ConfirmPopup);
        }

        m_container = new DiContainer(engine.Log);
        m_container.Install(new EngineInstaller(engine), new AssetsInstaller(new AssetLoader(engine, catalogue, readOnWorker: false)), new UiInstaller(engine, PanelTemplates.Manager));
        m_container.FinishInstall();
        var ui = m_container.Resolve<UIManager>();
        foreach (var id in ids)
        {
            ui.ShowPanel(id, new Zarvo.Core.UI.Popups.ConfirmPopupPanelData { Message = "Your coins are safe." });
        }

        if (!m_managed.RunUntil(() => ids.All(ui.IsShow), 600))
        {
            throw new InvalidOperationException("The benchmark's panels never all showed.");
        }

        m_bare = new HeadlessHost(new Log(), 1f / 60f);
        var layer = m_bare.Engine.CreateObject("Layer");
        layer.AddComponent<Canvas>().SortingOrder = 10;
        var scaler = layer.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(540, 960);
        scaler.ScreenMatchMode = CanvasScreenMatchMode.Shrink;
        for (var i = 0; i < Panels; i++)
        {
            BarePopup(layer);
        }

        // Warm both: pools, lists and caches reach their steady size.
        m_managed.RunFrames(30);
        m_bare.RunFrames(30);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_container.Dispose();
        m_managed.Dispose();
        m_bare.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int BareToolkitFrame() => Frame(m_bare);

    [Benchmark]
    public int ManagedPanelsFrame() => Frame(m_managed);

    /// <summary>The confirm popup's tree without its panel and animators.</summary>
    private static void BarePopup(Zarvo.Platform.Scenes.SceneObject layer)
    {
        var root = RectTransform.CreateChild(layer, "Popup").Stretch();
        PanelWidgets.Paint(PanelWidgets.Fill(root.SceneObject, "Backdrop"), PanelStyle.Backdrop, catchesPointer: true);
        var card = PanelWidgets.Card(root.SceneObject, "Notice", new Vector2(440, 300));
        PanelWidgets.Label(card.SceneObject, "Message", "Your coins are safe.", PanelStyle.MessageSize, PanelStyle.Ink);
        PanelWidgets.Button(card.SceneObject, "Button", "Got it", PanelStyle.Confirm, new Vector2(0.5f, 0f), new Vector2(220, PanelStyle.ButtonHeight), new Vector2(0, 56));
    }

    private int Frame(HeadlessHost host)
    {
        host.RunFrame();
        host.Engine.Services.Get<UiSystem>().BuildDrawList(m_commands);
        return m_commands.Count;
    }
}
