using Zarvo.Ads;
using Zarvo.Analytics;
using Zarvo.Analytics.Privacy;
using Zarvo.Analytics.RemoteConfig;
using Zarvo.Analytics.Services;
using Zarvo.Core.Modules.Installers;
using Zarvo.Core.Modules.Loading;
using Zarvo.Core.Utils;
using Zarvo.Game.Content;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Reactive;

namespace Zarvo.Benchmarks.Analytics;

/// <summary>What the analytics frame benchmark and the paced measure both build: the duel and its composition.</summary>
internal static class AnalyticsBenchRig
{
    /// <summary>The duel the analytics measures run on: the arena and both fighters, controllers on.</summary>
    public static HeadlessHost Duel(ILog log, float frameSeconds)
    {
        var host = new HeadlessHost(log, frameSeconds);
        host.Engine.Screen.Width = 540;
        host.Engine.Screen.Height = 960;
        ArenaBuilder.Build(host.Engine.Scenes.ActiveScene);
        var level = DuelLevel.Build(host.Engine.Scenes.ActiveScene);
        level.SetControllersEnabled(true);
        host.RunFrames(2);
        return host;
    }

    /// <summary>The same composition either way (core, ads); with <paramref name="analytics"/> every backend, remote values and geo too.</summary>
    public static (DiContainer Container, IAnalytics? Analytics) Install(HeadlessHost host, string folder, string services, bool analytics)
    {
        Directory.CreateDirectory(folder);
        var engine = host.Engine;
        var preferences = new MemoryPreferences();
        var settings = ServicesSettings.Load(Path.Combine(folder, "none.json"), _ => null, new Log(), folder).WithServices(services, engine.Log);
        settings = new ServicesSettings
        {
            Amplitude = new Zarvo.Analytics.Amplitude.AmplitudeSettings { ApiKey = "bench-key", ProdUrl = settings.Amplitude.ProdUrl, QueuePath = settings.Amplitude.QueuePath },
            RemoteConfigUrl = settings.RemoteConfigUrl,
            Geo = settings.Geo,
            Backends = settings.Backends,
        };
        var container = new DiContainer(engine.Log);
        container.Install(new EngineInstaller(engine), new CoreInstaller(engine));
        container.BindInstance<TimeProvider>(new EngineTimeProvider(host.Clock, new DateTimeOffset(2026, 12, 24, 0, 0, 0, TimeSpan.Zero), engine.Log));
        container.BindInstance(new BootLimits());
        // No user model here: the services' own records name no stored types.
        container.BindInstance(new Zarvo.Storage.StoredTypeBinder([]));
        AdsInstaller.InstallDefaults(container, engine.Services.Get<EngineReactive>().RealTime);
        if (analytics)
        {
            container.InstallInOrder(new IInstaller[]
            {
                new ZarvoAdsInstaller(engine, settings, preferences, folder, new ZarvoAdsAnalytics()),
                new FirebaseInstaller(engine, settings, preferences, folder),
                new GeoInstaller(engine, settings, preferences, folder),
            });
        }

        container.FinishInstall();
        host.RunFrames(2);
        return (container, analytics ? container.Resolve<IAnalytics>() : null);
    }
}
