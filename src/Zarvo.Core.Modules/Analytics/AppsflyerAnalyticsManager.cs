/*
 * Connects the shared consent and queue logic to the AppsFlyer client, which takes only text
 * values. Both send paths build a new string dictionary through Texts: SendEvent on the calling
 * thread, SendLater on the file writer's thread when the client is the desktop one. Refusing
 * consent also anonymises the user.
 */
using System.Globalization;
using Zarvo.Analytics.Clients;
using Zarvo.Analytics.Services;
using Zarvo.Platform.Injection;

namespace Zarvo.Analytics;

/// <summary>The AppsFlyer backend: every value goes as its text, "NULL" for an absent one.</summary>
public sealed class AppsflyerAnalyticsManager : AnalyticsManager
{
    public const string NullText = "NULL";

    [Inject]
    private readonly IAppsFlyerClient m_client = null!;

    public override AnalyticsType AnalyticsType => AnalyticsType.Appsflyer;

    public override bool IsInitialized => true;

    protected override void Awake()
    {
        base.Awake();
        if (!SendStatus.IsEnabled())
        {
            OnShareAnalyticsDataValueSet(SendStatus);
        }
    }

    public override void OnShareAnalyticsDataValueSet(AnalyticsStatus status)
    {
        // The base runs first, so on refusal the waiting events are already dropped when the
        // client anonymises. Enabled and Awaiting send nothing to the client here.
        base.OnShareAnalyticsDataValueSet(status);

        // Once anonymised the user stays so for this installation.
        if (status == AnalyticsStatus.Disabled)
        {
            m_client.AnonymizeUser(true);
        }
    }

    // The desktop client's events are recorded from its writer's thread.
    private DesktopAppsFlyerClient? Desktop => m_client as DesktopAppsFlyerClient;

    internal override BackgroundFileWriter? SendWriter => Desktop?.Recorder.Writer;

    protected override void SendEvent(string eventName, Dictionary<string, object?> parameters) => m_client.SendEvent(eventName, Texts(parameters));

    internal override TimeProvider? EventClock => Desktop?.Recorder.Time;

    internal override void SendLater(string eventName, Dictionary<string, object?> parameters, long timeMs) => Desktop!.SendEventAt(timeMs, eventName, Texts(parameters));

    /// <summary>
    /// Null parameters give an empty dictionary, not null, and the source dictionary is left
    /// untouched.
    /// </summary>
    private static Dictionary<string, string> Texts(Dictionary<string, object?>? parameters)
    {
        var values = new Dictionary<string, string>(parameters?.Count ?? 0);
        if (parameters != null)
        {
            foreach (var pair in parameters)
            {
                values[pair.Key] = Text(pair.Value);
            }
        }

        return values;
    }

    /// <summary>
    /// Invariant culture keeps numbers alike on every device: 1.5 gives "1.5", never "1,5". A value
    /// whose own text is null also becomes "NULL".
    /// </summary>
    internal static string Text(object? value) => value == null ? NullText : Convert.ToString(value, CultureInfo.InvariantCulture) ?? NullText;
}
