using Zarvo.Platform;
using Zarvo.Platform.Input;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Loop;

namespace Zarvo.App;

/// <summary>
/// When a bug report is written during play: on the first error the run logs (once: a failing object may log every
/// frame) and, in a development build, on F9. The report is written at the end of the frame, outside the logging call
/// and the code that failed.
/// </summary>
public sealed class BugReportTriggers : ILogSink, IFrameSystem
{
    private readonly Engine m_engine;
    private readonly BugReport m_report;
    private readonly bool m_keyEnabled;
    private string? m_pending;
    private bool m_errorReported;
    private bool m_writing;

    public BugReportTriggers(Engine engine, BugReport report, bool keyEnabled)
    {
        m_engine = engine;
        m_report = report;
        m_keyEnabled = keyEnabled;
    }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error && !m_errorReported && !m_writing)
        {
            m_errorReported = true;
            var line = message.Split('\n')[0];
            m_pending ??= $"an error was logged: {(line.Length > 200 ? line[..200] : line)}";
        }
    }

    public void Run(FrameStage stage)
    {
        if (m_keyEnabled && m_engine.Input.IsKeyPressedThisFrame(Key.F9))
        {
            m_pending ??= "F9 was pressed";
        }

        if (m_pending is { } why)
        {
            m_pending = null;
            m_writing = true;
            try
            {
                m_report.Write(why, m_engine.Log);
            }
            finally
            {
                m_writing = false;
            }
        }
    }
}
