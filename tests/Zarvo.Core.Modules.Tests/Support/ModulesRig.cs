/*
 * Composes the root container in a fixed order inside the constructor, then lets a test drive
 * modules through Controller and step time with Frames. Results are read from two places: Journal
 * collects the controller's add, remove, show and hide events with their frame number, and Panels
 * collects the panel and overlay requests when no real UI is installed. Preferences, Panels and
 * Journal are created by their property initialisers, so they exist before the constructor body
 * binds or captures them. Disposing the rig ends the container first and the host second.
 */
using Zarvo.Core.Modules.Installers;
using Zarvo.Core.Modules.Loading;
using Zarvo.Core.Modules.ReworkModules;
using Zarvo.Platform;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Core.Modules.Tests.Support;

/// <summary>
/// A headless engine with the module system composed the way the game composes it: engine installer, core installer,
/// the loader configurations given in code, scene contexts, and a loading overlay that records what it is asked.
/// </summary>
public sealed class ModulesRig : IDisposable
{
    /// <param name="withUi">install the real UI manager instead of the recording panels</param>
    /// <param name="bindings">further root bindings, made after the loader configurations</param>
    public ModulesRig(IEnumerable<LoadingModuleConfig> configs, string? main = null, Action<Engine, AssetCatalogue>? content = null, BootLimits? limits = null, bool withUi = false, Action<DiContainer>? bindings = null)
    {
        Host = new TestHost();
        Catalogue = new AssetCatalogue();
        // Engine reads through Host, so this must follow the Host assignment. Templates and scenes
        // registered here are in the catalogue before the container is built.
        content?.Invoke(Engine, Catalogue);
        // Copied once, so the configurations bound below and the main one found by name are the
        // same instances even if the caller passed a lazy sequence.
        var list = configs.ToList();
        Root = new DiContainer(Engine.Log);
        Root.Install(new Platform.Hosting.EngineInstaller(Engine), new AssetsInstaller(new AssetLoader(Engine, Catalogue, readOnWorker: false)));
        Root.Bind<IPreferences>().FromInstance(Preferences);
        Root.Install(new CoreInstaller(Engine));
        if (withUi)
        {
            Root.Install(new UI.UiInstaller(Engine, UiRig.ManagerTemplate));
        }
        else
        {
            // Bound only without the real UI; with withUi set, Panels is never handed to the
            // container and its Calls stay empty.
            Root.BindInstance<IModulePanels>(Panels);
        }

        Root.BindInstance(limits ?? new BootLimits());
        // Find returns null when no configuration carries the name, so a misspelt main gives the
        // same result here as leaving it out.
        Root.Install(new LoaderConfigs(list, list.Find(c => c.Name == main)));
        bindings?.Invoke(Root);
        Root.FinishInstall();
        // The result is dropped; the call is here so that the scene contexts exist before the
        // controller is used.
        Root.Resolve<SceneContexts>();
        Controller = Root.Resolve<ModulesController>();
        // The frame number is read when the event fires, giving entries such as "3: added
        // ExtraModule". Events raised before these four subscriptions are not in the journal.
        Controller.ModuleAddedEvent += m => Journal.Add($"{Engine.Time.FrameCount}: added {m.TypeName}");
        Controller.ModuleRemoveEvent += m => Journal.Add($"{Engine.Time.FrameCount}: removed {m.TypeName}");
        Controller.OnModuleShowEvent += m => Journal.Add($"{Engine.Time.FrameCount}: showed {m.TypeName}");
        Controller.OnModuleHideEvent += m => Journal.Add($"{Engine.Time.FrameCount}: hid {m.TypeName}");
    }

    public TestHost Host { get; }

    public Engine Engine => Host.Engine;

    public AssetCatalogue Catalogue { get; }

    public FakePreferences Preferences { get; } = new();

    public DiContainer Root { get; }

    public ModulesController Controller { get; }

    public RecordingPanels Panels { get; } = new();

    public List<string> Journal { get; } = new();

    public CapturingLogSink Log => Host.Capture;

    public static LoadingModuleConfig SceneModule(string name, string scene, LoadingModuleConfig.Mode mode = LoadingModuleConfig.Mode.All) =>
        new() { Name = name, LoadMode = mode, Scenes = [new SceneLoadingSettings(scene)] };

    /// <summary>A scene whose one root carries a module of type T (and whatever <paramref name="more"/> adds).</summary>
    public static SceneDefinition ModuleScene<T>(string name, Action<SceneObject>? more = null)
        where T : Module, new() => new(name, scene =>
        {
            // The object takes the type's name, and the module is already attached when the extra
            // step runs, so that step can find it with GetComponent.
            var root = scene.CreateObject(typeof(T).Name);
            root.AddComponent<T>();
            more?.Invoke(root);
        });

    public void Frames(int n) => Host.Frames(n);

    public void Dispose()
    {
        // The container goes first, while the engine its bindings were built on still exists.
        Root.Dispose();
        Host.Dispose();
    }

    /// <summary>Module panels and overlay that note every request; the overlay may be told to hold.</summary>
    public sealed class RecordingPanels : IModulePanels
    {
        /// <summary>
        /// Callbacks kept back while HoldOverlay is set, in arrival order, until Release runs them.
        /// </summary>
        private readonly List<Action> m_waiting = new();

        public event Action? LoadingVisualShow;

        public List<string> Calls { get; } = new();

        public bool OverlayUp { get; private set; }

        public bool HoldOverlay { get; set; }

        public bool PanelsLoad { get; set; } = true;

        public void LoadPanel(string panelId, Action<bool> loaded)
        {
            Calls.Add("load " + panelId);
            // Answers before returning, with whatever PanelsLoad holds at that moment; set it to
            // false beforehand to play a failed load.
            loaded(PanelsLoad);
        }

        public void ShowPanel(string panelId, UI.UIPanelData? data, DiContainer? injectContainer, Action? showed)
        {
            Calls.Add("show " + panelId);
            showed?.Invoke();
        }

        public void HidePanel(string panelId) => Calls.Add("hide " + panelId);

        /// <summary>Set: the next panel shown is still loading until <see cref="FinishPanelLoad"/>.</summary>
        public bool PanelStillLoading { get; set; }

        public Action? PendingPanelLoad { get; private set; }

        public Commands.ICommand ShowPanelCommand(string panelId, UI.UIPanelData? data, DiContainer? injectContainer, Action? showAction, bool showInstance, out Action<Action>? whenLoaded)
        {
            Calls.Add("show panel " + panelId);
            // Null tells the caller there is no load to wait for. Otherwise the caller gets a
            // function that stores its callback in the single PendingPanelLoad slot, where a later
            // one replaces an earlier one. The flag is not reset here, so it applies to further
            // shows until the test clears it.
            whenLoaded = PanelStillLoading ? callback => PendingPanelLoad = callback : null;
            // The command has already been executed when the caller receives it, and its action
            // reports success at once.
            var command = new Commands.ActionCommand(done => done(true));
            command.Execute();
            return command;
        }

        public void FinishPanelLoad() => PendingPanelLoad?.Invoke();

        public void ShowLoading()
        {
            Calls.Add("show loading");
            OverlayUp = true;
        }

        public void WaitLoading(Action callback)
        {
            if (HoldOverlay)
            {
                m_waiting.Add(callback);
                return;
            }

            callback();
        }

        public void HideLoading()
        {
            Calls.Add("hide loading");
            OverlayUp = false;
        }

        public void RaiseVisualShow() => LoadingVisualShow?.Invoke();

        public void Release()
        {
            // Lowered before the loop so that a callback which waits again runs at once instead of
            // joining the list, where the Clear below would drop it. The loop walks a copy,
            // because a callback that sets the hold again could change the list during the walk.
            HoldOverlay = false;
            foreach (var w in m_waiting.ToArray())
            {
                w();
            }

            m_waiting.Clear();
        }
    }
}
