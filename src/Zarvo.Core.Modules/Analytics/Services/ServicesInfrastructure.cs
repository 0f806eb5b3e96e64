using Zarvo.Analytics.Clients;
using Zarvo.Core.Utils;
using Zarvo.Platform;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Loop;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Reactive;

namespace Zarvo.Analytics.Services;

/// <summary>What every service installer shares: the settings, the game clock for outside libraries, the file writer and the desktop clients.</summary>
public static class ServicesInfrastructure
{
    public const string DeviceIdKey = "zarvo_device_id";

    /// <summary>Binds whatever is not bound yet; safe to call from each installer.</summary>
    public static void Ensure(DiContainer container, Engine engine, ServicesSettings settings, IPreferences preferences, string dataFolder)
    {
        if (container.HasBinding<ServicesSettings>())
        {
            return;
        }

        container.BindInstance(settings);
        if (!container.HasBinding<IPreferences>())
        {
            container.BindInstance(preferences);
        }

        container.Bind<EngineTimeProvider>().FromMethod(c =>
        {
            var clock = c.Resolve<TimeProvider>();
            var machine = c.TryResolve<ServicesClock>(out var services) ? services.Machine : null;
            var time = new EngineTimeProvider(engine.Clock, clock.GetUtcNow() - TimeSpan.FromSeconds((machine ?? engine.Clock).Seconds), engine.Log, machine);
            engine.AddSystem(FrameStage.EarlyUpdate, time);
            return time;
        }).AsSingle();
        container.Bind<BackgroundFileWriter>().FromMethod(_ =>
        {
            // Paced by the game's clock, so it writes as often per second of play however fast frames run.
            var writer = new BackgroundFileWriter(engine.Log, engine.Clock);
            engine.AddSystem(FrameStage.PostLateUpdate, writer);
            return writer;
        }).AsSingle();

        var folder = Path.Combine(dataFolder, "analytics");
        JsonLinesRecorder Recorder(DiContainer c, string name) => new(Path.Combine(folder, name + ".jsonl"), c.Resolve<BackgroundFileWriter>(), c.Resolve<EngineTimeProvider>());
        container.Bind<IAppMetricaClient>().FromMethod(c => new DesktopAppMetricaClient(Recorder(c, "appmetrica"))).AsSingle();
        container.Bind<IAppsFlyerClient>().FromMethod(c => new DesktopAppsFlyerClient(Recorder(c, "appsflyer"), DeviceId(preferences))).AsSingle();
        container.Bind<IFacebookClient>().FromMethod(c => new DesktopFacebookClient(Recorder(c, "facebook"), engine.Dispatcher.NextFrame)).AsSingle();
        container.Bind<IFirebaseAnalyticsClient>().FromMethod(c => new DesktopFirebaseAnalyticsClient(Recorder(c, "firebase-analytics"))).AsSingle();
        container.Bind<ICrashReporter>().FromMethod(c => new DesktopCrashReporter(Recorder(c, "crash-reports"))).AsSingle();
    }

    /// <summary>This installation's id, made once and kept in the preferences.</summary>
    public static string DeviceId(IPreferences preferences)
    {
        var id = preferences.GetString(DeviceIdKey);
        if (id.Length >= 5)
        {
            return id;
        }

        id = Guid.NewGuid().ToString("D");
        preferences.SetString(DeviceIdKey, id);
        return id;
    }
}
