/*
 * Turns event parameters into text and passes them to the injected AppsFlyer client, at once
 * through SendEvent or later through SendLater with the time they were taken. Both paths share
 * Texts, so an event's values read the same either way.
 */
using System.Globalization;
using Zarvo.Analytics.Clients;
using Zarvo.Analytics.Services;
using Zarvo.Platform.Injection;

namespace Zarvo.Analytics;

/// <summary>The AppsFlyer backend: every value goes as its text, "NULL" for an absent one.</summary>
public sealed class AppsflyerAnalyticsManager : RecordingClientAnalyticsManager
{
    public const string NullText = "NULL";

    [Inject]
    private readonly IAppsFlyerClient m_client = null!;

    public override AnalyticsType AnalyticsType => AnalyticsType.Appsflyer;

    public override void OnShareAnalyticsDataValueSet(AnalyticsStatus status)
    {
        base.OnShareAnalyticsDataValueSet(status);

        // Once anonymised the user stays so for this installation.
        if (status == AnalyticsStatus.Disabled)
        {
            m_client.AnonymizeUser(true);
        }
    }

    private protected override JsonLinesRecorder? Recorder => Desktop?.Recorder;

    private DesktopAppsFlyerClient? Desktop => m_client as DesktopAppsFlyerClient;

    protected override void SendEvent(string eventName, Dictionary<string, object?> parameters) => m_client.SendEvent(eventName, Texts(parameters));

    /// <summary>
    /// The conversion runs on the writer's thread, so the parameters must not change once the event
    /// is taken.
    /// </summary>
    internal override void SendLater(string eventName, Dictionary<string, object?> parameters, long timeMs) => Desktop!.SendEventAt(timeMs, eventName, Texts(parameters));

    private static Dictionary<string, string> Texts(Dictionary<string, object?>? parameters)
    {
        // A default-constructed event has null parameters and gives an empty dictionary.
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
    /// The invariant culture keeps numbers alike on every device: 1.5 gives "1.5", never "1,5". The
    /// last fallback covers a value whose own ToString returns null.
    /// </summary>
    internal static string Text(object? value) => value == null ? NullText : Convert.ToString(value, CultureInfo.InvariantCulture) ?? NullText;
}
