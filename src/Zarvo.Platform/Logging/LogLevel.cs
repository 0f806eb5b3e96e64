namespace Zarvo.Platform.Logging;

public enum LogLevel
{
    /// <summary>Traces for developers (per-frame input and the like); only development builds emit them.</summary>
    Debug = -1,
    Info = 0,
    Warning = 1,
    Error = 2,
}
