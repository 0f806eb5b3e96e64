namespace Zarvo.Analytics.Clients;

/// <summary>The AppMetrica calls the game relies on.</summary>
public interface IAppMetricaClient
{
    void SetStatisticsSending(bool enabled);

    void ReportEvent(string eventName, IReadOnlyDictionary<string, object?> parameters);
}
