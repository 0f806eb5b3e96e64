/*
 * Passes the collection switch and each non-fatal message to the recorder as separate lines;
 * turning collection off is only recorded and does not stop later messages from being written.
 */
namespace Zarvo.Analytics.Clients;

/// <summary>Desktop stand-in: keeps every crash-report call in a JSON-lines file.</summary>
public sealed class DesktopCrashReporter : ICrashReporter
{
    private readonly JsonLinesRecorder m_recorder;

    public DesktopCrashReporter(JsonLinesRecorder recorder)
    {
        m_recorder = recorder;
    }

    public void SetCollectionEnabled(bool enabled) => m_recorder.Record("set_collection_enabled", j => JsonLinesRecorder.WriteMember(j, "enabled", enabled));

    public void LogNonFatal(string message) => m_recorder.Record("non_fatal", j => JsonLinesRecorder.WriteMember(j, "message", message));
}
