/*
 * Stores log entries in memory under one lock, so messages may arrive from several threads while a
 * test reads them; the queries work on the copy that Entries takes.
 */
namespace Zarvo.Platform.Logging;

/// <summary>Keeps every message so tests can assert on what was logged.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> m_entries = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get
        {
            // Copying inside the lock lets callers enumerate the result while Write goes on; later
            // messages do not appear in it.
            lock (m_entries)
            {
                return m_entries.ToArray();
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (m_entries)
        {
            m_entries.Add((level, message));
        }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(LogLevel level, string fragment) => Messages(level).Any(m => m.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (m_entries)
        {
            m_entries.Clear();
        }
    }
}
