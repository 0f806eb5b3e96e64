using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;

namespace Zarvo.Analytics.Privacy;

/// <summary>The tracking-authorization step and what its answer reports. Only platforms with such a request install it.</summary>
public sealed class IdfaController
{
    public const string MIN_IOS_VERSION = "14.5";
    public const string SHOWED_KEY = "IDFA_REQUEST_SHOWED";

    private readonly IAnalytics m_analytics;
    private readonly IPreferences m_preferences;
    private readonly ILog m_log;
    private readonly Dictionary<string, object?> m_analyticsParams = new() { ["popup_type"] = "native" };
    private Action<bool>? m_callback;

    public IdfaController(IAnalytics analytics, IPreferences preferences, ILog log)
    {
        m_analytics = analytics;
        m_preferences = preferences;
        m_log = log;
    }

    public bool IsRequestShowed
    {
        get => m_preferences.GetInt(SHOWED_KEY) != 0;
        set => m_preferences.SetInt(SHOWED_KEY, value ? 1 : 0);
    }

    /// <summary>No prompt on this platform: the step completes at once.</summary>
    public void ShowRequest(Action<bool> callback)
    {
        m_callback = callback;
        var pending = m_callback;
        m_callback = null;
        pending(true);
    }

    /// <summary>Handles the platform's answer: completes the pending step and reports it.</summary>
    public void OnAuthorizationRequestDone(AuthorizationStatus status)
    {
        var pending = m_callback;
        m_callback = null;
        pending?.Invoke(true);
        switch (status)
        {
            case AuthorizationStatus.DENIED:
                m_analytics.CustomEvent("popup_idfa_deny", m_analyticsParams, AnalyticsType.Default, true);
                break;
            case AuthorizationStatus.AUTHORIZED:
                m_analytics.CustomEvent("popup_idfa_allow", m_analyticsParams, AnalyticsType.Default, true);
                break;
        }

        m_log.Info($"IDFA AuthorizationStatus: {status}");
    }
}
