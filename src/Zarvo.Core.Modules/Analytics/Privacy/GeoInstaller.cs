/*
 * Makes the country look-up available to the container: one shared IpApiService, and an
 * IpApiWaiter registered as an IWaiter so the boot can wait for the answer. The waiter has the
 * service injected, so the two bindings belong together.
 */
using Zarvo.Analytics.Services;
using Zarvo.Core.Utils;
using Zarvo.Core.Waiting;
using Zarvo.Platform;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Reactive;

namespace Zarvo.Analytics.Privacy;

/// <summary>The geolocation service and its boot waiter.</summary>
public sealed class GeoInstaller : Installer
{
    private readonly Engine m_engine;
    private readonly ServicesSettings m_settings;
    private readonly IPreferences m_preferences;
    private readonly string m_dataFolder;

    public GeoInstaller(Engine engine, ServicesSettings settings, IPreferences preferences, string dataFolder)
    {
        m_engine = engine;
        m_settings = settings;
        m_preferences = preferences;
        m_dataFolder = dataFolder;
    }

    public override void InstallBindings(DiContainer container)
    {
        ServicesInfrastructure.Ensure(container, m_engine, m_settings, m_preferences, m_dataFolder);
        // Built by hand because the constructor takes single members of the settings and engine;
        // transport and reachability stay at their defaults.
        container.Bind<IpApiService>().FromMethod(c => new IpApiService(m_settings.Geo, c.Resolve<EngineTimeProvider>(), m_engine.Dispatcher, m_engine.Log)).AsSingle();
        container.Bind<IWaiter>().To<IpApiWaiter>().AsCached();
    }
}
