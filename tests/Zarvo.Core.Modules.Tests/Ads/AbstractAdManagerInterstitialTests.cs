/*
 * Checks when the ad manager agrees to show an interstitial, and what follows its close, its show
 * failure or a failed load. Each test sets readiness, preferences or the cooldown, calls
 * ShowInterstitial, then plays the network's reports through Report and compares the shared
 * journal or the captured log. Time moves only through the rig's Seconds, so the cooldown and the
 * reload delay are tested to a tenth of a second without real waiting.
 */
using Zarvo.Ads;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Platform.Logging;

namespace Zarvo.Core.Modules.Tests.Ads;

public sealed class AbstractAdManagerInterstitialTests : IDisposable
{
    private readonly AdsRig m_rig = new();

    [Fact]
    public void A_ready_interstitial_starts_and_its_close_reports_cools_down_and_reloads()
    {
        var manager = m_rig.Manager();
        m_rig.Watch(manager);

        Assert.True(manager.ShowInterstitial("after_result_screen"));
        manager.Report("inter closed");

        Assert.Equal(
            [
                "ad_interstitial_start(placement=after_result_screen)", "net:show interstitial after_result_screen",
                "ad_interstitial_show(placement=after_result_screen)", "ev:interstitial closed", "net:load interstitial",
            ],
            m_rig.Journal);
        // The close starts the cooldown by itself, with no call to ClearInterstitialTimer.
        Assert.True(manager.IsInterstitialCooldown);
    }

    /// <summary>
    /// The rig's default timeout is 30 seconds and its end is inclusive: 29.9 still refuses, while
    /// exactly 30.0 shows.
    /// </summary>
    [Theory]
    [InlineData(29.9, false)]
    [InlineData(30.0, true)]
    [InlineData(45.0, true)]
    public void The_cooldown_after_ClearInterstitialTimer_lasts_the_timeout(double wait, bool shown)
    {
        var manager = m_rig.Manager();
        manager.ClearInterstitialTimer();
        Assert.False(manager.ShowInterstitial("after_result_screen"));
        Assert.True(m_rig.Capture.Contains(LogLevel.Info, "Interstitial Cooldown"));

        m_rig.Seconds(wait);

        Assert.Equal(shown, manager.ShowInterstitial("after_result_screen"));
    }

    [Fact]
    public void A_new_cooldown_restarts_the_timer()
    {
        var manager = m_rig.Manager(new TestAdConfig(timeout: 10));
        manager.ClearInterstitialTimer();
        m_rig.Seconds(8);
        // Restarts the 10 seconds at second 8. At second 16 only 8 of them have passed, so the
        // show is refused, although 16 have passed since the first start; at second 18 it is
        // allowed.
        manager.ClearInterstitialTimer();
        m_rig.Seconds(8);
        Assert.False(manager.ShowInterstitial("x"));
        m_rig.Seconds(2);
        Assert.True(manager.ShowInterstitial("x"));
    }

    /// <summary>
    /// Both rows return false, but only the one that is not ready writes a failure event. The
    /// readiness failure is therefore reported even when ads are turned off.
    /// </summary>
    [Theory]
    [InlineData(true, false, new string[0])]
    [InlineData(false, false, new[] { "ad_interstitial_fail(fail_reason=Interstitial is not ready,placement=after_result_screen)" })]
    public void No_ads_refuses_a_ready_interstitial_silently_and_reports_one_that_is_not_ready(bool ready, bool expected, string[] journal)
    {
        var manager = m_rig.Manager();
        m_rig.Preferences.SetInt(AbstractAdManager.NoAdsKey, 1);
        manager.InterstitialReady = ready;

        Assert.Equal(expected, manager.ShowInterstitial("after_result_screen"));
        Assert.Equal(journal, m_rig.Journal);
    }

    [Fact]
    public void Not_ready_logs_and_reports_the_placement_of_the_call()
    {
        var manager = m_rig.Manager();
        manager.InterstitialReady = false;

        Assert.False(manager.ShowInterstitial("after_result_screen_replay"));

        Assert.True(m_rig.Capture.Contains(LogLevel.Warning, "!IsInterstitialReady()"));
        Assert.Equal(["ad_interstitial_fail(fail_reason=Interstitial is not ready,placement=after_result_screen_replay)"], m_rig.Journal);
    }

    [Fact]
    public void The_skip_flag_refuses_before_anything_else()
    {
        var manager = m_rig.Manager();
        manager.IsSkipInterstitial = true;
        // Being not ready would write a failure event on its own, so the empty journal below shows
        // that the skip flag is tested first.
        manager.InterstitialReady = false;

        Assert.False(manager.ShowInterstitial("after_result_screen"));

        Assert.Empty(m_rig.Journal);
        Assert.True(m_rig.Capture.Contains(LogLevel.Warning, "WARNING: Interstitial skipped."));
    }

    [Fact]
    public void A_show_failure_after_a_true_return_raises_show_failed_and_reloads_at_once()
    {
        var manager = m_rig.Manager();
        m_rig.Watch(manager);
        Assert.True(manager.ShowInterstitial("after_result_screen"));
        m_rig.Journal.Clear();

        manager.Report("inter show failed:1037");

        Assert.Equal(
            ["ad_interstitial_fail(fail_reason=1037,placement=after_result_screen)", "ev:interstitial show failed", "net:load interstitial"],
            m_rig.Journal);
        // Unlike a close, a show failure starts no cooldown, so the next interstitial need not
        // wait.
        Assert.False(manager.IsInterstitialCooldown);
    }

    [Fact]
    public void Load_failures_are_retried_every_reload_timeout_up_to_the_cap_and_a_ready_report_resets_the_count()
    {
        var manager = m_rig.Manager();
        for (var i = 0; i < 100; i++)
        {
            manager.Report("inter load failed");
            // The retry is due 5 seconds after the failure: nothing has loaded at 4.9, and the
            // remaining 0.1 brings the load.
            m_rig.Seconds(4.9);
            Assert.Equal(i, manager.InterstitialLoads);
            m_rig.Seconds(0.1);
            Assert.Equal(i + 1, manager.InterstitialLoads);
        }

        // All 100 retries are used up, so this failure only logs a warning. Waiting 10 seconds,
        // twice the delay, shows that no load is pending.
        manager.Report("inter load failed");
        m_rig.Seconds(10);
        Assert.Equal(100, manager.InterstitialLoads);
        Assert.True(m_rig.Capture.Contains(LogLevel.Warning, "Max interstitial reload attempts reached"));

        manager.Report("inter ready");
        Assert.Equal(0, manager.InterstitialReloadAttempts);
        manager.Report("inter load failed");
        m_rig.Seconds(5);
        // InterstitialLoads counts over the whole test, so it goes from 100 to 101; the ready
        // report reset only the attempt count.
        Assert.Equal(101, manager.InterstitialLoads);
    }

    [Fact]
    public void A_second_failure_while_a_retry_waits_restarts_the_wait_and_loads_once()
    {
        var manager = m_rig.Manager();
        manager.Report("inter load failed");
        m_rig.Seconds(3);
        // Moves the pending retry from second 5 to second 8. At second 6 nothing has loaded, and
        // at second 8 there is one load and one counted attempt, not two.
        manager.Report("inter load failed");
        m_rig.Seconds(3);
        Assert.Equal(0, manager.InterstitialLoads);
        m_rig.Seconds(2);
        Assert.Equal(1, manager.InterstitialLoads);
        Assert.Equal(1, manager.InterstitialReloadAttempts);
    }

    /// <summary>
    /// Neither value can serve as a duration. The show is accepted after 0.1 seconds, and a warning
    /// naming the cooldown is logged.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-5f)]
    public void A_malformed_cooldown_is_logged_and_counts_as_none(float timeout)
    {
        var manager = m_rig.Manager(new TestAdConfig(timeout: timeout));
        manager.ClearInterstitialTimer();
        m_rig.Seconds(0.1);

        Assert.True(manager.ShowInterstitial("x"));
        Assert.True(m_rig.Capture.Contains(LogLevel.Warning, "the interstitial cooldown"));
    }

    [Fact]
    public void Interstitial_click_is_forwarded()
    {
        var manager = m_rig.Manager();
        m_rig.Watch(manager);
        manager.Report("inter click");
        Assert.Equal(["ev:interstitial clicked"], m_rig.Journal);
    }

    public void Dispose() => m_rig.Dispose();
}
