/*
 * Prints log lines to the console, with only errors going to standard error.
 */
namespace Zarvo.Platform.Logging;

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        // At the default Info (0), Debug (-1) is dropped.
        if (level < MinimumLevel)
        {
            return;
        }

        var writer = level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine(LogFormat.Line(level, message));
    }
}
