namespace Zarvo.Platform.Logging;

/// <summary>
/// Writes an exception that would end the process to the log first, stack trace and all, so the log
/// of the run that crashed says why (it is kept as "{log}.1" by the next start).
/// </summary>
public sealed class CrashLog : IDisposable
{
    private readonly ILog m_log;

    public CrashLog(ILog log)
    {
        m_log = log;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    public void Dispose() => AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e) =>
        m_log.Error($"Crash{(e.IsTerminating ? " (the program ends)" : string.Empty)}: {e.ExceptionObject}");
}
