/*
 * Ties the module registry, the loader and the show and hide operations together. A show request
 * is checked against the configuration, turned into an operation and announced by a signal; the
 * operation then does the work on its own. AddModuleFromContainer registers a container's module
 * and follows its shown state, and RemoveModule undoes both, so the two calls must be paired per
 * container. The subscription made by the first is kept in a map for the second to dispose.
 */
using R3;
using Zarvo.Core.Commands;
using Zarvo.Core.Modules.Installers;
using Zarvo.Core.Modules.Loading;
using Zarvo.Core.Waiting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Signals;

namespace Zarvo.Core.Modules.ReworkModules;

/// <summary>
/// The one entry point to modules: hands out the boot loaders, starts show and hide operations and announces
/// them, raises module life-cycle events and answers lookups.
/// </summary>
public class ModulesController
{
    private readonly LoaderConfigs m_loaderConfigs;
    private readonly ShowModuleOperation.Factory m_showModuleOperationFactory;
    private readonly HideModuleOperation.Factory m_hideModuleOperationFactory;
    private readonly SignalBus m_signalBus;
    private readonly ILog m_log;
    /// <summary>
    /// Keeps each module's shown-state subscription from registration until RemoveModule disposes
    /// it; modules are compared by reference.
    /// </summary>
    private readonly Dictionary<Module, IDisposable> m_subscribes = new(ReferenceEqualityComparer.Instance);

    public ModulesController(
        LoaderConfigs loaderConfigs,
        ShowModuleOperation.Factory showModuleOperationFactory,
        HideModuleOperation.Factory hideModuleOperationFactory,
        SignalBus signalBus,
        IWaitersController waitersController,
        ModulesContainer container,
        ModulesLoader loader,
        ILog log)
    {
        m_loaderConfigs = loaderConfigs;
        m_showModuleOperationFactory = showModuleOperationFactory;
        m_hideModuleOperationFactory = hideModuleOperationFactory;
        m_signalBus = signalBus;
        WaitersController = waitersController;
        Container = container;
        Loader = loader;
        m_log = log;
    }

    public event Action<Module>? ModuleAddedEvent;

    public event Action<Module>? ModuleRemoveEvent;

    public event Action<Module>? OnModuleShowEvent;

    public event Action<Module>? OnModuleHideEvent;

    public IWaitersController WaitersController { get; }

    public ModulesContainer Container { get; }

    public ModulesLoader Loader { get; }

    public LoadingModuleConfig? MainModuleConfig => m_loaderConfigs.MainModuleConfig;

    public AbstractCommand GetModulesLoader(bool onStart) => Loader.GetModulesLoader(onStart);

    public AbstractCommand GetWaitersLoader() => WaitersController.GetWaitersLoader();

    /// <summary>Null when the module has no configuration or its validator refuses; nothing starts then.</summary>
    public ShowModuleOperation? TryShowModule(string moduleName, BaseModule.AbstractArgs? args = null)
    {
        // The operation asks the validator again just before showing, so passing here does not
        // guarantee that the module gets shown.
        if (!IsCanShow(moduleName, args))
        {
            m_log.Warning($"Module '{moduleName}' may not be shown (no configuration, or its validator refused).");
            return null;
        }

        var operation = m_showModuleOperationFactory.Create(moduleName, args);
        operation.Execute();
        // Execute only schedules the start for the end of the frame, so a listener of this signal
        // can still add steps or call DontHideLoading.
        m_signalBus.Fire(new ShowModuleSignal(operation, moduleName));
        return operation;
    }

    public ShowModuleOperation? TryShowModule(LoadingModuleConfig loadingConfig, BaseModule.AbstractArgs? args = null) =>
        TryShowModule(loadingConfig.Name, args);

    /// <summary>
    /// False for a name without a configuration; two configurations of the same name make the
    /// lookup throw.
    /// </summary>
    public bool IsCanShow(string moduleName, BaseModule.AbstractArgs? args)
    {
        var config = Loader.GetLoadModuleConfig(moduleName);
        return config != null && config.IsCanShow(args);
    }

    /// <summary>
    /// Throws KeyNotFoundException for a name that is not registered, before any operation is made.
    /// </summary>
    public HideModuleOperation HideModule(string moduleName) => HideModule(Container.GetModule(moduleName));

    public HideModuleOperation HideModule(Module module)
    {
        var operation = m_hideModuleOperationFactory.Create(module);
        operation.Execute();
        m_signalBus.Fire(new HideModuleSignal(operation, module.TypeName));
        return operation;
    }

    /// <summary>
    /// Has an effect only when the module's configuration has UnloadOnHide set.
    /// </summary>
    public void UnloadModule(Module module) => Loader.TryUnloadModule(module);

    public void AddModuleFromContainer(DiContainer container)
    {
        var modules = container.ResolveAll<Module>();
        if (modules.Count == 0)
        {
            m_log.Error($"No module found in container {container.GetHashCode()}.");
            return;
        }

        if (modules.Count > 1)
        {
            m_log.Error("Found many modules for " + container.GetHashCode() + " that: " + string.Join(", ", modules.Select(m => m.TypeName)));
        }

        // With several modules in one container only the first resolved is registered and
        // followed.
        var module = modules[0];
        var view = container.TryResolve<ModuleViewBase>(out var v) ? v : null;
        var ui = container.TryResolve<DependedUiBase>(out var u) ? u : null;
        var entry = new Container(module, view, ui);
        // Throws on a duplicate name, so a refused module gets neither a subscription nor an added
        // event.
        Container.AddModuleFromContainer(container, entry);
        // IsShowed pushes its current value on subscription; without Skip(1), registering a hidden
        // module would at once raise a hide event.
        m_subscribes[module] = module.IsShowed.Skip(1).Subscribe(showed =>
        {
            if (showed)
            {
                Raise(OnModuleShowEvent, module);
            }
            else
            {
                Raise(OnModuleHideEvent, module);
            }
        });
        m_log.Info($"Module {module.TypeName} registered.");
        Raise(ModuleAddedEvent, module);
    }

    public void RemoveModule(DiContainer container)
    {
        if (!Container.TryGetModule(container, out var module))
        {
            return;
        }

        // Raised while the module is still registered, so listeners can look it up;
        // ModuleAddedEvent likewise comes after registration.
        Raise(ModuleRemoveEvent, module);
        if (m_subscribes.Remove(module, out var subscription))
        {
            subscription.Dispose();
        }

        Container.RemoveContainer(container);
        m_log.Info($"Module {module.TypeName} unregistered.");
    }

    private void Raise(Action<Module>? handlers, Module module)
    {
        if (handlers == null)
        {
            return;
        }

        // Listeners are called one by one because a plain invocation would stop at the first that
        // throws; here its error is logged and the rest still run.
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Module>)h)(module);
            }
            catch (Exception e)
            {
                m_log.Error($"A module event listener failed for {module.TypeName}: {e}");
            }
        }
    }
}
