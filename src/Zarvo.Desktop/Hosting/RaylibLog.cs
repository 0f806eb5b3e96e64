using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zarvo.Platform.Logging;

namespace Zarvo.Desktop.Hosting;

/// <summary>
/// Sends Raylib's own messages to the game's log: warnings and errors (shader compile errors among them) as such,
/// everything else at the file-only level.
/// </summary>
internal static unsafe class RaylibLog
{
    // Raylib calls back into a static function; it holds the one log the window belongs to.
    private static ILog? s_log;

    public static void Attach(ILog log)
    {
        s_log = log;
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    public static void Detach() => s_log = null;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var log = s_log;
        if (log == null)
        {
            return;
        }

        var message = "Raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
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
