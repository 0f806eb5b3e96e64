using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zarvo.Platform.Logging;

namespace Zarvo.Desktop.Hosting;

/// <summary>
/// Sends Raylib's own messages to the game's log: warnings and errors (shader compile errors among them) as such,
/// everything else at the file-only level. The window host makes one before it opens the window and disposes it
/// after the window closes.
/// </summary>
internal sealed unsafe class RaylibLog : IDisposable
{
    // Raylib calls back into a static function; it reaches the one hook of the window that is open.
    private static RaylibLog? s_current;

    private readonly ILog m_log;

    // Raylib's InitWindow goes on to its first GL calls after these and the process dies natively (SIGSEGV): the window
    // library could not use the display (taken since the display check, or the server refuses further connections).
    private static readonly string[] OpenFailures =
    {
        "GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize Window", "PLATFORM: Failed to initialize graphics device", "PLATFORM: Failed to initialize graphic device",
    };

    /// <summary>
    /// While the window opens: called, on the opening thread, with the line that says the window cannot open, before
    /// control goes back to Raylib; it must not return (nothing after it in InitWindow is safe).
    /// </summary>
    public Action<string>? OpenFailed { get; set; }

    public RaylibLog(ILog log)
    {
        m_log = log;
        s_current = this;
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    public void Dispose()
    {
        if (s_current == this)
        {
            s_current = null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        if (s_current is not { } hook)
        {
            return;
        }

        var log = hook.m_log;

        var raw = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        var message = "Raylib: " + raw;
        if (hook.OpenFailed is { } failed && Array.IndexOf(OpenFailures, raw) >= 0)
        {
            log.Write(LogLevel.Debug, message);
            failed(raw);
        }

        switch ((TraceLogLevel)level)
        {
            case TraceLogLevel.Error or TraceLogLevel.Fatal:
                log.Error(message);
                break;
            case TraceLogLevel.Warning:
                log.Warning(message);
                break;
            default:
                // The window library's start-up notes (driver, GL, display) are for the log file, not the player's console.
                log.Write(LogLevel.Debug, message);
                break;
        }
    }
}
