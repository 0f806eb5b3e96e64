using Zarvo.Core.Commands;
using Zarvo.Core.Modules.Loading;
using Zarvo.Core.Waiting;
using Zarvo.Platform;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Routines;

namespace Zarvo.Core.Modules.Installers;

/// <summary>
/// The framework's core bindings, installed first: composite command factories, storage, the action command
/// factory and the waiters controller. The engine itself, its log and routines are bound here when the engine's
/// installer has not bound them.
/// </summary>
public sealed class CoreInstaller : Installer
{
    private readonly Engine m_engine;

    public CoreInstaller(Engine engine)
    {
        m_engine = engine;
    }

    /// <summary>The start-up hook: puts this installer first and the core loader configuration among the asset installers.</summary>
    public static void RootContextRegistration(RootContext context, Engine engine) =>
        context.PreInstall += c => OnPreInstallRootContext(c, engine);

    public override void InstallBindings(DiContainer container)
    {
        BindEngine(container);
        container.Bind<MacroCommandsFactory>().AsSingle();
        container.Bind<CustomMacroCommandsFactory>().AsSingle();
        container.Bind<SequenceCommand.Factory>().AsSingle();
        container.Bind<ParallelCommand.Factory>().AsSingle();
        if (!container.HasBinding<Storage.IStorage>())
        {
            container.Bind<Storage.IStorage>().To<Storage.Storage>().AsSingle();
        }

        container.Bind<ActionCommand.Factory>().AsSingle();
        container.Bind<IWaitersController>().To<WaitersController>().AsSingle().NonLazy();
        // BootWaiterGuard takes BootLimits, which MetaCoreInstaller binds later in the install, so
        // the guard must not be resolved before then.
        container.Bind<IWaiterGuard>().To<BootWaiterGuard>().AsSingle();
    }

    private static void OnPreInstallRootContext(RootContext context, Engine engine)
    {
        // RootContext.Install reads its lists right after the pre-install event, so changes made
        // here take effect in the same run.
        context.CodeInstallers.Insert(0, new CoreInstaller(engine));
        var core = CoreLoaderConfigs.Load(context);
        // Order -100 places the core configuration ahead of LoaderConfigs at -50, whichever
        // start-up hook runs first, because each hook sorts the whole list again.
        context.AssetInstallers = RootContext.Sorted([.. context.AssetInstallers, core]);
        context.TemplateInstallers = RootContext.Sorted([.. context.TemplateInstallers, .. core.TemplateInstallers]);
    }

    private void BindEngine(DiContainer container)
    {
        BindIfMissing(container, m_engine);
        BindIfMissing(container, m_engine.Log);
        BindIfMissing(container, m_engine.Routines);
        if (!container.HasBinding<SceneContexts>())
        {
            container.Bind<SceneContexts>().FromMethod(_ => new SceneContexts(m_engine, container)).AsSingle();
        }
    }

    /// <summary>
    /// T is inferred from the argument's declared type, so the check looks for that type and not
    /// for the object's runtime class.
    /// </summary>
    private static void BindIfMissing<T>(DiContainer container, T instance)
        where T : class
    {
        if (!container.HasBinding<T>())
        {
            container.BindInstance(instance);
        }
    }
}
