using Newtonsoft.Json.Linq;
using Zarvo.Analytics.Services;
using Zarvo.Platform.Logging;

namespace Zarvo.Analytics.Amplitude;

/// <summary>
/// Events not yet accepted by the server, in order, mirrored in a file of one JSON event per line so they
/// survive a restart. New events are appended; accepted ones are removed by rewriting the file atomically.
/// Beyond the capacity the oldest are dropped and counted.
/// </summary>
public sealed class AmplitudeEventQueue
{
    private readonly List<QueuedEvent> m_items = new();
    private readonly string m_path;
    private readonly int m_capacity;
    private readonly BackgroundFileWriter m_writer;
    private readonly ILog m_log;
    private int m_linesInFile;

    public AmplitudeEventQueue(string path, int capacity, BackgroundFileWriter writer, ILog log)
    {
        m_path = path;
        m_capacity = Math.Max(1, capacity);
        m_writer = writer;
        m_log = log;
        Load();
    }

    public int Count => m_items.Count;

    /// <summary>Events dropped because the queue was full, since start.</summary>
    public long DroppedCount { get; private set; }

    public IReadOnlyList<QueuedEvent> Items => m_items;

    public void Enqueue(QueuedEvent item)
    {
        m_items.Add(item);
        // The line is made and written, flushed to the disk, on the writer's thread.
        m_writer.Append(m_path, item, static e => ((QueuedEvent)e).Json + "\n", durable: true);
        m_linesInFile++;
        if (m_items.Count > m_capacity)
        {
            var over = m_items.Count - m_capacity;
            m_items.RemoveRange(0, over);
            DroppedCount += over;
            if (DroppedCount == over || DroppedCount % 100 == 0)
            {
                m_log.Warning($"Amplitude queue is full ({m_capacity} events): {DroppedCount} oldest events dropped so far");
            }

            // Let the file run a little over before rewriting it, so a full queue does not rewrite on every event.
            if (m_linesInFile > m_capacity + (m_capacity / 10))
            {
                Rewrite();
            }
        }
    }

    /// <summary>Fills <paramref name="into"/> with up to <paramref name="count"/> events from the front.</summary>
    public void Peek(int count, List<QueuedEvent> into)
    {
        into.Clear();
        for (var i = 0; i < m_items.Count && i < count; i++)
        {
            into.Add(m_items[i]);
        }
    }

    /// <summary>Removes these events (accepted or refused for good) wherever they still are.</summary>
    public void Remove(IReadOnlyCollection<QueuedEvent> items)
    {
        if (items.Count == 0)
        {
            return;
        }

        var gone = new HashSet<QueuedEvent>(items, ReferenceEqualityComparer.Instance);
        if (m_items.RemoveAll(gone.Contains) > 0)
        {
            Rewrite();
        }
    }

    private void Rewrite()
    {
        m_writer.Replace(m_path, m_items.ToArray(), static items =>
        {
            var text = new System.Text.StringBuilder();
            foreach (var item in (QueuedEvent[])items)
            {
                text.Append(item.Json).Append('\n');
            }

            return text.ToString();
        });
        m_linesInFile = m_items.Count;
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
            DroppedCount += over;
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
