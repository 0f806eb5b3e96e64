/*
 * Prefixes a message with an eight-character level tag so texts line up; unlisted levels read as
 * info.
 */
namespace Zarvo.Platform.Logging;

internal static class LogFormat
{
    public static string Line(LogLevel level, string message) => level switch
    {
        LogLevel.Warning => "[warn]  " + message,
        LogLevel.Error => "[error] " + message,
        LogLevel.Debug => "[debug] " + message,
        _ => "[info]  " + message,
    };
}
