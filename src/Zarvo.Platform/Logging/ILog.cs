namespace Zarvo.Platform.Logging;

/// <summary>The engine log. Every message goes to each attached sink.</summary>
public interface ILog
{
    void Info(string message);
    void Warning(string message);
    void Error(string message);
    void Write(LogLevel level, string message);
}
