/*
 * Sets up remote configuration in the container: scene objects for the manager, its events handler
 * and, if chosen, the Firebase Analytics backend, then the settings, registry, HTTP client and
 * boot waiter they work with. The shared services are ensured before anything else is created or
 * bound.
 */
using Zarvo.Analytics.Services;
using Zarvo.Core.Waiting;
using Zarvo.Platform;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Preferences;

namespace Zarvo.Analytics.RemoteConfig;

/// <summary>Remote configuration: the manager and its events handler, the Firebase Analytics backend (when configured), the configuration and the boot waiter.</summary>
public sealed class FirebaseInstaller : Installer
{
    private readonly Engine m_engine;
    private readonly ServicesSettings m_settings;
    private readonly IPreferences m_preferences;
    private readonly string m_dataFolder;

    public FirebaseInstaller(Engine engine, ServicesSettings settings, IPreferences preferences, string dataFolder)
    {
        m_engine = engine;
        m_settings = settings;
        m_preferences = preferences;
        m_dataFolder = dataFolder;
    }

    public override int Order => -100;

    public override void InstallBindings(DiContainer container)
    {
        ServicesInfrastructure.Ensure(container, m_engine, m_settings, m_preferences, m_dataFolder);
        var objects = ServiceObjects.Begin(container, m_engine, -99);
        var manager = objects.Create<FirebaseManager>(container);
        // Placed on the manager's own scene object, so the two share its lifetime.
        objects.Add<FirebaseEventsHandler>(container, manager.SceneObject);
        // Remote configuration works without the analytics backend; only the event sending depends
        // on this setting.
        if (m_settings.Backends.Contains(AnalyticsType.Firebase))
        {
            objects.Create<FirebaseAnalyticsManager>(container, typeof(AnalyticsManager));
        }

        container.BindInstance(m_settings.RemoteConfig);
        container.Bind<string>().WithId("ApplicationVersion").FromInstance(m_settings.AppVersion);
        // A registry bound earlier is kept, so that the manager walks the same registry the
        // configuration objects use and not a second one.
        if (!container.HasBinding<RemoteConfigRegistry>())
        {
            container.Bind<RemoteConfigRegistry>().AsSingle();
        }

        container.Bind<IRemoteConfigClient>().FromMethod(_ => new RemoteConfigHttpClient(m_settings.RemoteConfigUrl)).AsSingle();
        container.Bind<IWaiter>().To<FirebaseWaiter>().AsCached();
    }
}
