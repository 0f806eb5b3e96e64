using Microsoft.Win32.SafeHandles;
using Zarvo.Analytics.Services;
using Zarvo.Platform.Logging;

namespace Zarvo.Analytics.Amplitude;

/// <summary>
/// Events not yet accepted by the server, in order, mirrored in a file of one JSON event per line so they
/// survive a restart. New events are appended; accepted ones are removed by rewriting the file atomically.
/// Beyond the capacity the oldest are dropped and counted; opening a file that holds more reads only the last lines
/// the capacity keeps (the lines before them are counted, never held), so a long outage's file opens at the cost of
/// the events kept.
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
        var rejected = new List<string>();
        long skipped;
        try
        {
            if (!File.Exists(m_path))
            {
                return;
            }

            using var file = File.OpenHandle(m_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, FileOptions.SequentialScan);
            var length = RandomAccess.GetLength(file);
            var buffer = new byte[ChunkBytes];

            // Only the last lines the capacity keeps are read as events; the older ones before them are counted, not read.
            var start = TailStart(file, length, m_capacity, buffer);
            skipped = CountLines(file, start, buffer);
            ReadLines(file, start, length, buffer, rejected);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_log.Error($"Could not read the Amplitude queue {m_path}: {e.Message}; it is left as it is and new events start a new queue");
            m_items.Clear();
            return;
        }

        if (skipped > 0)
        {
            m_dropped += skipped;
            m_log.Warning($"Amplitude queue {m_path} held more than {m_capacity} events: {skipped} oldest dropped");
        }

        if (rejected.Count > 0)
        {
            // A line cut short by a crash or edited by hand: kept aside, not sent, not lost.
            m_writer.Append(m_path + ".rejected", string.Join("\n", rejected) + "\n");
            m_log.Warning($"Amplitude queue {m_path}: {rejected.Count} unreadable lines moved to {m_path}.rejected");
        }

        m_linesInFile = (int)Math.Min(int.MaxValue, skipped + m_items.Count + rejected.Count);
        if (rejected.Count > 0 || skipped > 0)
        {
            Rewrite();
        }

        if (m_items.Count > 0)
        {
            m_log.Info($"Amplitude: {m_items.Count} events from an earlier run are waiting to be sent");
        }
    }

    private const int ChunkBytes = 64 * 1024;

    /// <summary>Where the last <paramref name="lines"/> lines that are not empty begin, found by reading back from the end.</summary>
    private static long TailStart(SafeFileHandle file, long length, int lines, byte[] buffer)
    {
        var found = 0;

        // Whether the part of a line read so far (from its end back) holds anything.
        var inLine = false;
        var end = length;
        while (end > 0)
        {
            var size = (int)Math.Min(buffer.Length, end);
            var chunk = buffer.AsSpan(0, size);
            ReadExactly(file, chunk, end - size);
            while (chunk.Length > 0)
            {
                var newline = chunk.LastIndexOf((byte)'\n');
                inLine |= chunk[(newline + 1)..].IndexOfAnyExcept((byte)'\r') >= 0;
                if (newline < 0)
                {
                    break;
                }

                if (inLine && ++found == lines)
                {
                    return end - size + newline + 1;
                }

                inLine = false;
                chunk = chunk[..newline];
            }

            end -= size;
        }

        return 0;
    }

    /// <summary>The lines that are not empty before <paramref name="end"/>, which ends a line.</summary>
    private static long CountLines(SafeFileHandle file, long end, byte[] buffer)
    {
        long count = 0;
        var inLine = false;
        for (long at = 0; at < end;)
        {
            var chunk = buffer.AsSpan(0, (int)Math.Min(buffer.Length, end - at));
            ReadExactly(file, chunk, at);
            at += chunk.Length;
            while (chunk.Length > 0)
            {
                var newline = chunk.IndexOf((byte)'\n');
                var part = newline < 0 ? chunk : chunk[..newline];
                inLine |= part.IndexOfAnyExcept((byte)'\r') >= 0;
                if (newline < 0)
                {
                    break;
                }

                count += inLine ? 1 : 0;
                inLine = false;
                chunk = chunk[(newline + 1)..];
            }
        }

        return count;
    }

    /// <summary>Reads the lines from <paramref name="start"/> to the end into the list, a line at a time.</summary>
    private void ReadLines(SafeFileHandle file, long start, long length, byte[] buffer, List<string> rejected)
    {
        var filled = 0;
        var at = start;
        while (true)
        {
            var read = at < length ? RandomAccess.Read(file, buffer.AsSpan(filled, (int)Math.Min(buffer.Length - filled, length - at)), at) : 0;
            at += read;
            filled += read;
            var taken = 0;
            int newline;
            while ((newline = buffer.AsSpan(taken, filled - taken).IndexOf((byte)'\n')) >= 0)
            {
                TakeLine(buffer.AsSpan(taken, newline), rejected);
                taken += newline + 1;
            }

            if (read == 0)
            {
                // A last line with no end: a write the program did not finish.
                TakeLine(buffer.AsSpan(taken, filled - taken), rejected);
                return;
            }

            var rest = filled - taken;
            if (taken == 0 && rest == buffer.Length)
            {
                // A line longer than the buffer.
                Array.Resize(ref buffer, buffer.Length * 2);
            }
            else
            {
                buffer.AsSpan(taken, rest).CopyTo(buffer);
            }

            filled = rest;
        }
    }

    private void TakeLine(ReadOnlySpan<byte> line, List<string> rejected)
    {
        if (line.Length > 0 && line[^1] == (byte)'\r')
        {
            line = line[..^1];
        }

        if (line.Length == 0)
        {
            return;
        }

        var insertId = ReadInsertId(line);
        var text = System.Text.Encoding.UTF8.GetString(line);
        if (insertId == null)
        {
            rejected.Add(text);
        }
        else
        {
            m_items.Add(new QueuedEvent(insertId, text));
        }
    }

    private static void ReadExactly(SafeFileHandle file, Span<byte> into, long at)
    {
        while (into.Length > 0)
        {
            var read = RandomAccess.Read(file, into, at);
            if (read == 0)
            {
                throw new IOException("the file ended sooner than its length");
            }

            into = into[read..];
            at += read;
        }
    }

    /// <summary>The event's insert_id when the line is one whole JSON object with one; otherwise null.</summary>
    private static string? ReadInsertId(ReadOnlySpan<byte> line)
    {
        try
        {
            var reader = new System.Text.Json.Utf8JsonReader(line);
            if (!reader.Read() || reader.TokenType != System.Text.Json.JsonTokenType.StartObject)
            {
                return null;
            }

            string? id = null;
            while (reader.Read() && reader.TokenType == System.Text.Json.JsonTokenType.PropertyName)
            {
                var isId = reader.ValueTextEquals("insert_id"u8);
                reader.Read();
                if (isId && reader.TokenType == System.Text.Json.JsonTokenType.String)
                {
                    id = reader.GetString();
                }
                else
                {
                    reader.Skip();
                }
            }

            // The object closed and nothing follows it.
            if (reader.TokenType != System.Text.Json.JsonTokenType.EndObject || reader.Read())
            {
                return null;
            }

            return id is { Length: > 0 } ? id : null;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException)
        {
            return null;
        }
    }
}
