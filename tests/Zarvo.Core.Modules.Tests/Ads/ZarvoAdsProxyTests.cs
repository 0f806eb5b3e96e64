/*
 * Tests the proxy that guards rewarded videos in front of another ads service. Most tests run it
 * over a scripted manager, whose Report calls play the ad network's answers, and read one journal
 * of analytics events, network calls, popups and callbacks in order. The guard, seen as
 * IsUnderShowing, is taken by a request and released by its end, its failure or the time limit,
 * and a short pause follows an end. Two small services at the bottom replace the manager where a
 * test needs the raw callbacks or the event registrations.
 */
using Zarvo.Ads;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Platform.Logging;

namespace Zarvo.Core.Modules.Tests.Ads;

public sealed class ZarvoAdsProxyTests : IDisposable
{
    private readonly AdsRig m_rig = new();
    private readonly ScriptedAdManager m_manager;
    private readonly ZarvoAdsProxy m_proxy;
    /// <summary>
    /// Starts without terms, so the popup shows its built-in English text unless a test adds a
    /// translation.
    /// </summary>
    private readonly DictionaryTranslator m_translator = new();

    public ZarvoAdsProxyTests()
    {
        m_manager = m_rig.Manager();
        m_proxy = new ZarvoAdsProxy(m_manager, m_rig.Analytics, m_rig.Clock, m_rig.Log)
        {
            Notifier = new RecordingNotifier(m_rig.Journal),
            Localization = m_translator,
        };
    }

    [Fact]
    public void A_second_request_while_one_shows_fails_at_once_without_popup_or_event()
    {
        Request("coins");
        m_rig.Journal.Clear();

        Request("coins");

        // The whole journal is this one error, so the refusal adds neither a popup nor an
        // analytics event, and it must not release the guard held by the first video.
        Assert.Equal(["onError(-1)"], m_rig.Journal);
        Assert.True(m_proxy.IsUnderShowing);
    }

    /// <summary>
    /// The limit itself is still refused: exactly 0.5 seconds after the end fails, and 0.6 passes.
    /// </summary>
    [Theory]
    [InlineData(0.3, false)]
    [InlineData(0.5, false)]
    [InlineData(0.6, true)]
    public void A_request_within_half_a_second_of_the_last_end_is_refused(double after, bool passes)
    {
        Request("coins");
        m_manager.Report("reward");
        m_manager.Report("close");
        // The guard is already free here, so the refusals below come from the pause after the end
        // and not from a video still showing.
        Assert.False(m_proxy.IsUnderShowing);
        m_rig.Journal.Clear();

        m_rig.Seconds(after);
        Request("coins");

        Assert.Equal(passes ? ["ad_rewarded_start(placement=coins)", "net:show rewarded coins"] : ["onError(-1)"], m_rig.Journal);
    }

    [Fact]
    public void The_first_request_after_start_is_never_refused_by_the_timer()
    {
        // The clock has not moved since the proxy was made, so a "last end" that merely defaulted
        // to the start time would wrongly refuse this request.
        Request("coins");
        Assert.Equal(["ad_rewarded_start(placement=coins)", "net:show rewarded coins"], m_rig.Journal);
    }

    [Theory]
    [InlineData(null, "Error, try again")]
    [InlineData("Erreur, réessayez", "Erreur, réessayez")]
    public void None_available_reports_once_shows_the_popup_for_two_seconds_and_skips_the_service(string? translation, string shown)
    {
        // With null the term stays missing from the translator, which is the fallback case.
        if (translation != null)
        {
            m_translator.Terms[ZarvoAdsProxy.ErrorTryAgainTerm] = translation;
        }

        m_manager.RewardedReady = false;

        Request("level_revive");

        // The order counts: the failure is sent to analytics, then the popup is shown, then the
        // caller is told. No "net:" entry appears, so the network was never asked to show
        // anything.
        Assert.Equal(
            ["ad_rewarded_fail(fail_reason=RewardedVideo is not ready,placement=level_revive)", $"popup({shown},2)", "onError(-1)"],
            m_rig.Journal);
        Assert.False(m_proxy.IsUnderShowing);
    }

    [Fact]
    public void The_skip_switch_passes_through_the_wrappers_and_leaves_the_proxy_idle()
    {
        m_proxy.IsSkipRewardedVideo = true;
        Assert.True(m_manager.IsSkipRewardedVideo);

        Request("coins");

        // The callbacks have all run before the request returns, with no start event and no
        // network call, and the guard must not stay taken behind them.
        Assert.Equal(["onSuccess", "onFinished", "onClosed"], m_rig.Journal);
        Assert.False(m_proxy.IsUnderShowing);
    }

    [Fact]
    public void A_show_failure_releases_the_guard()
    {
        Request("coins");
        // The number after "fail:" is the network's error code, and it reaches the caller
        // unchanged as the text "520".
        m_manager.Report("fail:520");
        Assert.False(m_proxy.IsUnderShowing);
        Assert.Contains("onError(520)", m_rig.Journal);
    }

    [Fact]
    public void A_video_that_never_reports_its_end_stops_holding_the_guard_after_the_time_limit()
    {
        m_proxy.ShowingTimeLimit = 60;
        Request("coins");
        // At 59.9 seconds the guard still holds; the next 0.2 bring the clock to 60.1, past the
        // limit of 60.
        m_rig.Seconds(59.9);
        Assert.True(m_proxy.IsUnderShowing);

        m_rig.Seconds(0.2);

        Assert.False(m_proxy.IsUnderShowing);
        Assert.True(m_rig.Capture.Contains(LogLevel.Warning, "never reported its end"));
        // Gets past the half-second pause, so that the next request tests only whether the guard
        // is free.
        m_rig.Seconds(1);
        m_rig.Journal.Clear();
        Request("revive");
        Assert.Equal(["ad_rewarded_start(placement=revive)", "net:show rewarded revive"], m_rig.Journal);
    }

    [Fact]
    public void A_late_close_of_a_timed_out_video_does_not_release_the_next_one()
    {
        // This service calls nothing back by itself, so the test can hold on to the first video's
        // close and run it at the worst moment.
        var inner = new CapturingAds();
        using var proxy = new ZarvoAdsProxy(inner, m_rig.Analytics, m_rig.Clock, m_rig.Log);
        proxy.ShowingTimeLimit = 10;
        proxy.TryShowRewardedVideo(null, null, null, null, "a");
        var lateClose = inner.LastOnClosed;
        // One second over the limit frees the guard from video "a", so that "b" can take it.
        m_rig.Seconds(proxy.ShowingTimeLimit + 1);
        proxy.TryShowRewardedVideo(null, null, null, null, "b");
        Assert.True(proxy.IsUnderShowing);

        // The close belongs to "a". The proxy has to tell requests apart, because releasing the
        // guard here would let a third video start while "b" is showing.
        lateClose!();

        Assert.True(proxy.IsUnderShowing);
    }

    [Fact]
    public void Everything_else_passes_straight_through()
    {
        m_rig.Watch(m_proxy);
        Assert.True(m_proxy.ShowInterstitial("after_result_screen"));
        // The close has to be reported before going on: it raises the closed event and makes the
        // manager load the next interstitial, both expected below.
        m_manager.Report("inter closed");
        m_proxy.ClearInterstitialTimer();
        // This refusal leaves no entry in the journal, so the list below holds a single
        // interstitial start.
        Assert.False(m_proxy.ShowInterstitial("after_result_screen"));
        m_proxy.DisplayBanner();
        m_proxy.HideBanner();
        m_proxy.OnShareAdsDataValueSet(Zarvo.Analytics.AnalyticsStatus.Disabled);

        Assert.Equal(
            [
                "ad_interstitial_start(placement=after_result_screen)", "net:show interstitial after_result_screen",
                "ad_interstitial_show(placement=after_result_screen)", "ev:interstitial closed", "net:load interstitial",
                "net:load banner", "net:hide banner",
            ],
            m_rig.Journal);
        Assert.Equal(Zarvo.Analytics.AnalyticsStatus.Disabled, m_manager.SendStatus);
        Assert.True(m_proxy.IsInterstitialAvailable);
    }

    /// <summary>
    /// Reflection on an interface lists only the events that it declares itself, so those of
    /// IAdEventSource are gathered separately. An event added to either interface gets its own test
    /// case without a change here.
    /// </summary>
    public static TheoryData<string> AdsEvents => new(typeof(IAds).GetEvents().Concat(typeof(Zarvo.Analytics.IAdEventSource).GetEvents()).Select(e => e.Name));

    [Theory]
    [MemberData(nameof(AdsEvents))]
    public void A_handler_given_to_an_event_of_the_proxy_is_registered_on_the_same_event_of_the_wrapped_service(string name)
    {
        var wrapped = new RegisteringAds();
        using var proxy = new ZarvoAdsProxy(wrapped, m_rig.Analytics, m_rig.Clock, m_rig.Log);
        // Clears anything the proxy's constructor registered for itself, leaving only what the
        // handler below causes.
        wrapped.Registrations.Clear();
        var e = typeof(IAds).GetEvent(name) ?? typeof(Zarvo.Analytics.IAdEventSource).GetEvent(name)!;
        // AddEventHandler throws when the delegate's type does not match the event's, so the
        // availability event needs an Action<bool> and the others a plain Action.
        Delegate handler = e.EventHandlerType == typeof(Action<bool>) ? new Action<bool>(_ => { }) : new Action(() => { });

        e.AddEventHandler(proxy, handler);
        e.RemoveEventHandler(proxy, handler);

        // The wrapped service must get the caller's own delegate both times. If the proxy wrapped
        // it in a new one on each call, the removal would match nothing and the handler would stay
        // registered.
        Assert.Equal([("+" + name, handler), ("-" + name, handler)], wrapped.Registrations);
    }

    public void Dispose()
    {
        // The proxy goes first, as it still uses the rig's clock and log.
        m_proxy.Dispose();
        m_rig.Dispose();
    }

    /// <summary>
    /// Names each callback in the journal, so a test can check which of them ran and in what order.
    /// </summary>
    private void Request(string placement) =>
        m_proxy.TryShowRewardedVideo(m_rig.Note("onClosed"), m_rig.Note("onFinished"), m_rig.Note("onSuccess"), m_rig.NoteError("onError"), placement);

    /// <summary>An ads service that notes every handler added to or removed from its events, and does nothing else.</summary>
    private sealed class RegisteringAds : IAds
    {
        public event Action<bool>? EventOnRewardedVideoAvailabilityChanged { add => Note("+", value); remove => Note("-", value); }
        public event Action? EventOnRewardedVideoAdShowFailed { add => Note("+", value); remove => Note("-", value); }
        public event Action? EventOnRewardedVideoAdStartedEvent { add => Note("+", value); remove => Note("-", value); }
        public event Action? EventOnRewardedVideoAdRewardedEvent { add => Note("+", value); remove => Note("-", value); }
        public event Action? EventOnRewardedVideoAdClickedEvent { add => Note("+", value); remove => Note("-", value); }
        public event Action? EventOnInterstitialAdClickedEvent { add => Note("+", value); remove => Note("-", value); }
        public event Action? EventOnInterstitialAdClosedEvent { add => Note("+", value); remove => Note("-", value); }
        public event Action? EventOnBannerAdClickedEvent { add => Note("+", value); remove => Note("-", value); }
        public event Action? EventOnInterstitialAdShowFailedEvent { add => Note("+", value); remove => Note("-", value); }

        /// <summary>
        /// The sign and the event name are joined, for example "+EventOnBannerAdClickedEvent", so a
        /// handler sent to the wrong event shows up as a wrong name.
        /// </summary>
        public List<(string What, Delegate? Handler)> Registrations { get; } = new();

        public bool IsSkipRewardedVideo { get; set; }

        public bool IsRewardedVideoAvailable => true;

        public bool IsSkipInterstitial { get; set; }

        public bool IsInterstitialAvailable => true;

        public void TryShowRewardedVideo(Action? onClosed, Action? onFinished, Action? onFinishedSuccess, Action<string>? onError, string? placement) { }

        public bool ShowInterstitial(string? placement) => false;

        public void DisplayBanner() { }

        public void HideBanner() { }

        public void ClearInterstitialTimer() { }

        public void OnShareAdsDataValueSet(Zarvo.Analytics.AnalyticsStatus status) { }

        // The accessor's caller is named after its event.
        private void Note(string sign, Delegate? handler, [System.Runtime.CompilerServices.CallerMemberName] string name = "") => Registrations.Add((sign + name, handler));
    }

    /// <summary>An ads service that only keeps the last request's callbacks.</summary>
    private sealed class CapturingAds : IAds
    {
        /// <summary>
        /// The accessors drop their handlers, so this service can never raise an event.
        /// </summary>
        public event Action<bool>? EventOnRewardedVideoAvailabilityChanged { add { } remove { } }
        public event Action? EventOnRewardedVideoAdShowFailed { add { } remove { } }
        public event Action? EventOnRewardedVideoAdStartedEvent { add { } remove { } }
        public event Action? EventOnRewardedVideoAdRewardedEvent { add { } remove { } }
        public event Action? EventOnRewardedVideoAdClickedEvent { add { } remove { } }
        public event Action? EventOnInterstitialAdClickedEvent { add { } remove { } }
        public event Action? EventOnInterstitialAdClosedEvent { add { } remove { } }
        public event Action? EventOnBannerAdClickedEvent { add { } remove { } }
        public event Action? EventOnInterstitialAdShowFailedEvent { add { } remove { } }

        /// <summary>
        /// Holds what the proxy passed on, not what the test gave: the test passes null, yet there
        /// is a delegate here to call.
        /// </summary>
        public Action? LastOnClosed { get; private set; }

        public bool IsSkipRewardedVideo { get; set; }

        public bool IsRewardedVideoAvailable => true;

        public bool IsSkipInterstitial { get; set; }

        public bool IsInterstitialAvailable => true;

        /// <summary>
        /// None of the callbacks is run, so to the proxy the video goes on without end until its
        /// time limit.
        /// </summary>
        public void TryShowRewardedVideo(Action? onClosed, Action? onFinished, Action? onFinishedSuccess, Action<string>? onError, string? placement) =>
            LastOnClosed = onClosed;

        public bool ShowInterstitial(string? placement) => false;

        public void DisplayBanner() { }

        public void HideBanner() { }

        public void ClearInterstitialTimer() { }

        public void OnShareAdsDataValueSet(Zarvo.Analytics.AnalyticsStatus status) { }
    }
}
