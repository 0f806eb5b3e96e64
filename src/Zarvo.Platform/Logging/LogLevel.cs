namespace Zarvo.Platform.Logging;

public enum LogLevel
{
    /// <summary>
    /// Detail for the log file only, which the console leaves out: developers' traces (per-frame input and the like,
    /// emitted by development builds only) and the window library's start-up notes.
    /// </summary>
    Debug = -1,
    Info = 0,
    Warning = 1,
    Error = 2,
}
