/*
 * Binds already built configuration objects into a container; the instance method only passes its
 * stored list to the static one, which code holding a list can call directly.
 */
using Zarvo.Platform.Injection;

namespace Zarvo.Core.Modules.Installers;

/// <summary>Registers configuration objects under their own type and all their interfaces, each queued for injection.</summary>
public sealed class ConfigsInstaller : IInstaller
{
    public ConfigsInstaller(IReadOnlyList<object> configs)
    {
        Configs = configs;
    }

    public IReadOnlyList<object> Configs { get; }

    public static void InstallBindings(DiContainer container, IReadOnlyList<object>? configs)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (configs == null)
        {
            return;
        }

        foreach (var config in configs)
        {
            var type = config.GetType();
            // GetInterfaces also returns inherited interfaces, so a class implementing two
            // interfaces is bound under three types, all giving this same object.
            container.Bind([type, .. type.GetInterfaces()]).FromInstance(config);
            container.QueueForInject(config);
        }
    }

    public void InstallBindings(DiContainer container) => InstallBindings(container, Configs);
}
