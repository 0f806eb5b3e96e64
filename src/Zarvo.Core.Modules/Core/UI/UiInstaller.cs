using Zarvo.Core.Assets;
using Zarvo.Core.UI.Commands;
using Zarvo.Core.UI.Debug;
using Zarvo.Core.UI.Loading;
using Zarvo.Platform;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Rendering;

namespace Zarvo.Core.UI;

/// <summary>
/// Installs the UI framework: the manager (one instance, made from its template in the persistent scene), the
/// loading awaiter, the six panel command factories, the four panel signals (which may fire unheard) and the
/// developer options.
/// </summary>
public sealed class UiInstaller : Installer
{
    private readonly Engine m_engine;
    private readonly ObjectTemplate m_managerTemplate;

    public UiInstaller(Engine engine, ObjectTemplate managerTemplate)
    {
        m_engine = engine;
        m_managerTemplate = managerTemplate;
    }

    public override void InstallBindings(DiContainer container)
    {
        // The composition root may already provide these; the UI only needs them to be there.
        if (!container.HasBinding<Engine>())
        {
            container.BindInstance(m_engine);
        }

        if (!container.HasBinding<AssetsProvider>())
        {
            container.Bind<AssetsProvider>().FromMethod(c => new AssetsProvider(c.Resolve<AssetLoader>())).AsSingle();
        }

        var template = m_managerTemplate;
        var engine = m_engine;
        container.Bind<UIManager>().FromMethod(c => MakeManager(engine, template, c)).AsSingle().NonLazy();
        container.Bind<UILoadingAwaiter>().AsSingle().NonLazy();

        // Present in every build so any part can add its options; only development builds draw them.
        container.Bind<DebugOptions>().AsSingle();

        container.BindFactory<string, LoadPanelCommand, LoadPanelCommand.Factory>();
        container.BindFactory<string, Camera?, UIPanelData?, DiContainer, bool, ShowPanelCommand, ShowPanelCommand.Factory>();
        container.BindFactory<UIPanel, bool, HidePanelCommand, HidePanelCommand.Factory>();
        container.BindFactory<UIPanel, UnloadPanelCommand, UnloadPanelCommand.Factory>();
        container.BindFactory<UIPanel, string, Camera?, UIPanelData?, DiContainer, bool, ChangePanelCommand, ChangePanelCommand.Factory>();
        container.BindFactory<UIPanel, UIPanelData?, UpdatePanelCommand, UpdatePanelCommand.Factory>();

        container.DeclareSignal<ShowPanelSignal>().OptionalSubscriber();
        container.DeclareSignal<HidePanelSignal>().OptionalSubscriber();
        container.DeclareSignal<StartHidePanelSignal>().OptionalSubscriber();
        container.DeclareSignal<StartShowPanelSignal>().OptionalSubscriber();
    }

    private static UIManager MakeManager(Engine engine, ObjectTemplate template, DiContainer container)
    {
        var root = template.Instantiate(engine.Scenes.Persistent, container);
        return root.GetComponent<UIManager>()
            ?? throw new InvalidOperationException($"UI manager template '{template.Name}' has no {nameof(UIManager)} on its root.");
    }
}
