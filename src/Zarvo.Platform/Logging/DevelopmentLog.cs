using System.Diagnostics;

namespace Zarvo.Platform.Logging;

/// <summary>
/// Debug traces that exist only in development builds: the call, its arguments included, is compiled out
/// wherever DEVELOPMENT is not defined, so a release build neither formats nor writes them.
/// </summary>
public static class DevelopmentLog
{
    [Conditional("DEVELOPMENT")]
    public static void Debug(this ILog log, string message) => log.Write(LogLevel.Debug, message);
}
