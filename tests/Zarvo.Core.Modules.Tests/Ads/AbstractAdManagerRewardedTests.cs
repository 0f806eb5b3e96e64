/*
 * Checks the order in which a rewarded video's four callbacks, its analytics events and the
 * manager's own events run. A request stores the caller's callbacks, and later network reports,
 * played through Report, decide which of them run. The reward and the close may arrive in either
 * order or more than once, and the expected journals fix the outcome of each case. Request passes
 * callbacks that write their own names into the journal, so one list shows the whole sequence.
 */
using Zarvo.Ads;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Platform.Logging;

namespace Zarvo.Core.Modules.Tests.Ads;

public sealed class AbstractAdManagerRewardedTests : IDisposable
{
    private const string Start = "ad_rewarded_start(placement=coins)";
    private const string Show = "ad_rewarded_show(placement=coins)";
    private const string Cancel = "ad_rewarded_cancel(placement=coins)";

    private readonly AdsRig m_rig = new();

    /// <summary>
    /// Each row holds a name, the reports to play and the journal they must leave. Payment, meaning
    /// Show, onSuccess and "ev:rewarded", needs both a reward and a close. With the reward first,
    /// onFinished runs at once and payment waits for the close; with the close first, Cancel is
    /// sent, and a later reward still pays. Repeated reports add nothing.
    /// </summary>
    public static TheoryData<string, string[], string[]> Orders => new()
    {
        {
            "rewarded then closed", ["open", "reward", "close"],
            ["ev:rewarded started", "onFinished", "onClosed", Show, "onSuccess", "ev:rewarded"]
        },
        {
            "closed then rewarded", ["open", "close", "reward"],
            ["ev:rewarded started", "onClosed", Cancel, "onFinished", Show, "onSuccess", "ev:rewarded"]
        },
        {
            "reward never reported", ["open", "close"],
            ["ev:rewarded started", "onClosed", Cancel]
        },
        {
            "close never reported", ["open", "reward"],
            ["ev:rewarded started", "onFinished"]
        },
        {
            "show failed", ["fail:509"],
            ["ad_rewarded_fail(fail_reason=509,placement=coins)", "onError(509)", "ev:rewarded show failed"]
        },
        {
            "duplicate reward and close after the reward was paid", ["open", "reward", "close", "reward", "close"],
            ["ev:rewarded started", "onFinished", "onClosed", Show, "onSuccess", "ev:rewarded"]
        },
        {
            "duplicate close before the reward", ["open", "close", "close", "reward"],
            ["ev:rewarded started", "onClosed", Cancel, "onFinished", Show, "onSuccess", "ev:rewarded"]
        },
        {
            "no open report", ["reward", "close"],
            ["onFinished", "onClosed", Show, "onSuccess", "ev:rewarded"]
        },
        {
            "clicked while showing", ["open", "click", "reward", "close"],
            ["ev:rewarded started", "ev:rewarded clicked", "onFinished", "onClosed", Show, "onSuccess", "ev:rewarded"]
        },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Network_reports_in_any_order_run_the_callbacks_and_events_in_order(string name, string[] reports, string[] expected)
    {
        var manager = m_rig.Manager();
        m_rig.Watch(manager);

        Request(manager, "coins");
        Assert.Equal([Start, "net:show rewarded coins"], m_rig.Journal);
        // The start and show entries are the same for each row and have just been checked, so
        // clearing them leaves only what the reports cause.
        m_rig.Journal.Clear();
        foreach (var report in reports)
        {
            manager.Report(report);
        }

        // Compares by hand so that a failure message names the row and prints the actual journal.
        Assert.True(expected.SequenceEqual(m_rig.Journal), $"{name}: {string.Join(" | ", m_rig.Journal)}");
    }

    [Fact]
    public void A_late_reward_of_the_previous_video_does_not_pay_the_next_one_early()
    {
        var manager = m_rig.Manager();
        Request(manager, "coins");
        manager.Report("open");
        manager.Report("close");
        m_rig.Journal.Clear();

        Request(manager, "revive");
        // The first video was closed without a reward. Nothing left from it may turn this close
        // into a payment, so the second video gets its own cancel event under "revive".
        manager.Report("close");

        Assert.Equal(
            ["ad_rewarded_start(placement=revive)", "net:show rewarded revive", "onClosed", "ad_rewarded_cancel(placement=revive)"],
            m_rig.Journal);
    }

    [Fact]
    public void Not_ready_calls_onError_then_sends_the_failure_and_stores_nothing()
    {
        var manager = m_rig.Manager();
        manager.RewardedReady = false;

        Request(manager, "coins");
        // The refused request kept no callbacks, so these two reports add nothing to the journal.
        manager.Report("reward");
        manager.Report("close");

        Assert.Equal(["onError(-1)", "ad_rewarded_fail(fail_reason=RewardedVideo is not ready,placement=coins)"], m_rig.Journal);
    }

    [Fact]
    public void Skip_flag_runs_success_finished_closed_and_sends_nothing()
    {
        var manager = m_rig.Manager();
        m_rig.Watch(manager);
        manager.IsSkipRewardedVideo = true;
        // Makes the skip flag compete with the readiness check. The flag wins: onError does not
        // run, and success comes before finished and closed, unlike the order of a real video.
        manager.RewardedReady = false;

        Request(manager, "coins");

        Assert.Equal(["onSuccess", "onFinished", "onClosed"], m_rig.Journal);
        Assert.True(m_rig.Capture.Contains(LogLevel.Warning, "WARNING: Rewarded ad skipped."));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_absent_placement_sends_events_without_a_placement(string? placement)
    {
        var manager = m_rig.Manager();
        manager.TryShowRewardedVideo(null, null, null, null, placement);
        manager.Report("close");

        // Null and empty give the same result: the events carry no parameter, and the network
        // receives an empty placement, hence the trailing space.
        Assert.Equal(["ad_rewarded_start()", "net:show rewarded ", "ad_rewarded_cancel()"], m_rig.Journal);
    }

    [Fact]
    public void A_rewarded_close_starts_the_interstitial_cooldown()
    {
        var manager = m_rig.Manager();
        Request(manager, "coins");
        manager.Report("close");

        // The log entry checked next shows that the cooldown is the reason for this refusal, not a
        // missing interstitial.
        Assert.False(manager.ShowInterstitial("after_result_screen"));
        Assert.True(m_rig.Capture.Contains(LogLevel.Info, "Interstitial Cooldown"));
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_reward_is_still_paid()
    {
        var manager = m_rig.Manager();
        // The first argument is onClosed, which runs before the payment. Its exception must end up
        // in the log without stopping onSuccess.
        manager.TryShowRewardedVideo(() => throw new InvalidOperationException("caller bug"), null, m_rig.Note("onSuccess"), null, "coins");
        manager.Report("reward");
        manager.Report("close");

        Assert.Contains("onSuccess", m_rig.Journal);
        Assert.True(m_rig.Capture.Contains(LogLevel.Error, "caller bug"));
    }

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// The argument order is closed, finished, success, error, which differs from the order in
    /// which the callbacks run.
    /// </summary>
    private void Request(IAds ads, string placement) =>
        ads.TryShowRewardedVideo(m_rig.Note("onClosed"), m_rig.Note("onFinished"), m_rig.Note("onSuccess"), m_rig.NoteError("onError"), placement);
}
