using Zarvo.Platform.Logging;

namespace Zarvo.App.DevTools;

/// <summary>The last few warnings and errors, for the debug overlay.</summary>
public sealed class RecentLogSink : ILogSink
{
    private readonly Queue<string> m_lines = new();
    private readonly int m_capacity;

    public RecentLogSink(int capacity = 4)
    {
        m_capacity = capacity;
    }

    public int Version { get; private set; }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Info)
        {
            return;
        }

        // First line only: stack traces would flood a small panel.
        var line = message.Split('\n', 2)[0].TrimEnd();
        lock (m_lines)
        {
            m_lines.Enqueue((level == LogLevel.Error ? "E " : "W ") + (line.Length > 90 ? line[..90] + "…" : line));
            while (m_lines.Count > m_capacity)
            {
                m_lines.Dequeue();
            }

            Version++;
        }
    }

    public string[] Snapshot()
    {
        lock (m_lines)
        {
            return m_lines.ToArray();
        }
    }
}
