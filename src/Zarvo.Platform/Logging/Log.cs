namespace Zarvo.Platform.Logging;

/// <summary>Fans messages out to its sinks. A failing sink never takes the game down.</summary>
public sealed class Log : ILog
{
    private readonly List<ILogSink> m_sinks = new();
    private readonly object m_gate = new();

    public Log(params ILogSink[] sinks)
    {
        m_sinks.AddRange(sinks);
    }

    public void AddSink(ILogSink sink)
    {
        lock (m_gate)
        {
            m_sinks.Add(sink);
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (m_gate)
        {
            m_sinks.Remove(sink);
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    // Outside work (HTTP answers, loads) may log from a worker thread, hence the lock.
    public void Write(LogLevel level, string message)
    {
        lock (m_gate)
        {
            foreach (var sink in m_sinks)
            {
                try
                {
                    sink.Write(level, message);
                }
                catch (Exception)
                {
                    // A broken sink (full disk, closed console) must not stop the frame.
                }
            }
        }
    }
}
