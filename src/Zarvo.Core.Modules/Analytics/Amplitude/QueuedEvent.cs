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
