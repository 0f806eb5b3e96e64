using Zarvo.Core.UI;
using Zarvo.Core.UI.Commands;
using Zarvo.Platform;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Core.Modules.Tests.Support;

/// <summary>
/// A headless engine with the UI framework installed: a catalogue for panel templates, a container with the UI
/// installer, and a journal of the four panel signals and the manager's events, each stamped with its frame.
/// </summary>
public sealed class UiRig : IDisposable
{
    private readonly List<string> m_journal = new();

    public UiRig(float frameTime = 1f / 60f)
    {
        Host = new TestHost(frameTime);
        Catalogue = new AssetCatalogue();
        var loader = new AssetLoader(Engine, Catalogue, readOnWorker: false);
        Container = new DiContainer(Host.Engine.Log);
        Container.BindInstance(loader);
        Container.Install(new UiInstaller(Engine, ManagerTemplate));
        Container.FinishInstall();
        Manager = Container.Resolve<UIManager>();

        var signals = Container.Signals;
        signals.Subscribe<StartShowPanelSignal>(s => Note($"StartShowPanelSignal {Short(s.PanelId)}"));
        signals.Subscribe<ShowPanelSignal>(s => Note($"ShowPanelSignal {Short(s.Panel.PanelId)} {s.Panel.State}"));
        signals.Subscribe<StartHidePanelSignal>(s => Note($"StartHidePanelSignal {Short(s.PanelId)}"));
        signals.Subscribe<HidePanelSignal>(s => Note($"HidePanelSignal {Short(s.Panel.PanelId)} {s.Panel.State}"));
        Manager.EventPanelShow += id => Note($"EventPanelShow {Short(id)}");
        Manager.EventPanelHide += id => Note($"EventPanelHide {Short(id)}");
        Manager.EventPanelChange += id => Note($"EventPanelChange {Short(id)}");

        // One frame so the manager has started and the clock runs.
        Frames(1);
    }

    public static ObjectTemplate ManagerTemplate { get; } = new("UI", root => root.AddComponent<UIManager>(), typeof(UIManager));

    public TestHost Host { get; }

    public Engine Engine => Host.Engine;

    public AssetCatalogue Catalogue { get; }

    public DiContainer Container { get; }

    public UIManager Manager { get; }

    public CapturingLogSink Log => Host.Capture;

    public long Frame => Engine.Time.FrameCount;

    /// <summary>Entries "frame: text", in the order they happened.</summary>
    public IReadOnlyList<string> Journal => m_journal;

    public static string Id(string name) => AssetCatalogue.GuidFromName("Tests/Panels/" + name);

    /// <summary>The first eight digits of an id, enough to tell test panels apart in a journal.</summary>
    public static string Short(string id) => id.Length > 8 ? id[..8] : id;

    /// <summary>Registers a panel template under <see cref="Id"/> of its name and returns the id.</summary>
    public string AddPanel<T>(string name, Action<T>? setup = null)
        where T : UIPanel, new()
    {
        var id = Id(name);
        Catalogue.RegisterTemplate(id, "Tests/Panels/" + name, new ObjectTemplate(name, root =>
        {
            var panel = root.AddComponent<T>();
            setup?.Invoke(panel);
        }, typeof(T)));
        return id;
    }

    public void Note(string text) => m_journal.Add($"{Frame}: {text}");

    public void Frames(int n) => Host.Frames(n);

    public void ClearJournal() => m_journal.Clear();

    public string[] Lines(string fragment) => m_journal.Where(l => l.Contains(fragment, StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        Container.Dispose();
        Host.Dispose();
    }
}
