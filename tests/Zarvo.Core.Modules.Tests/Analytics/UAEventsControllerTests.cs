/*
 * Drives a UAEventsController through launches, levels, watched ads and resumes, and checks which
 * events come out and in what order. Session() plays one app launch: it disposes the previous
 * controller and builds a new one over the same storage, hub and clock, so the counts carry on
 * through the stored record. Two recording backends split the output: the Firebase one collects
 * the milestones, the Amplitude one the install event and others sent to the default mask. Tests
 * clear a Sent list before the step they examine, so that what is left in it came from that step.
 */
using Zarvo.Analytics;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Core.Utils;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Reactive;
using Zarvo.Platform.Timing;

namespace Zarvo.Core.Modules.Tests.Analytics;

public sealed class UAEventsControllerTests : IDisposable
{
    private readonly HubRig m_rig = new();
    private readonly StorageRig m_storage = new();
    /// <summary>
    /// Time source beneath m_clock. It is not handed to the rig's host, so the tests move the
    /// controller's calendar with Advance and its frames with RunFrames, independently of each
    /// other.
    /// </summary>
    private readonly ManualClock m_wall = new();
    private readonly EngineTimeProvider m_clock;
    private readonly FakeAds m_ads = new();
    private readonly RecordingManager m_ua;
    private readonly RecordingManager m_default;
    private readonly List<UAEventsController> m_controllers = new();

    /// <summary>
    /// The two backends must be registered before a session starts, because the first session
    /// already sends to both of them.
    /// </summary>
    public UAEventsControllerTests()
    {
        m_clock = new EngineTimeProvider(m_wall, new DateTimeOffset(2026, 3, 10, 9, 0, 0, TimeSpan.Zero), new Log());
        m_ua = m_rig.Add(AnalyticsType.Firebase);
        m_default = m_rig.Add(AnalyticsType.Amplitude);
    }

    public void Dispose()
    {
        foreach (var controller in m_controllers)
        {
            controller.Dispose();
        }

        m_rig.Dispose();
    }

    /// <summary>
    /// Read afresh from the Firebase recorder on each use, so clearing m_ua.Sent empties it. It
    /// holds the name of whatever that backend received, the day and return events included.
    /// </summary>
    private List<string> Milestones => m_ua.Sent.Select(s => s.Name).ToList();

    /// <summary>A session: the controller starts and its session begins on the next frame.</summary>
    private UAEventsController Session()
    {
        // The previous controller goes first, so that two are not listening to the same ads, hub
        // and application and counting the same thing twice.
        foreach (var old in m_controllers)
        {
            old.Dispose();
        }

        m_controllers.Clear();
        var controller = new UAEventsController(m_ads, m_storage.Storage, m_rig.Hub, m_clock, m_rig.Host.Engine.Dispatcher, m_rig.Host.Engine.Application, m_rig.Host.Engine.Log);
        m_controllers.Add(controller);
        controller.Initialize();
        // Initialize alone does not begin the session; nothing is sent until frames run.
        m_rig.Host.RunFrames(2);
        return controller;
    }

    [Fact]
    public void The_first_session_sends_the_install_then_the_first_session_milestone_then_the_first_of_the_day()
    {
        Session();

        // Assert.Single also proves that the install is the sole event the default backend
        // received.
        Assert.Equal("bi_install", Assert.Single(m_default.Sent).Name);
        Assert.Equal(new[] { "sessions_start_1", "day_1_session" }, Milestones);
    }

    [Fact]
    public void The_third_session_on_the_same_day_sends_its_milestone_only()
    {
        Session();
        Session();
        // Drops what the first two launches sent, day_1_session among it; its absence below shows
        // that it is not repeated on the same day.
        m_ua.Sent.Clear();

        Session();

        Assert.Equal(new[] { "sessions_start_3" }, Milestones);
        // m_default was not cleared, so its one event is still the install from the first launch;
        // the second and third launches added none.
        Assert.Single(m_default.Sent);
    }

    [Fact]
    public void Level_milestones_are_sent_once_smallest_first()
    {
        var controller = Session();
        m_ua.Sent.Clear();

        // Play starts at level 5, with thresholds 1 and 3 already passed. The level number
        // decides, not the number of calls: three calls are enough to reach level_7_finished. The
        // list is read only at the end, so it fixes the order and the absence of repeats, not
        // which call sent which event.
        controller.OnLevelComplete(5);
        controller.OnLevelComplete(6);
        controller.OnLevelComplete(7);

        Assert.Equal(new[] { "level_1_finished", "level_3_finished", "level_7_finished" }, Milestones);
    }

    public enum Counted
    {
        Sessions,
        Levels,
        WatchedAds,
    }

    /// <summary>
    /// An expected entry is the event name, an @ and the count at which it was sent. Limits that
    /// expect events run past the last one listed, so 12 sessions also prove that the 11th and 12th
    /// send nothing; 9 ads stop one short of the first ad milestone.
    /// </summary>
    public static TheoryData<Counted, int, string> AllMilestones => new()
    {
        // what is counted, how far, the milestone events in order, each sent when its count is reached
        { Counted.Sessions, 2, "sessions_start_1@1" },
        { Counted.Sessions, 12, "sessions_start_1@1 sessions_start_3@3 sessions_start_5@5 sessions_start_10@10" },
        { Counted.Levels, 13, "level_1_finished@1 level_3_finished@3 level_7_finished@7" },
        { Counted.Levels, 70, "level_1_finished@1 level_3_finished@3 level_7_finished@7 level_14_finished@14 level_30_finished@30 level_60_finished@60" },
        { Counted.WatchedAds, 9, string.Empty },
        { Counted.WatchedAds, 120, "ad_performed_inter_10@10 ad_performed_inter_30@30 ad_performed_inter_50@50 ad_performed_inter_100@100" },
    };

    [Theory]
    [MemberData(nameof(AllMilestones))]
    public void Every_milestone_is_sent_once_when_its_count_is_reached(Counted counted, int upTo, string expected)
    {
        // Levels and ads are counted within one session; sessions from the first.
        var controller = counted == Counted.Sessions ? null : Session();
        // Session() has already sent its own start events when levels or ads are counted; they
        // must not be tagged with count 1.
        m_ua.Sent.Clear();
        var sent = new List<string>();
        for (var count = 1; count <= upTo; count++)
        {
            switch (counted)
            {
                case Counted.Sessions:
                    // One pass is one whole launch, so the count has to survive the change of
                    // controller.
                    Session();
                    break;
                case Counted.Levels:
                    controller!.OnLevelComplete(count);
                    break;
                case Counted.WatchedAds:
                    m_ads.RaiseRewarded();
                    break;
            }

            // day_1_session depends on the day rather than on the count, so it is left out;
            // otherwise the first launch would add day_1_session@1. Completing level 7 gives
            // level_7_finished@7.
            sent.AddRange(Milestones.Where(n => n != "day_1_session").Select(n => $"{n}@{count}"));
            // Emptied on each pass so that an event carries the count of the pass that sent it. A
            // repeat would show up again under a later count and fail the comparison.
            m_ua.Sent.Clear();
        }

        Assert.Equal(expected, string.Join(" ", sent));
    }

    [Fact]
    public void The_tenth_watched_ad_is_a_milestone_and_clicks_do_not_count()
    {
        Session();
        m_ua.Sent.Clear();
        // Five interstitials here and four rewarded ads below make nine. Had the five clicks
        // counted too, the tenth would have been reached inside this loop and the empty check
        // would fail.
        for (var i = 0; i < 5; i++)
        {
            m_ads.RaiseInterstitialClosed();
            m_ads.RaiseClicks();
        }

        for (var i = 0; i < 4; i++)
        {
            m_ads.RaiseRewarded();
        }

        Assert.Empty(Milestones);
        // The tenth ad, of either kind.
        m_ads.RaiseRewarded();

        Assert.Equal(new[] { "ad_performed_inter_10" }, Milestones);
    }

    [Fact]
    public void Resuming_a_day_and_a_minute_after_the_first_launch_sends_the_return_once()
    {
        Session();
        // 23 hours 59 minutes after the launch, one minute short of a day.
        PauseAndResume(after: (24 * 3600) - 60);
        Assert.DoesNotContain("day_1_retention", Milestones);

        // Now 24 hours and 1 minute after the launch, so the return is due; the resume a minute
        // later must not send it again.
        PauseAndResume(after: 120);
        PauseAndResume(after: 60);
        // A new controller must learn from the stored record that the return has already gone out.
        Session();
        PauseAndResume(after: 3600);

        Assert.Single(Milestones, m => m == "day_1_retention");
    }

    [Fact]
    public void A_resume_before_the_session_has_started_or_after_the_controller_is_gone_sends_nothing()
    {
        var controller = new UAEventsController(m_ads, m_storage.Storage, m_rig.Hub, m_clock, m_rig.Host.Engine.Dispatcher, m_rig.Host.Engine.Application, m_rig.Host.Engine.Log);
        controller.Initialize();
        // No frame has run since Initialize, so the session has not begun when this resume
        // arrives.
        m_rig.Host.Pause();
        m_rig.Host.Resume();
        Assert.Empty(Milestones);

        m_rig.Host.RunFrames(2);
        // Shows that the controller was working and only waiting for its frames, so the silence
        // above was not a dead set-up.
        Assert.Contains("sessions_start_1", Milestones);
        // This controller was built outside Session(), so it is not in m_controllers and the test
        // disposes it itself. The 25 hours that follow would be enough for the return if it were
        // still listening.
        controller.Dispose();
        PauseAndResume(after: 25 * 3600);

        Assert.DoesNotContain("day_1_retention", Milestones);
    }

    /// <summary>
    /// The clock moves between pause and resume, as it does for an app left in the background; the
    /// argument is in seconds.
    /// </summary>
    private void PauseAndResume(double after)
    {
        m_rig.Host.Pause();
        m_wall.Advance(after);
        m_rig.Host.Resume();
    }

    [Fact]
    public void Events_asking_for_defaults_carry_the_session_count()
    {
        Session();
        Session();

        // Both events go straight to the hub with no parameters, so a session_id can only have
        // been added on the way, and only where the last argument asks for defaults.
        m_rig.Hub.CustomEvent("game_start", null, AnalyticsType.Default, true);
        m_rig.Hub.CustomEvent("plain", null, AnalyticsType.Default, false);

        Assert.Equal(2, m_default.Sent.Single(s => s.Name == "game_start").Parameters["session_id"]);
        Assert.DoesNotContain("session_id", m_default.Sent.Single(s => s.Name == "plain").Parameters.Keys);
    }

    [Fact]
    public void An_unreadable_record_is_kept_aside_and_neither_the_install_nor_the_return_is_sent_again()
    {
        Session();
        // Overwrites the record of the first launch with text that cannot be parsed; the next
        // controller meets it when it loads.
        m_storage.Preferences.SetString(UAEventsController.SavePath, "{broken");
        m_default.Sent.Clear();
        m_ua.Sent.Clear();
        // Three days are well past the return threshold, so a controller that took the lost record
        // for a new or unreturned user would have cause to send.
        m_wall.Advance(3 * 24 * 3600);

        Session();

        Assert.DoesNotContain(m_default.Sent, s => s.Name == "bi_install");
        Assert.DoesNotContain("day_1_retention", Milestones);
        // The bad text is kept unchanged under a neighbouring key, so it can still be examined
        // after a new record is written.
        Assert.Equal("{broken", m_storage.Preferences.GetString(UAEventsController.SavePath + ".unreadable"));
        Assert.Contains(m_rig.Capture.Messages(LogLevel.Warning), m => m.Contains("user-acquisition record could not be read", StringComparison.Ordinal));
    }
}
