/*
 * Listens to FirebaseManager while enabled and reports how applying the remote values went. During
 * a pass, each refused value arrives through OnConfigIssue and is added to a list. The update
 * event comes only after all configuration objects were gone through, so OnConfigUpdated already
 * finds that pass's refusals there and picks one of three event names from them and the time-out
 * flag. IssueReport turns the same list into the logged text.
 */
using Newtonsoft.Json;
using Zarvo.Analytics.Clients;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Scenes;

namespace Zarvo.Analytics.RemoteConfig;

/// <summary>Turns remote configuration outcomes into analytics events and the issue report.</summary>
public sealed class FirebaseEventsHandler : Component
{
    public const string ERROR_NAME = "remote_config_issue";
    public const string REMOTE_CONFIG_APPLIED = "remote_config_applied";
    public const string REMOTE_CONFIG_RECEIVED = "remote_config_received";
    public const string REMOTE_CONFIG_TIMEOUT = "remote_config_timeout";

    [Inject]
    private readonly IAnalytics m_analytics = null!;

    [Inject]
    private readonly FirebaseManager m_firebaseManager = null!;

    [Inject(Optional = true)]
    private readonly ICrashReporter? m_crashReporter = null;

    [Inject(Id = "ApplicationVersion", Optional = true)]
    private readonly string m_applicationVersion = "";

    private readonly List<AffectedParameter> m_affectedParameters = new();

    public IReadOnlyList<AffectedParameter> AffectedParameters => m_affectedParameters;

    protected override void OnEnable()
    {
        m_firebaseManager.EventOnConfigIssue += OnConfigIssue;
        m_firebaseManager.EventOnConfigUpdated += OnConfigUpdated;
    }

    protected override void OnDisable()
    {
        m_firebaseManager.EventOnConfigIssue -= OnConfigIssue;
        m_firebaseManager.EventOnConfigUpdated -= OnConfigUpdated;
    }

    /// <summary>The report as logged: "[remote_config_issue]: " and the lower-cased JSON.</summary>
    public string IssueReport() => IssueReport(m_applicationVersion, m_affectedParameters);

    /// <summary>The report for these refused values, as the game logs it (tools that check a value before it is sent show the same).</summary>
    public static string IssueReport(string applicationVersion, IEnumerable<AffectedParameter> affectedParameters) =>
        "[" + ERROR_NAME + "]: " + JsonConvert.SerializeObject(new RemoteConfigIssue(applicationVersion, affectedParameters.ToList()), Formatting.None).ToLowerInvariant();

    /// <summary>
    /// The keys must match those HandleRemoteConfigIssue fills in; a missing one would throw here,
    /// in the middle of the manager's pass over the configuration objects.
    /// </summary>
    private void OnConfigIssue(Dictionary<string, string> issue) =>
        m_affectedParameters.Add(new AffectedParameter(issue["parameter_name"], issue["received_value"], issue["applied_value"]));

    private void OnConfigUpdated(bool isTimeOut)
    {
        // Also true for a fetch that failed early, since FirebaseWaiter passes the negation of
        // IsFetched. It is checked before the list, so refusals are then only logged, not given to
        // the crash reporter.
        if (isTimeOut)
        {
            Send(REMOTE_CONFIG_TIMEOUT);
            Engine.Log.Error(IssueReport());
            return;
        }

        // Counts only fields that fell back to a kept value: ConfigMapper raises no issue when the
        // kept text does not parse either.
        if (m_affectedParameters.Count == 0)
        {
            Send(REMOTE_CONFIG_APPLIED);
            return;
        }

        Send(REMOTE_CONFIG_RECEIVED);
        var report = IssueReport();
        Engine.Log.Error(report);
        m_crashReporter?.LogNonFatal(report);
    }

    private void Send(string name) => m_analytics.CustomEvent(name, null, AnalyticsType.AppMetrica, true);
}
