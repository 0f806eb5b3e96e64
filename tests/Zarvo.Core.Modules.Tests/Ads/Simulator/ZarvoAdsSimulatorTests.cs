/*
 * Tests the simulated ads service on a hand-driven clock. The rig's journal collects raised events
 * as "ev:" entries and the caller's callbacks by name, so one ordered list shows what ran and
 * when. A test sets the shared configuration, makes a request, moves the clock on with Seconds and
 * compares the journal. The recording screen keeps the cards and videos the simulator asks to
 * show, which lets a test close a running video itself. The later tests cover use behind the proxy
 * and the interstitial cooldown that follows a video.
 */
using Zarvo.Ads;
using Zarvo.Ads.Simulator;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Platform.Logging;

namespace Zarvo.Core.Modules.Tests.Ads.Simulator;

public sealed class ZarvoAdsSimulatorTests : IDisposable
{
    private readonly AdsRig m_rig = new();
    private readonly ZarvoAdsSimulationConfig m_config = new();
    private readonly ZarvoAdsSimulator m_simulator;
    private readonly RecordingScreen m_screen = new();

    public ZarvoAdsSimulatorTests()
    {
        // Watch comes after construction because it needs the simulator; from then on its events
        // reach the same journal as the callbacks.
        m_simulator = new ZarvoAdsSimulator(m_config, m_rig.Clock, m_rig.Log) { Screen = m_screen };
        m_rig.Watch(m_simulator);
    }

    /// <summary>
    /// Each row holds the outcome, the entries expected before the clock moves and those added once
    /// the delay is over. The lists are compared whole, so an extra callback such as onFinished
    /// would fail the row.
    /// </summary>
    public static TheoryData<AdsRewardCase, string[], string[]> Cases => new()
    {
        {
            AdsRewardCase.RewardWatched,
            ["ev:available True", "ev:rewarded started"],
            ["ev:rewarded", "onSuccess"]
        },
        {
            AdsRewardCase.CloseReward,
            ["ev:available True", "ev:rewarded started"],
            ["ev:rewarded", "onClosed"]
        },
        {
            AdsRewardCase.NoInternet,
            ["ev:available False", "ev:rewarded show failed", "onError(-1)"],
            []
        },
        {
            AdsRewardCase.None,
            ["onError(-1)"],
            []
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_outcome_runs_its_callback_after_the_delay(AdsRewardCase rewardCase, string[] atOnce, string[] afterDelay)
    {
        m_config.RewardCase = rewardCase;

        Request();
        Assert.Equal(atOnce, m_rig.Journal);
        // With the default delay nothing may be added by 0.2 seconds, and the end must have come
        // by 0.3, which brackets the delay without naming it.
        m_rig.Seconds(0.2);
        Assert.Equal(atOnce, m_rig.Journal);
        m_rig.Seconds(0.1);

        Assert.Equal(atOnce.Concat(afterDelay), m_rig.Journal);
        Assert.False(m_simulator.IsRewardShowing);
        // Only the no-internet outcome leaves the video unavailable; None also fails the request
        // but keeps the availability true.
        Assert.Equal(rewardCase != AdsRewardCase.NoInternet, m_simulator.IsRewardedVideoAvailable);
    }

    [Fact]
    public void A_request_while_a_video_runs_fails_with_minus_one()
    {
        Request();
        m_rig.Journal.Clear();
        Request();
        // The refused request raises no event, and the first video still ends and pays on its own
        // schedule.
        Assert.Equal(["onError(-1)"], m_rig.Journal);
        m_rig.Seconds(0.3);
        Assert.Equal(["onError(-1)", "ev:rewarded", "onSuccess"], m_rig.Journal);
    }

    [Fact]
    public void An_interstitial_closes_inside_the_call_and_shows_its_card()
    {
        // The clock is not moved in this test, so the flag can only be set while ShowInterstitial
        // itself runs.
        var closedDuringCall = false;
        m_simulator.EventOnInterstitialAdClosedEvent += () => closedDuringCall = true;

        Assert.True(m_simulator.ShowInterstitial("after_result_screen"));

        Assert.True(closedDuringCall);
        Assert.Equal(["interstitial card after_result_screen"], m_screen.Cards);
        Assert.True(m_simulator.IsInterstitialAvailable);
    }

    [Fact]
    public void The_rewarded_card_follows_the_video_and_closing_it_ends_the_video_unpaid()
    {
        // Half of the five seconds gives a progress of 2.5 / 5 = 0.5; the range allows for
        // rounding.
        m_config.DelayToEndAds = 5;
        Request();
        var video = Assert.Single(m_screen.Videos);
        m_rig.Seconds(2.5);
        Assert.InRange(video.Progress, 0.49f, 0.51f);
        Assert.True(video.IsRunning);
        m_rig.Journal.Clear();

        video.Close();
        // This passes the moment the video would have ended by itself, so a second report or a
        // late onSuccess would show in the journal.
        m_rig.Seconds(5);

        Assert.False(video.IsRunning);
        Assert.Equal(["ev:rewarded", "onClosed"], m_rig.Journal);
        Assert.False(m_simulator.IsRewardShowing);
    }

    [Fact]
    public void A_configuration_change_applies_at_the_next_request()
    {
        Request();
        // The change comes while the first video is running, which must still end as
        // RewardWatched; only the second request sees CloseReward.
        m_config.RewardCase = AdsRewardCase.CloseReward;
        m_rig.Seconds(0.3);
        Assert.Contains("onSuccess", m_rig.Journal);
        m_rig.Journal.Clear();

        Request();
        m_rig.Seconds(0.3);
        Assert.Equal(["ev:available True", "ev:rewarded started", "ev:rewarded", "onClosed"], m_rig.Journal);
    }

    [Fact]
    public void Through_the_proxy_a_watched_video_pays_once_and_frees_the_guard()
    {
        using var proxy = new ZarvoAdsProxy(m_simulator, m_rig.Analytics, m_rig.Clock, m_rig.Log);
        proxy.TryShowRewardedVideo(m_rig.Note("onClosed"), m_rig.Note("onFinished"), m_rig.Note("onSuccess"), m_rig.NoteError("onError"), "coins");
        Assert.True(proxy.IsUnderShowing);
        m_rig.Seconds(0.3);
        Assert.False(proxy.IsUnderShowing);
        Assert.Single(m_rig.Journal, "onSuccess");
        // Nothing reaches analytics on this path, though the proxy is given the recorder.
        Assert.Empty(m_rig.Analytics.Events);
    }

    public static TheoryData<AdsRewardCase, bool> CooldownCases => new()
    {
        // A video that ran, paid or closed early, holds the next interstitial back; one that never started does not.
        { AdsRewardCase.RewardWatched, true },
        { AdsRewardCase.CloseReward, true },
        { AdsRewardCase.NoInternet, false },
        { AdsRewardCase.None, false },
    };

    [Theory]
    [MemberData(nameof(CooldownCases))]
    public void No_interstitial_shows_within_the_cooldown_after_a_rewarded_video(AdsRewardCase rewardCase, bool cools)
    {
        m_config.RewardCase = rewardCase;
        m_config.InterstitialTimeout = 30;
        var closed = 0;
        m_simulator.EventOnInterstitialAdClosedEvent += () => closed++;

        Request();
        m_rig.Seconds(0.3);

        Assert.Equal(!cools, m_simulator.ShowInterstitial("after_result_screen_replay"));
        Assert.Equal(cools ? 0 : 1, closed);
        Assert.Equal(cools ? [] : ["interstitial card after_result_screen_replay"], m_screen.Cards);
        // The clock now stands at 29.8 seconds after the request. The video ended between 0.2 and
        // 0.3, so less than 30 seconds have passed since then and a cooling case is still refused.
        // The next 0.6 seconds take it past 30.
        m_rig.Seconds(29.5);
        Assert.Equal(!cools, m_simulator.ShowInterstitial("after_result_screen"));
        m_rig.Seconds(0.6);
        Assert.True(m_simulator.ShowInterstitial("after_result_screen"));
        Assert.False(m_simulator.IsInterstitialCooldown);
    }

    [Fact]
    public void The_cooldown_is_taken_inside_the_reward_callback_and_a_second_video_restarts_it()
    {
        m_config.InterstitialTimeout = 10;
        bool? shownFromCallback = null;
        m_simulator.TryShowRewardedVideo(null, null, () => shownFromCallback = m_simulator.ShowInterstitial("after_result_screen_replay"), null, "level_revive");
        m_rig.Seconds(0.3);
        // The value starts as null, and Assert.False rejects null too, so this also proves that
        // the callback ran. The cooldown must therefore be in force before onSuccess is called.
        Assert.False(shownFromCallback);
        Assert.True(m_rig.Capture.Contains(LogLevel.Info, "Interstitial Cooldown"));

        m_rig.Seconds(8);
        Request();
        m_rig.Seconds(0.3);
        m_rig.Seconds(8);
        // More than 16 seconds have passed since the first video but only about 8 since the
        // second, so a refusal here means that the 10 seconds were counted anew.
        Assert.False(m_simulator.ShowInterstitial("after_result_screen"));
        m_rig.Seconds(2.1);
        Assert.True(m_simulator.ShowInterstitial("after_result_screen"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_cooldown_of_none_or_of_no_number_lets_the_interstitial_show(float seconds)
    {
        m_config.InterstitialTimeout = seconds;
        Request();
        m_rig.Seconds(0.3);

        Assert.True(m_simulator.ShowInterstitial("after_result_screen"));
        // Zero is a plain way to have no cooldown and logs nothing, while -1 and NaN are reported;
        // NaN differs from 0 in this comparison, so it expects the warning.
        Assert.Equal(seconds != 0f, m_rig.Capture.Contains(LogLevel.Warning, "the interstitial cooldown"));
    }

    public void Dispose() => m_rig.Dispose();

    private void Request() =>
        m_simulator.TryShowRewardedVideo(m_rig.Note("onClosed"), m_rig.Note("onFinished"), m_rig.Note("onSuccess"), m_rig.NoteError("onError"), "coins");

    private sealed class RecordingScreen : ISimulatedAdScreen
    {
        public List<string> Cards { get; } = new();

        /// <summary>
        /// Holds the simulator's own video objects, not copies, so a test can read their progress
        /// and close them.
        /// </summary>
        public List<SimulatedRewardedVideo> Videos { get; } = new();

        public void ShowInterstitial(string placement) => Cards.Add($"interstitial card {placement}");

        public void ShowRewardedVideo(SimulatedRewardedVideo video) => Videos.Add(video);
    }
}
