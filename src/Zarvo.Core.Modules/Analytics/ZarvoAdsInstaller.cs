/*
 * Wires the analytics hub, the backends listed in the settings and their start-up managers into
 * the container. InstallBindings prepares the shared services, puts the hub in place of any
 * earlier IAnalytics binding, wraps it in the proxy and then creates objects for each listed
 * backend. Amplitude has its own method because its client is built by a factory with an event
 * queue.
 */
using Zarvo.Analytics.Amplitude;
using Zarvo.Analytics.Services;
using Zarvo.Core.Utils;
using Zarvo.Platform;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Reactive;

namespace Zarvo.Analytics;

/// <summary>
/// The analytics installer: the user-acquisition controller (unless switched off), the hub in place of any
/// <see cref="IAnalytics"/>, the configured backends and the AppsFlyer and Facebook start-up managers.
/// </summary>
public sealed class ZarvoAdsInstaller : Installer
{
    private readonly Engine m_engine;
    private readonly ServicesSettings m_settings;
    private readonly IPreferences m_preferences;
    private readonly string m_dataFolder;
    private readonly ZarvoAdsAnalytics m_hub;

    /// <param name="hub">the hub to bind: the game's is <see cref="ZarvoAdsAnalytics.Instance"/>, tests give their own</param>
    public ZarvoAdsInstaller(Engine engine, ServicesSettings settings, IPreferences preferences, string dataFolder, ZarvoAdsAnalytics hub)
    {
        m_hub = hub;
        m_engine = engine;
        m_settings = settings;
        m_preferences = preferences;
        m_dataFolder = dataFolder;
    }

    public override int Order => -100;

    public override void InstallBindings(DiContainer container)
    {
        ServicesInfrastructure.Ensure(container, m_engine, m_settings, m_preferences, m_dataFolder);
        if (m_settings.EnableUaEvents)
        {
            // NonLazy because the controller works by listening to events: it has to exist even if
            // nothing asks for it.
            container.BindInterfacesAndSelfTo<UAEventsController>().AsSingle().NonLazy();
        }

        var hub = m_hub;
        // The shared hub is created without a log, so its parameter clash warnings go nowhere
        // until this is set.
        hub.Log = m_engine.Log;
        // The old binding goes first, so that the hub is the one IAnalytics that InstallProxy
        // decorates below.
        container.Unbind<IAnalytics>();
        container.Bind<IAnalytics>().FromInstance(hub);
        // Also bound under its own type, for code that needs the hub itself and not the proxy.
        container.BindInstance(hub);

        // The meta installer's decoration: consumers get the proxy, which adds "secs_in_game".
        InstallProxy(container);

        var objects = ServiceObjects.Begin(container, m_engine);
        // Follows the order in the settings. A type with no case below is passed over without an
        // error, and one listed twice is installed twice.
        foreach (var type in m_settings.Backends)
        {
            switch (type)
            {
                case AnalyticsType.Amplitude:
                    InstallAmplitude(container, objects);
                    break;
                case AnalyticsType.AppMetrica:
                    objects.Create<AppMetricaAnalyticsManager>(container, typeof(AnalyticsManager));
                    break;
                case AnalyticsType.Appsflyer:
                    container.BindInstance(m_settings.AppsFlyer);
                    // AppsFlyer and Facebook each take two objects: the start-up manager, created
                    // first, and the backend that receives events.
                    objects.Create<AppsFlyerManager>(container);
                    objects.Create<AppsflyerAnalyticsManager>(container, typeof(AnalyticsManager));
                    break;
                case AnalyticsType.Facebook:
                    objects.Create<FacebookManager>(container);
                    objects.Create<FacebookAnalyticsManager>(container, typeof(AnalyticsManager));
                    break;
            }
        }
    }

    /// <summary>Decorates <see cref="IAnalytics"/> with the proxy that adds "secs_in_game".</summary>
    public static void InstallProxy(DiContainer container) =>
        container.Decorate<IAnalytics>().With((inner, c) => new ZarvoAnalyticsProxy(inner, c.Resolve<Zarvo.Platform.Timing.IRealClock>()));

    private void InstallAmplitude(DiContainer container, ServiceObjects objects)
    {
        var settings = m_settings.Amplitude;
        container.BindInstance(settings);
        // The factory runs when the client is resolved, not here, so the writer and the clock are
        // looked up only then. AsSingle keeps one client, and with it one queue working on
        // QueuePath.
        container.Bind<AmplitudeClient>().FromMethod(c =>
        {
            var queue = new AmplitudeEventQueue(settings.QueuePath, settings.QueueCapacity, c.Resolve<BackgroundFileWriter>(), m_engine.Log);
            // The client gets the dispatcher's Post as a delegate, so it can hand work over
            // without knowing the engine.
            return new AmplitudeClient(settings, queue, c.Resolve<EngineTimeProvider>(), m_engine.Log, m_engine.Dispatcher.Post, ServicesInfrastructure.DeviceId(m_preferences));
        }).AsSingle();
        objects.Create<AmplitudeAnalyticsManager>(container, typeof(AnalyticsManager));
    }
}
