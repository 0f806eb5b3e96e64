namespace Zarvo.Platform.Logging;

/// <summary>Appends to a log file, flushing each line so a crash keeps what led up to it.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter m_writer;

    public FileLogSink(string path)
    {
        Path = path;
        var folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        m_writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(LogLevel level, string message) => m_writer.WriteLine(LogFormat.Line(level, message));

    public void Dispose() => m_writer.Dispose();
}
