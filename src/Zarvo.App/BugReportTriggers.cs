using Zarvo.Platform;
using Zarvo.Platform.Input;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Loop;

namespace Zarvo.App;

/// <summary>
/// When a bug report is written during play: on the first error the run logs (once: a failing object may log every
/// frame), on a task's exception nobody observed, and, in a development build, on F9. The report is written at the end
/// of the frame, on the main thread, outside the logging call and the code that failed. An exception that ends the
/// program on another thread gets its report at once, on that thread: no frame comes after it.
/// </summary>
public sealed class BugReportTriggers : ILogSink, IFrameSystem, IDisposable
{
    private readonly Engine m_engine;
    private readonly BugReport m_report;
    private readonly bool m_keyEnabled;
    // Logs and task exceptions arrive on any thread.
    private readonly Lock m_gate = new();
    private string? m_pending;
    private bool m_errorReported;
    private bool m_writing;
    private bool m_watching;

    public BugReportTriggers(Engine engine, BugReport report, bool keyEnabled)
    {
        m_engine = engine;
        m_report = report;
        m_keyEnabled = keyEnabled;
    }

    /// <summary>Also reports exceptions of other threads: unobserved tasks' and those that end the program.</summary>
    public void WatchThreads()
    {
        if (!m_watching)
        {
            m_watching = true;
            TaskScheduler.UnobservedTaskException += OnUnobservedTask;
            AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        }
    }

    public void Dispose()
    {
        if (m_watching)
        {
            m_watching = false;
            TaskScheduler.UnobservedTaskException -= OnUnobservedTask;
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (m_gate)
        {
            if (level == LogLevel.Error && !m_errorReported && !m_writing)
            {
                m_errorReported = true;
                m_pending ??= $"an error was logged: {FirstLine(message)}";
            }
        }
    }

    public void Run(FrameStage stage)
    {
        string? why;
        lock (m_gate)
        {
            if (m_keyEnabled && m_engine.Input.IsKeyPressedThisFrame(Key.F9))
            {
                m_pending ??= "F9 was pressed";
            }

            why = m_pending;
            m_pending = null;
            m_writing |= why != null;
        }

        if (why != null)
        {
            try
            {
                m_report.Write(why, m_engine.Log);
            }
            finally
            {
                lock (m_gate)
                {
                    m_writing = false;
                }
            }
        }
    }

    /// <summary>A task failed and nobody looked: the program goes on, and the report waits for the frame's end.</summary>
    internal void OnUnobservedTask(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        var error = e.Exception.InnerExceptions.Count == 1 ? e.Exception.InnerExceptions[0] : e.Exception;
        lock (m_gate)
        {
            m_errorReported = true;
            m_pending ??= $"a task's exception was not observed: {error.GetType().Name}: {FirstLine(error.Message)}";
        }

        m_engine.Log.Error($"A task's exception was not observed: {error}");
        e.SetObserved();
    }

    /// <summary>An exception no thread caught: when it ends the program, the report is written now, without a picture.</summary>
    internal void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        var what = e.ExceptionObject is Exception error ? $"{error.GetType().Name}: {FirstLine(error.Message)}" : FirstLine(e.ExceptionObject?.ToString() ?? "?");
        lock (m_gate)
        {
            m_errorReported = true;
            if (!e.IsTerminating)
            {
                m_pending ??= $"an exception was not caught: {what}";
                return;
            }

            m_writing = true;
        }

        m_report.Write($"the program crashed on a thread of its own: {what}", m_engine.Log, ReportPicture.None);
    }

    private static string FirstLine(string message)
    {
        var line = message.Split('\n')[0];
        return line.Length > 200 ? line[..200] : line;
    }
}
