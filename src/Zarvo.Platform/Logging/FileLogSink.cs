namespace Zarvo.Platform.Logging;

/// <summary>
/// Writes the log to a file, flushing each line so a crash keeps what led up to it. The logs of earlier
/// runs are kept: on open the file moves to "{file}.1" (and ".1" to ".2", up to <see cref="KeepCount"/>),
/// and a run whose log passes <see cref="MaxBytes"/> rotates the same way. One writer per file: a
/// second program logging to the same path writes "{name}-{process id}{extension}" beside it instead.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const int DefaultKeepCount = 5;
    public const long DefaultMaxBytes = 16 * 1024 * 1024;
    private const string LockSuffix = ".lock";

    private readonly FileStream m_lock;
    private StreamWriter m_writer;
    private long m_written;

    public FileLogSink(string path, int keepCount = DefaultKeepCount, long maxBytes = DefaultMaxBytes)
    {
        KeepCount = Math.Max(0, keepCount);
        MaxBytes = maxBytes;
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var taken = TryLock(path);
        if (taken == null)
        {
            path = System.IO.Path.Combine(folder ?? string.Empty, $"{System.IO.Path.GetFileNameWithoutExtension(path)}-{Environment.ProcessId}{System.IO.Path.GetExtension(path)}");
            taken = TryLock(path) ?? throw new IOException($"The log {path} is in use.");
            SharedWith = true;
        }

        m_lock = taken;
        Path = path;
        Rotate();
        m_writer = Open();
    }

    public string Path { get; }

    public int KeepCount { get; }

    public long MaxBytes { get; }

    /// <summary>True when another program held the asked-for log, so this one writes beside it.</summary>
    public bool SharedWith { get; }

    public void Write(LogLevel level, string message)
    {
        var line = LogFormat.Line(level, message);
        if (m_written > 0 && m_written + line.Length > MaxBytes)
        {
            m_writer.Dispose();
            Rotate();
            m_writer = Open();
            m_written = 0;
        }

        m_writer.WriteLine(line);
        m_written += line.Length + 1;
    }

    public void Dispose()
    {
        m_writer.Dispose();
        m_lock.Dispose();
    }

    private static FileStream? TryLock(string path)
    {
        try
        {
            return new FileStream(path + LockSuffix, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
        }
        catch (IOException)
        {
            return null;
        }
    }

    private StreamWriter Open() => new(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { AutoFlush = true };

    private void Rotate()
    {
        if (!File.Exists(Path))
        {
            return;
        }

        if (KeepCount == 0)
        {
            File.Delete(Path);
            return;
        }

        File.Delete($"{Path}.{KeepCount}");
        for (var n = KeepCount - 1; n >= 1; n--)
        {
            if (File.Exists($"{Path}.{n}"))
            {
                File.Move($"{Path}.{n}", $"{Path}.{n + 1}");
            }
        }

        File.Move(Path, Path + ".1");
    }
}
