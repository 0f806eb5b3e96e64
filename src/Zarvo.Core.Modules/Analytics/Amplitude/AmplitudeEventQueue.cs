using Newtonsoft.Json.Linq;
using Zarvo.Analytics.Services;
using Zarvo.Platform.Logging;

namespace Zarvo.Analytics.Amplitude;

/// <summary>
/// Events not yet accepted by the server, in order, mirrored in a file of one JSON event per line so they
/// survive a restart. New events are appended; accepted ones are removed by rewriting the file atomically.
/// Beyond the capacity the oldest are dropped and counted.
/// Events may be added on the file writer's thread while the main thread uploads and removes them: the list is
/// guarded, and a rewrite writes the list as it stands when the writer gets to it.
/// </summary>
public sealed class AmplitudeEventQueue
{
    private static readonly Func<object, string> LineOf = static e => ((QueuedEvent)e).TakeLine();
    private static readonly Func<object, string> FileOf = static q => ((AmplitudeEventQueue)q).FileText();

    private readonly object m_gate = new();
    private readonly List<QueuedEvent> m_items = new();
    private readonly HashSet<QueuedEvent> m_gone = new(ReferenceEqualityComparer.Instance);
    private readonly Predicate<QueuedEvent> m_isGone;
    private readonly string m_path;
    private readonly int m_capacity;
    private readonly BackgroundFileWriter m_writer;
    private readonly ILog m_log;
    private int m_linesInFile;
    private long m_dropped;

    public AmplitudeEventQueue(string path, int capacity, BackgroundFileWriter writer, ILog log)
    {
        m_path = path;
        m_capacity = Math.Max(1, capacity);
        m_writer = writer;
        m_log = log;
        m_isGone = m_gone.Contains;
        Load();
    }

    public int Count
    {
        get
        {
            lock (m_gate)
            {
                return m_items.Count;
            }
        }
    }

    /// <summary>Events dropped because the queue was full, since start.</summary>
    public long DroppedCount
    {
        get
        {
            lock (m_gate)
            {
                return m_dropped;
            }
        }
    }

    /// <summary>The events waiting, as they stand now.</summary>
    public IReadOnlyList<QueuedEvent> Items
    {
        get
        {
            lock (m_gate)
            {
                return m_items.ToArray();
            }
        }
    }

    /// <summary>The writer the file goes through.</summary>
    internal BackgroundFileWriter Writer => m_writer;

    public void Enqueue(QueuedEvent item)
    {
        var over = 0;
        var dropped = 0L;
        var rewrite = false;
        lock (m_gate)
        {
            m_items.Add(item);
            m_linesInFile++;
            if (m_items.Count > m_capacity)
            {
                over = m_items.Count - m_capacity;
                m_items.RemoveRange(0, over);
                m_dropped += over;
                dropped = m_dropped;

                // Let the file run a little over before rewriting it, so a full queue does not rewrite on every event.
                rewrite = m_linesInFile > m_capacity + (m_capacity / 10);
            }
        }

        // The line is made and written, flushed to the disk, on the writer's thread (at once when this is that thread).
        m_writer.Append(m_path, item, LineOf, durable: true);
        if (over > 0 && (dropped == over || dropped % 100 == 0))
        {
            m_log.Warning($"Amplitude queue is full ({m_capacity} events): {dropped} oldest events dropped so far");
        }

        if (rewrite)
        {
            Rewrite();
        }
    }

    /// <summary>Fills <paramref name="into"/> with up to <paramref name="count"/> events from the front.</summary>
    public void Peek(int count, List<QueuedEvent> into)
    {
        into.Clear();
        lock (m_gate)
        {
            for (var i = 0; i < m_items.Count && i < count; i++)
            {
                into.Add(m_items[i]);
            }
        }
    }

    /// <summary>Removes these events (accepted or refused for good) wherever they still are.</summary>
    public void Remove(IReadOnlyList<QueuedEvent> items)
    {
        if (items.Count == 0)
        {
            return;
        }

        // The set and its test are kept: an accepted upload, once a fight is under way, makes nothing.
        int removed;
        lock (m_gate)
        {
            for (var i = 0; i < items.Count; i++)
            {
                m_gone.Add(items[i]);
            }

            removed = m_items.RemoveAll(m_isGone);
            m_gone.Clear();
        }

        if (removed > 0)
        {
            Rewrite();
        }
    }

    private void Rewrite() => m_writer.Replace(m_path, this, FileOf);

    /// <summary>The writer's thread: the whole file as the list stands; an event in it is not appended again after.</summary>
    private string FileText()
    {
        QueuedEvent[] items;
        lock (m_gate)
        {
            items = m_items.ToArray();
            m_linesInFile = items.Length;
        }

        var text = new System.Text.StringBuilder();
        foreach (var item in items)
        {
            item.MarkWritten();
            text.Append(item.Json).Append('\n');
        }

        return text.ToString();
    }

    private void Load()
    {
        string[] lines;
        try
        {
            if (!File.Exists(m_path))
            {
                return;
            }

            lines = File.ReadAllLines(m_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_log.Error($"Could not read the Amplitude queue {m_path}: {e.Message}; it is left as it is and new events start a new queue");
            return;
        }

        var rejected = new List<string>();
        foreach (var line in lines)
        {
            if (line.Length == 0)
            {
                continue;
            }

            var insertId = ReadInsertId(line);
            if (insertId == null)
            {
                rejected.Add(line);
            }
            else
            {
                m_items.Add(new QueuedEvent(insertId, line));
            }
        }

        var over = m_items.Count - m_capacity;
        if (over > 0)
        {
            m_items.RemoveRange(0, over);
            m_dropped += over;
            m_log.Warning($"Amplitude queue {m_path} held more than {m_capacity} events: {over} oldest dropped");
        }

        if (rejected.Count > 0)
        {
            // A line cut short by a crash or edited by hand: kept aside, not sent, not lost.
            m_writer.Append(m_path + ".rejected", string.Join("\n", rejected) + "\n");
            m_log.Warning($"Amplitude queue {m_path}: {rejected.Count} unreadable lines moved to {m_path}.rejected");
        }

        m_linesInFile = lines.Length;
        if (rejected.Count > 0 || over > 0)
        {
            Rewrite();
        }

        if (m_items.Count > 0)
        {
            m_log.Info($"Amplitude: {m_items.Count} events from an earlier run are waiting to be sent");
        }
    }

    private static string? ReadInsertId(string line)
    {
        try
        {
            return JObject.Parse(line).Value<string>("insert_id") is { Length: > 0 } id ? id : null;
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or InvalidCastException or FormatException)
        {
            return null;
        }
    }
}
