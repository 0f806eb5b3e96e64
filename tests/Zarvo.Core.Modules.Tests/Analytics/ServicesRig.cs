using Zarvo.Ads;
using Zarvo.Analytics;
using Zarvo.Analytics.Amplitude;
using Zarvo.Analytics.Privacy;
using Zarvo.Analytics.RemoteConfig;
using Zarvo.Analytics.Services;
using Zarvo.Core.Commands;
using Zarvo.Core.Modules.Installers;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Core.Utils;
using Zarvo.Core.Waiting;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Reactive;

namespace Zarvo.Core.Modules.Tests.Analytics;

/// <summary>
/// The services as the game composes them (analytics, remote configuration, geolocation) on a headless engine,
/// talking to the emulator, with a hub of their own. Frames give an outside answer in flight a little real time
/// first, so a quick answer is seen at once while a hung one only costs the game clock.
/// </summary>
public sealed class ServicesRig : IDisposable
{
    public static readonly DateTimeOffset StartUtc = new(2026, 12, 24, 1, 0, 0, TimeSpan.Zero);

    public ServicesRig(EmulatorFixture emulator, Func<ServicesSettings, ServicesSettings>? adjust = null, float frameTime = 0.1f, FakePreferences? preferences = null)
    {
        Emulator = emulator;
        Preferences = preferences ?? new FakePreferences();
        Host = new HeadlessHost(new Log(Capture), frameTime);
        Hub = new ZarvoAdsAnalytics();
        var loaded = ServicesSettings.Load(emulator.Folder.File("no-settings.json"), _ => null, new Log(), emulator.Folder.Path);
        var settings = loaded.WithServices(emulator.App.BaseAddress.ToString(), Host.Engine.Log);
        Settings = adjust?.Invoke(settings) ?? settings;
        Container = new DiContainer(Host.Engine.Log);
        var engine = Host.Engine;
        var clock = new EngineTimeProvider(Host.Clock, StartUtc, Host.Engine.Log);
        Container.Install(new EngineInstaller(engine), new CoreInstaller(engine));
        Container.BindInstance<TimeProvider>(clock);
        Container.BindInstance(Registry);
        Container.BindInstance(new Zarvo.Core.Modules.Loading.BootLimits());
        // No user model here: the services' own records name no stored types.
        Container.BindInstance(new Zarvo.Storage.StoredTypeBinder([]));
        AdsInstaller.InstallDefaults(Container, engine.Services.Get<EngineReactive>().RealTime);
        Container.InstallInOrder(new IInstaller[]
        {
            new ZarvoAdsInstaller(engine, Settings, Preferences, emulator.Folder.Path, Hub),
            new FirebaseInstaller(engine, Settings, Preferences, emulator.Folder.Path),
            new GeoInstaller(engine, Settings, Preferences, emulator.Folder.Path),
        });
    }

    public EmulatorFixture Emulator { get; }

    public FakePreferences Preferences { get; }

    public ServicesSettings Settings { get; }

    public CapturingLogSink Capture { get; } = new();

    public HeadlessHost Host { get; }

    public ZarvoAdsAnalytics Hub { get; }

    /// <summary>The configuration objects the boot applies remote values to.</summary>
    public RemoteConfigRegistry Registry { get; } = new();

    public DiContainer Container { get; }

    /// <summary>How long a frame waits in real time for a remote-values answer in flight; a test of a hung one lowers it.</summary>
    public TimeSpan ConfigPatience { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>The same for the geolocation answer.</summary>
    public TimeSpan GeoPatience { get; set; } = TimeSpan.FromSeconds(2);

    public double Now => Host.Clock.Seconds;

    public FirebaseManager Firebase => Container.Resolve<FirebaseManager>();

    public IpApiService Geo => Container.Resolve<IpApiService>();

    /// <summary>Finishes the container and creates a recording backend of every type on the hub.</summary>
    public List<RecordingManager> Start()
    {
        Container.FinishInstall();
        var recorders = new List<RecordingManager>();
        foreach (var type in new[] { AnalyticsType.Facebook, AnalyticsType.AppMetrica, AnalyticsType.Firebase, AnalyticsType.Appsflyer, AnalyticsType.Amplitude })
        {
            var o = Host.Engine.CreateObject("recording " + type);
            o.SetActive(false);
            var recorder = o.AddComponent<RecordingManager>();
            recorder.Type = type;
            recorder.Hub = Hub;
            o.SetActive(true);
            recorders.Add(recorder);
        }

        return recorders;
    }

    /// <summary>Runs the boot waiters as the boot does; the game time they took, or null when they never finished.</summary>
    public double? RunWaiters(double maxSeconds = 60)
    {
        var loader = Container.Resolve<IWaitersController>().GetWaitersLoader();
        m_loader = loader;
        var done = false;
        loader.Completed += (_, _) => done = true;
        var start = Now;
        loader.Execute();
        return RunUntil(() => done, maxSeconds) ? Now - start : null;
    }

    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var end = Now + maxSeconds;
        while (!condition())
        {
            if (Now >= end)
            {
                return false;
            }

            Frame();
        }

        return true;
    }

    private Zarvo.Core.Commands.AbstractCommand? m_loader;

    public List<string> Trace { get; } = new();

    public void Frame()
    {
        Trace.Add($"{Now:F1} fetch={Firebase.Fetching?.Status} geo={Geo.Pending?.Status} tried={Firebase.IsFetchTried.CurrentValue} loader={m_loader?.IsCompleted} log={Capture.Entries.Count}");
        Wait(Firebase.Fetching, ConfigPatience);
        Wait(Geo.Pending, GeoPatience);
        if (Container.TryResolve<AmplitudeClient>(out var amplitude))
        {
            SpinWait.SpinUntil(() => amplitude.IsSettled, TimeSpan.FromSeconds(5));
        }

        Host.RunFrame();
    }

    public void Dispose()
    {
        Container.Dispose();
        Host.Dispose();
    }

    private static void Wait(Task? task, TimeSpan patience)
    {
        if (task is { IsCompleted: false })
        {
            try
            {
                task.Wait(patience);
            }
            catch (AggregateException)
            {
                // The failure is the service's answer; the frame reports it.
            }
        }
    }
}
