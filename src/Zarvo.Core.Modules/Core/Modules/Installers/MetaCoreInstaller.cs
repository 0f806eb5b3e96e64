using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.Core.Assets;
using Zarvo.Core.Modules.Loading;
using Zarvo.Core.Modules.ReworkModules;
using Zarvo.Core.Waiting;
using Zarvo.Platform.Injection;
using Zarvo.Storage;

namespace Zarvo.Core.Modules.Installers;

/// <summary>
/// The module system's, storage's and asset provider's bindings: data models (the user first, then every
/// auto-bound model of the game's own libraries), load and module command factories, module signals, the asset provider.
/// </summary>
public sealed class MetaCoreInstaller : Installer
{
    private readonly GameTypes? m_types;

    public MetaCoreInstaller(GameTypes? types)
    {
        m_types = types;
    }

    public override void InstallBindings(DiContainer container)
    {
        DataModel.BindData<User>(container);
        // The storage reads and writes the user's items by type tag; only the types some installer owns may be
        // named. Decided when first asked, so the installers that run after this one add theirs.
        container.BindInstance(new StoredTypes(UserModel.StoredItemTypes));
        container.Bind<StoredTypeBinder>().FromMethod(c => new StoredTypeBinder(c.ResolveAll<StoredTypes>().SelectMany(t => t.Types))).AsSingle();
        foreach (var type in m_types?.AllOf(typeof(IAutoBindDataModel)) ?? Enumerable.Empty<Type>())
        {
            if (typeof(DataModel).IsAssignableFrom(type))
            {
                DataModel.BindData(container, type);
            }
        }

        container.Bind<LoadDataCommand.Factory>().AsSingle();
        container.Bind<SaveDataCommand.Factory>().AsSingle();
        container.BindFactory<SceneLoadingSettings, LoadSceneCommand, LoadSceneCommand.Factory>();
        container.BindFactory<SceneLoadingSettings, LoadModuleSceneCommand, LoadModuleSceneCommand.Factory>();
        container.BindFactory<ModuleAssetRef, LoadModuleTemplateCommand, LoadModuleTemplateCommand.Factory>();
        container.BindFactory<LoadingModuleConfig, bool, LoadModuleByConfigCommand, LoadModuleByConfigCommand.Factory>();
        container.BindFactory<Module?, HideModuleOperation, HideModuleOperation.Factory>();
        container.BindFactory<string, BaseModule.AbstractArgs?, ShowModuleOperation, ShowModuleOperation.Factory>();
        container.BindFactory<HideLoadingOperation, HideLoadingOperation.Factory>();
        container.DeclareSignal<ShowModuleSignal>().OptionalSubscriber();
        container.DeclareSignal<HideModuleSignal>().OptionalSubscriber();
        container.DeclareSignal<Meta.Coins.CoinsAwaiter>().OptionalSubscriber();
        container.Bind<AssetsProvider>().AsSingle();
        container.BindFactory<PreloadAssetsCommand, PreloadAssetsCommand.Factory>();
        container.Bind<RunningLoadingController>().AsSingle();
        // Without a UI manager (tools, tests) modules still load and show; their panels report failure.
        // Decided when first asked: the UI installer runs after this one.
        if (!container.HasBinding<IModulePanels>())
        {
            container.Bind<IModulePanels>().FromMethod(c => c.HasBinding<UI.UIManager>()
                ? new UiModulePanels(c.Resolve<UI.UIManager>(), c.Resolve<UI.Loading.UILoadingAwaiter>())
                : new NoModulePanels(c.Resolve<Platform.Logging.ILog>())).AsSingle();
        }

        if (!container.HasBinding<BootLimits>())
        {
            container.BindInstance(new BootLimits());
        }

        container.BindInstance(false).WithId(WaitersController.AUTO_START_WAITERS_ID);
    }
}
