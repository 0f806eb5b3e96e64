using Zarvo.Core.Commands;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Storage;

namespace Zarvo.Hosting;

/// <summary>
/// Runs last and binds the storage and the action-command factory the services need, when no earlier
/// installer (the boot's core one) has.
/// </summary>
public sealed class ServicesCoreInstaller : Installer
{
    private readonly IPreferences m_preferences;

    public ServicesCoreInstaller(IPreferences preferences)
    {
        m_preferences = preferences;
    }

    public override int Order => int.MaxValue;

    public override void InstallBindings(DiContainer container)
    {
        if (!container.HasBinding<IStorage>())
        {
            container.Bind<IStorage>().FromMethod(c => new Storage.Storage(m_preferences, c.Resolve<ILog>())).AsSingle();
        }

        if (!container.HasBinding<ActionCommand.Factory>())
        {
            container.Bind<ActionCommand.Factory>().AsSingle();
        }
    }
}
