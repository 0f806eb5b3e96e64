using Zarvo.Analytics;

namespace Zarvo.Core.Modules.Tests.Analytics;

/// <summary>A backend of any type that keeps what it sends; readiness is set by the test.</summary>
public sealed class RecordingManager : AnalyticsManager
{
    public AnalyticsType Type { get; set; } = AnalyticsType.Amplitude;

    public bool Ready { get; set; } = true;

    public List<(string Name, Dictionary<string, object?> Parameters)> Sent { get; } = new();

    public override AnalyticsType AnalyticsType => Type;

    public override bool IsInitialized => Ready;

    public Exception? Failure { get; set; }

    protected override void SendEvent(string eventName, Dictionary<string, object?> parameters)
    {
        if (Failure != null)
        {
            throw Failure;
        }

        Sent.Add((eventName, new Dictionary<string, object?>(parameters)));
    }
}
