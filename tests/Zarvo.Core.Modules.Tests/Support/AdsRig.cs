using Zarvo.Ads;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Reactive;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Core.Modules.Tests.Support;

/// <summary>
/// A headless engine whose real clock moves a tenth of a second per frame, the ads clock on its real-time
/// provider, and one journal in which callbacks, events, analytics and network calls appear in order.
/// </summary>
public sealed class AdsRig : IDisposable
{
    public const float FrameSeconds = 0.1f;

    public AdsRig()
    {
        Host = new TestHost(FrameSeconds);
        Host.Frames(1);
        Clock = new AdsClock(Host.Engine.Services.Get<EngineReactive>().RealTime);
        Analytics = new RecordingAnalytics(Journal);
    }

    public TestHost Host { get; }

    public AdsClock Clock { get; }

    public List<string> Journal { get; } = new();

    public RecordingAnalytics Analytics { get; }

    public FakePreferences Preferences { get; } = new();

    public ILog Log => Host.Engine.Log;

    public CapturingLogSink Capture => Host.Capture;

    public ScriptedAdManager Manager(AbstractAdConfig? config = null) =>
        new(config ?? new TestAdConfig(), Analytics, Preferences, Clock, Log, Journal);

    /// <summary>Runs frames until the real clock has moved on by the given seconds.</summary>
    public void Seconds(double seconds) => Host.Frames((int)Math.Round(seconds / FrameSeconds));

    public Action Note(string what) => () => Journal.Add(what);

    public Action<string> NoteError(string what) => code => Journal.Add($"{what}({code})");

    /// <summary>Journals each of the ads service's events as ev:name.</summary>
    public void Watch(IAds ads)
    {
        ads.EventOnRewardedVideoAvailabilityChanged += a => Journal.Add($"ev:available {a}");
        ads.EventOnRewardedVideoAdShowFailed += Note("ev:rewarded show failed");
        ads.EventOnRewardedVideoAdStartedEvent += Note("ev:rewarded started");
        ads.EventOnRewardedVideoAdRewardedEvent += Note("ev:rewarded");
        ads.EventOnRewardedVideoAdClickedEvent += Note("ev:rewarded clicked");
        ads.EventOnInterstitialAdClickedEvent += Note("ev:interstitial clicked");
        ads.EventOnInterstitialAdClosedEvent += Note("ev:interstitial closed");
        ads.EventOnBannerAdClickedEvent += Note("ev:banner clicked");
        ads.EventOnInterstitialAdShowFailedEvent += Note("ev:interstitial show failed");
    }

    public void Dispose() => Host.Dispose();
}
