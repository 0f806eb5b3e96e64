using Zarvo.Analytics.Clients;
using Zarvo.Analytics.Services;

namespace Zarvo.Analytics;

/// <summary>
/// A backend that hands its events to a network client: ready at once, told of a send status that is off from the
/// start, and where the client is the desktop one, its events are recorded from the recorder's writer thread.
/// </summary>
public abstract class RecordingClientAnalyticsManager : AnalyticsManager
{
    public override bool IsInitialized => true;

    internal override BackgroundFileWriter? SendWriter => Recorder?.Writer;

    internal override TimeProvider? EventClock => Recorder?.Time;

    /// <summary>The desktop client's recorder; none for any other client.</summary>
    private protected abstract JsonLinesRecorder? Recorder { get; }

    protected override void Awake()
    {
        base.Awake();
        if (!SendStatus.IsEnabled())
        {
            OnShareAnalyticsDataValueSet(SendStatus);
        }
    }
}
