/*
 * Turns the class names in the core loader asset into waiter types and ready template installers.
 * CoreInstaller calls the load during pre-install, places the result among the asset installers
 * and copies its template installers into the context's own list. Installing this object therefore
 * binds only itself and its waiters; the template installers run later, in their own stage.
 */
using Zarvo.Core.Utils;
using Zarvo.Core.Waiting;
using Zarvo.Platform.Injection;

namespace Zarvo.Core.Modules.Installers;

/// <summary>The core loader configuration: the boot waiters and the template installers. Read from the asset named "CoreLoaderConfigs".</summary>
public sealed class CoreLoaderConfigs : IInstaller, IOrder
{
    public const string ResourceName = "CoreLoaderConfigs";

    private readonly List<Type> m_waiters = new();
    private readonly List<IInstaller> m_templateInstallers = new();

    public int Order => -100;

    int IInstaller.Order => Order;

    public IReadOnlyList<Type> Waiters => m_waiters;

    public IReadOnlyList<IInstaller> TemplateInstallers => m_templateInstallers;

    /// <summary>Reads the authored file; a class it names that the game does not have is logged and left out.</summary>
    public static CoreLoaderConfigs Load(RootContext context)
    {
        var configs = new CoreLoaderConfigs();
        // A failure to read this asset is not caught here, so it stops the pre-install step; only
        // bad names inside the asset are skipped.
        var file = context.Catalogue.LoadConfigNow<CoreLoaderConfigsFile>(ResourceName);
        foreach (var name in file.Waiters)
        {
            var type = context.Types.Find(name, typeof(IWaiter));
            if (type == null)
            {
                context.Log.Error($"Configuration {ResourceName}: field 'Waiters': '{name}' is not a waiter class of this game; left out.");
                continue;
            }

            configs.AddWaiter(type);
        }

        foreach (var name in file.TemplateInstallers)
        {
            var type = context.Types.Find(name, typeof(IInstaller));
            // The installer is created by reflection without arguments, so it needs a public
            // parameterless constructor. Waiters skip this test because the container builds them.
            if (type == null || type.GetConstructor(Type.EmptyTypes) == null)
            {
                context.Log.Error($"Configuration {ResourceName}: field 'TemplateInstallers': '{name}' is not an installer class of this game; left out.");
                continue;
            }

            configs.m_templateInstallers.Add((IInstaller)Activator.CreateInstance(type)!);
        }

        return configs;
    }

    public void AddWaiter(Type waiter)
    {
        // A waiter named twice is kept once, at its first position.
        if (!m_waiters.Contains(waiter))
        {
            m_waiters.Add(waiter);
        }
    }

    public void RemoveWaiter(Type waiter) => m_waiters.Remove(waiter);

    /// <summary>
    /// The waiter list is read once, here; adding or removing a waiter afterwards does not change
    /// the container's bindings.
    /// </summary>
    public void InstallBindings(DiContainer container)
    {
        container.BindInstance(this);
        foreach (var waiter in m_waiters)
        {
            container.Bind<IWaiter>().To(waiter).AsSingle();
        }
    }
}
