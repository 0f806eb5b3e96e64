/*
 * Turns a template asset into a live module. Execute starts the load and returns; the work goes on
 * in the load's completion handler, which creates a child container and instantiates the template
 * in the persistent scene. Instantiate is given a TemplateContextInjector, which fills the
 * container and injects the new tree. Failure at either stage completes the command with false, so
 * check the result before using Instance.
 */
using Zarvo.Core.Assets;
using Zarvo.Core.Commands;
using Zarvo.Core.Modules.ReworkModules;
using Zarvo.Platform;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Scenes;

namespace Zarvo.Core.Modules.Loading;

/// <summary>
/// Loads a module template and makes one instance in its own child container of the root container; the module
/// is registered when the command succeeds. A template that cannot load or build ends the command with false and the reason logged.
/// </summary>
public class LoadModuleTemplateCommand : AbstractCommand
{
    private readonly ModuleAssetRef m_moduleRef;
    private readonly AssetLoader m_loader;
    private readonly DiContainer m_root;
    private readonly Engine m_engine;
    private readonly ILog m_log;

    public LoadModuleTemplateCommand(ModuleAssetRef moduleRef, AssetLoader loader, DiContainer root, Engine engine, ILog log)
    {
        m_moduleRef = moduleRef;
        m_loader = loader;
        m_root = root;
        m_engine = engine;
        m_log = log;
    }

    /// <summary>
    /// Assigned only when Instantiate returns, so it is still null after a failed load or build.
    /// </summary>
    public SceneObject? Instance { get; private set; }

    public override void Execute()
    {
        var load = m_moduleRef.LoadAssetAsync(m_loader);
        load.Completed += _ =>
        {
            if (!load.Succeeded)
            {
                m_log.Error($"Module template {m_moduleRef} failed to load: {load.Error}");
                OnCompleted(false);
                return;
            }

            // Declared outside the try so that the catch can dispose it; it is null there if
            // CreateChild itself threw.
            DiContainer? container = null;
            try
            {
                container = m_root.CreateChild();
                Instance = load.Result!.Instantiate(m_engine.Scenes.Persistent, new TemplateContextInjector(container));
            }
            catch (Exception e)
            {
                // The asset has loaded by this point, so a failed build must give back both the
                // container and the asset.
                container?.Dispose();
                m_moduleRef.ReleaseAsset(m_loader);
                m_log.Error($"Module template {m_moduleRef} could not be made: {e.Message}");
                OnCompleted(false);
                return;
            }

            OnCompleted(true);
        };
    }

    public sealed class Factory : PlaceholderFactory<ModuleAssetRef, LoadModuleTemplateCommand>
    {
    }

    /// <summary>Installs the instance's container from its template installer, then injects the tree, before anything wakes.</summary>
    private sealed class TemplateContextInjector : IObjectInjector
    {
        private readonly DiContainer m_container;

        public TemplateContextInjector(DiContainer container)
        {
            m_container = container;
        }

        public void InjectTree(SceneObject root)
        {
            // The installer must sit on the root itself, not on a child. Throwing here abandons
            // the build, and the catch in Execute reports it.
            var installer = root.GetComponent<TemplateModuleInstaller>()
                ?? throw new InvalidOperationException($"'{root.Name}' has no {nameof(TemplateModuleInstaller)} on its root.");
            var context = ObjectContext.Attach(root, m_container);
            // Bound before the installer runs, so that its bindings can rely on the context.
            m_container.Bind([typeof(Context), typeof(ObjectContext)]).FromInstance(context);
            installer.InstallBindings(m_container);
            // Inactive children are queued too, or they would lack their dependencies when
            // activated later. FinishInstall comes last, once the bindings and the queue are
            // complete.
            foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
            {
                m_container.QueueForInject(component);
            }

            m_container.FinishInstall();
        }
    }
}
