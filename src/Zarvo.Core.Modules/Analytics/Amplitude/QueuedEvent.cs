namespace Zarvo.Analytics.Amplitude;

/// <summary>
/// One event waiting for the server, kept as the exact JSON it is uploaded as. An event logged in play carries
/// what its JSON is made of and is formatted the first time its text is needed, off the main thread; once made
/// the text never changes, so every upload and retry carries the same insert_id.
/// </summary>
public sealed class QueuedEvent
{
    private string? m_insertId;
    private string? m_json;
    private AmplitudeEventDraft? m_draft;

    // Set on the file writer's thread once the event's line is in the queue file.
    private bool m_written;

    public QueuedEvent(string insertId, string json)
    {
        m_insertId = insertId;
        m_json = json;
    }

    /// <summary>An event whose insert_id and JSON are made when first needed, both once for good.</summary>
    internal QueuedEvent(AmplitudeEventDraft draft)
    {
        m_draft = draft;
    }

    public string InsertId => Volatile.Read(ref m_insertId) ?? MakeInsertId();

    public string Json => Volatile.Read(ref m_json) ?? MakeJson();

    /// <summary>The writer's thread: the line to append, or nothing when a rewrite of the file already holds it.</summary>
    internal string TakeLine()
    {
        if (m_written)
        {
            return string.Empty;
        }

        m_written = true;
        return Json + "\n";
    }

    /// <summary>The writer's thread: a rewrite of the file holds the event.</summary>
    internal void MarkWritten() => m_written = true;

    // Both may be made on two threads at once: the texts are equal, either may stand.
    private string MakeInsertId()
    {
        var id = Guid.NewGuid().ToString("N");
        return Interlocked.CompareExchange(ref m_insertId, id, null) ?? id;
    }

    private string MakeJson()
    {
        var draft = Volatile.Read(ref m_draft);
        if (draft == null)
        {
            // Cleared only once the text was set.
            return Volatile.Read(ref m_json)!;
        }

        var json = draft.Format(InsertId);
        json = Interlocked.CompareExchange(ref m_json, json, null) ?? json;
        Volatile.Write(ref m_draft, null);
        return json;
    }
}
