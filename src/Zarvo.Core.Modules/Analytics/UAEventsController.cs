/*
 * Counts sessions, finished levels and watched ads in one saved record, and sends a
 * user-acquisition event when a count reaches a configured threshold. Initialize subscribes to ad
 * and pause events and puts the session start off to the next frame. StartSession then loads or
 * creates the record, raises the session count and checks the daily and 24-hour events. The ad,
 * level and resume callbacks work on the same Data afterwards. The Logged marks in it keep a
 * milestone from being sent again in a later session.
 */
using R3;
using Zarvo.Analytics.Clients;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Loop;
using Zarvo.Storage;

namespace Zarvo.Analytics;

/// <summary>
/// Turns play history into user-acquisition milestones (install, sessions, first session of the day, return
/// after 24 hours, levels, watched ads), kept in <see cref="AnalyticsData"/>, and adds "session_id" to events.
/// </summary>
public sealed class UAEventsController : IPersistence, ILevelCompleteListener, IInitializable, IDisposable
{
    public const string SavePath = "AnalyticsData";
    public const string SessionId = "session_id";
    public const string Day1Session = "day_1_session";
    public const string Day1Retention = "day_1_retention";

    private readonly int m_logSessionsDays = 7;
    /// <summary>
    /// Keep this and the two arrays below in ascending order: Milestones raises the logged mark as
    /// it walks, so a smaller value after a larger one would be passed over.
    /// </summary>
    private readonly int[] m_sessionsForLog = { 1, 3, 5, 10 };
    private readonly int[] m_setsForLog = { 1, 3, 7, 14, 30, 60 };
    private readonly int[] m_watchAdsForLog = { 10, 30, 50, 100 };
    private readonly IAdEventSource m_ads;
    private readonly ApplicationEvents m_application;
    private readonly TimeProvider m_clock;
    private readonly MainThreadDispatcher m_dispatcher;
    private readonly ILog m_log;
    private readonly IAppsFlyerClient? m_appsFlyer;
    private readonly Func<Dictionary<string, object?>?, Dictionary<string, object?>> m_sessionFiller;
    private readonly Action<bool> m_onPause;
    private object? m_sessionBox;
    /// <summary>
    /// Set at the end of StartSession. Before that Data is not yet the stored record, so a resume
    /// must not check it or save it.
    /// </summary>
    private bool m_sessionStarted;
    private bool m_disposed;

    /// <param name="application">the host's pause and resume notifications: a resume checks the 24-hour return again</param>
    public UAEventsController(IAdEventSource ads, IStorage storage, IAnalytics analytics, TimeProvider clock, MainThreadDispatcher dispatcher, ApplicationEvents application, ILog log, [Inject(Optional = true)] IAppsFlyerClient? appsFlyer = null)
    {
        m_ads = ads;
        m_application = application;
        Storage = storage;
        Analytics = analytics;
        m_clock = clock;
        m_dispatcher = dispatcher;
        m_log = log;
        m_appsFlyer = appsFlyer;
        m_sessionFiller = FillSessionId;
        m_onPause = OnApplicationPause;
    }

    public IStorage Storage { get; }

    public IAnalytics Analytics { get; }

    public AnalyticsData Data { get; private set; } = new();

    public bool JustCreate { get; set; }

    public object? Persistence
    {
        get => Data;
        // Null becomes an empty record, so the callbacks can use Data without a null check.
        set => Data = (AnalyticsData?)value ?? new AnalyticsData();
    }

    public void Initialize()
    {
        m_log.Info("Initialize UAEvent");
        m_ads.EventOnRewardedVideoAdRewardedEvent += OnAdWatched;
        m_ads.EventOnInterstitialAdClosedEvent += OnAdWatched;
        m_ads.EventOnRewardedVideoAdClickedEvent += OnAdClicked;
        m_ads.EventOnInterstitialAdClickedEvent += OnAdClicked;
        m_ads.EventOnBannerAdClickedEvent += OnAdClicked;
        // The queued call is not withdrawn by Dispose; StartSession checks m_disposed itself and
        // does nothing if the controller has gone by then.
        m_dispatcher.NextFrame(StartSession);
        Analytics.ParametersFiller.Add(m_sessionFiller);
        m_application.Pause += m_onPause;
    }

    public void Dispose()
    {
        m_disposed = true;
        m_application.Pause -= m_onPause;
        Analytics.ParametersFiller.Remove(m_sessionFiller);
        m_ads.EventOnRewardedVideoAdRewardedEvent -= OnAdWatched;
        m_ads.EventOnInterstitialAdClosedEvent -= OnAdWatched;
        m_ads.EventOnRewardedVideoAdClickedEvent -= OnAdClicked;
        m_ads.EventOnInterstitialAdClickedEvent -= OnAdClicked;
        m_ads.EventOnBannerAdClickedEvent -= OnAdClicked;
    }

    public void OnLevelComplete(int levelNumber)
    {
        // Milestones needs a ref, so the mark is copied out and written back. With the mark at 3,
        // level 7 sends "level_7_finished" and stores 7; level 8 then sends nothing.
        var logged = Data.LoggedSet;
        Milestones(m_setsForLog, levelNumber, ref logged, "level_{0}_finished");
        Data.LoggedSet = logged;
        Save();
    }

    /// <summary>Heard from the host's <see cref="ApplicationEvents.Pause"/>; a resume checks the 24-hour return again.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!paused && m_sessionStarted && !m_disposed)
        {
            ReturnAfter24Hours();
        }
    }

    private void StartSession()
    {
        if (m_disposed)
        {
            return;
        }

        var exists = false;
        // The subscription is dropped at once, so only a value delivered during Subscribe is seen.
        // The storage has to answer synchronously here and in Load below; a later answer would
        // count as false.
        Storage.HasProperty(SavePath).Subscribe(v => exists = v).Dispose();
        var recovered = false;
        if (exists)
        {
            var loaded = false;
            Storage.Load(this, SavePath).Subscribe(v => loaded = v).Dispose();
            if (!loaded)
            {
                // The storage kept the unreadable text aside. The install and the 24-hour return were
                // most likely sent already, so they are not sent again; the history restarts from now.
                recovered = true;
                // LastLaunch is put a day back so that FirstSessionOfTheDay still sends its event
                // for this session.
                Data = new AnalyticsData { FirstLaunch = m_clock.GetUtcNow().UtcDateTime, LastLaunch = m_clock.GetLocalNow().DateTime.AddDays(-1), WasDay1Retention = true };
                m_log.Warning("The user-acquisition record could not be read; counting starts again from this session without a new install or 24-hour return");
            }
        }
        else
        {
            // FirstLaunch is kept in UTC because it measures elapsed hours; LastLaunch is local
            // because it is compared by calendar day, and starts a day back so the very first
            // session counts as the first of its day.
            Data.FirstLaunch = m_clock.GetUtcNow().UtcDateTime;
            Data.LastLaunch = DateTime.SpecifyKind(m_clock.GetLocalNow().DateTime.AddDays(-1), DateTimeKind.Local);
            Save();
        }

        Data.SessionsCount++;
        // A restarted record also counts from its beginning, so the count alone cannot tell a new
        // install from a recovered one.
        if (Data.SessionsCount == 1 && !recovered)
        {
            // Without an AppsFlyer client the event is still sent, with a null device id.
            Analytics.CustomEvent("bi_install", new Dictionary<string, object?> { ["appsflyer_device_id"] = m_appsFlyer?.GetAppsFlyerId() }, AnalyticsType.Default, false);
        }

        var logged = Data.LoggedSession;
        Milestones(m_sessionsForLog, Data.SessionsCount, ref logged, "sessions_start_{0}");
        Data.LoggedSession = logged;
        FirstSessionOfTheDay();
        ReturnAfter24Hours();
        // Saves even when no event was sent, as the raised count and LastLaunch must reach the
        // storage.
        Save();
        m_sessionStarted = true;
    }

    /// <summary>
    /// Compares local day-of-year numbers, not elapsed time: a session at 23:50 on day 40 and one
    /// at 00:10 on day 41 both send. LastLaunch moves only when the day differs; StartSession does
    /// the saving.
    /// </summary>
    private void FirstSessionOfTheDay()
    {
        var now = m_clock.GetLocalNow().DateTime;
        if (Data.LastLaunch.DayOfYear != now.DayOfYear)
        {
            Data.LastLaunch = DateTime.SpecifyKind(now, DateTimeKind.Local);
            Send(Day1Session);
        }
    }

    private void ReturnAfter24Hours()
    {
        if (Data.WasDay1Retention)
        {
            return;
        }

        // SpecifyKind only labels the value as UTC, without shifting it. A value of unspecified
        // kind would otherwise be read as local time and move the 24-hour limit by the zone's
        // offset.
        var first = new DateTimeOffset(DateTime.SpecifyKind(Data.FirstLaunch, DateTimeKind.Utc));
        // Whole hours, rounded down: 86,399 seconds give 23 and send nothing, 86,400 give 24.
        var hours = Math.Floor((m_clock.GetUtcNow().ToUnixTimeSeconds() - first.ToUnixTimeSeconds()) / 3600f);
        if (hours >= 24)
        {
            Data.WasDay1Retention = true;
            Send(Day1Retention);
            // Saved here because the resume path has no other save; otherwise the event could be
            // sent again after a restart.
            Save();
        }
    }

    /// <summary>
    /// Rewarded videos and closed interstitials both come here, so they share one count and one set
    /// of thresholds.
    /// </summary>
    private void OnAdWatched()
    {
        Data.WatchedAdsCount++;
        var logged = Data.LoggedWatchedAds;
        Milestones(m_watchAdsForLog, Data.WatchedAdsCount, ref logged, "ad_performed_inter_{0}");
        Data.LoggedWatchedAds = logged;
        Save();
    }

    private void OnAdClicked()
    {
        if (m_clock.GetUtcNow().UtcDateTime < DateTime.SpecifyKind(Data.FirstLaunch, DateTimeKind.Utc).AddDays(m_logSessionsDays))
        {
            Save();
        }
    }

    /// <summary>
    /// Sends every threshold passed since the logged mark, not just the highest. For 1, 3, 5, 10
    /// with the mark at 0 and a count of 6 it sends 1, 3 and 5 and leaves the mark at 5; a count of
    /// 7 then sends nothing. The caller stores the mark.
    /// </summary>
    private void Milestones(int[] thresholds, int count, ref int logged, string format)
    {
        foreach (var threshold in thresholds)
        {
            if (logged < threshold && count >= threshold)
            {
                logged = threshold;
                Send(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, threshold));
            }
        }
    }

    /// <summary>
    /// The last argument asks for no default parameters, so the hub does not run FillSessionId for
    /// these events.
    /// </summary>
    private void Send(string name) => Analytics.CustomEvent(name, null, AnalyticsType.UA, false);

    private void Save() => Storage.Save(this, SavePath);

    /// <summary>
    /// Run by the hub for events that ask for default parameters. It fills and returns the
    /// dictionary it was given, or a new one for null, and overwrites a "session_id" already there.
    /// </summary>
    private Dictionary<string, object?> FillSessionId(Dictionary<string, object?>? parameters)
    {
        parameters ??= new Dictionary<string, object?>();
        if (m_sessionBox == null || (int)m_sessionBox != Data.SessionsCount)
        {
            // One box for the session's events instead of one per event.
            m_sessionBox = Data.SessionsCount;
        }

        parameters[SessionId] = m_sessionBox;
        return parameters;
    }
}
