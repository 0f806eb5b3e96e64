/*
 * Builds an analytics hub on a headless engine and attaches backends to it, so that a test can
 * send through the hub and look at what arrived. Both Add methods create an inactive object,
 * configure its component and only then activate it.
 */
using Zarvo.Analytics;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Logging;

namespace Zarvo.Core.Modules.Tests.Analytics;

/// <summary>A hub of its own with backends on a headless engine.</summary>
public sealed class HubRig : IDisposable
{
    public HubRig()
    {
        // Capture can be used here because property initializers run before the constructor body.
        Host = new HeadlessHost(new Log(Capture));
        Hub = new ZarvoAdsAnalytics(Host.Engine.Log);
    }

    public CapturingLogSink Capture { get; } = new();

    public HeadlessHost Host { get; }

    public ZarvoAdsAnalytics Hub { get; }

    public RecordingManager Add(AnalyticsType type, bool ready = true)
    {
        var o = Host.Engine.CreateObject(type + " backend");
        o.SetActive(false);
        var manager = o.AddComponent<RecordingManager>();
        manager.Type = type;
        manager.Ready = ready;
        manager.Hub = Hub;
        o.SetActive(true);
        return manager;
    }

    public T Add<T>(Action<T>? before = null)
        where T : AnalyticsManager, new()
    {
        var o = Host.Engine.CreateObject(typeof(T).Name);
        o.SetActive(false);
        var manager = o.AddComponent<T>();
        manager.Hub = Hub;
        // Runs after Hub is set and before activation, so the callback can still replace the hub
        // or set other fields.
        before?.Invoke(manager);
        o.SetActive(true);
        return manager;
    }

    public void Dispose() => Host.Dispose();
}
