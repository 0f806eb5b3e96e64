using Zarvo.Platform.Logging;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// The lines the main thread logs, by the counted frame they were logged in: kept as they come, up to a capacity set
/// ahead, so keeping them adds nothing to the frame.
/// </summary>
internal sealed class FrameLines(int capacity) : ILogSink
{
    private readonly int m_mainThread = Environment.CurrentManagedThreadId;
    private readonly List<(int Frame, LogLevel Level, string Message)> m_lines = new(capacity);

    /// <summary>The frame now under way; -1 (the start) keeps nothing.</summary>
    public int Frame { get; set; } = -1;

    public void Write(LogLevel level, string message)
    {
        if (Environment.CurrentManagedThreadId == m_mainThread && Frame >= 0 && m_lines.Count < m_lines.Capacity)
        {
            m_lines.Add((Frame, level, message));
        }
    }

    public IEnumerable<string> Of(int frame) => m_lines.Where(l => l.Frame == frame).Select(l => $"{l.Level}: {(l.Message.Length > 160 ? l.Message[..160] + "…" : l.Message)}");
}
