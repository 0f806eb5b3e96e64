using Zarvo.Platform.Preferences;

namespace Zarvo.Platform.Logging;

/// <summary>
/// Writes the log to a file, flushing each line so a crash keeps what led up to it. The logs of earlier
/// runs are kept: on open the file moves to "{file}.1" (and ".1" to ".2", up to <see cref="KeepCount"/>),
/// and a run whose log passes <see cref="MaxBytes"/> rotates the same way. One writer per file: a
/// second program logging to the same path writes "{name}-{process id}{extension}" beside it instead.
/// <para>
/// A log that cannot be opened throws an <see cref="IOException"/> naming the real cause. Once open, a
/// write that fails (a full disk) never reaches the caller: the sink says so once on the console, where
/// the program's console sink goes on with every line, and writes no more.
/// </para>
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const int DefaultKeepCount = 5;
    public const long DefaultMaxBytes = 16 * 1024 * 1024;
    private const string LockSuffix = ".lock";

    private readonly FileStream m_lock;
    private readonly TextWriter m_console;
    private StreamWriter? m_writer;
    private long m_written;

    /// <param name="path">the log file</param>
    /// <param name="keepCount">how many earlier logs are kept</param>
    /// <param name="maxBytes">the size at which a running log rotates</param>
    /// <param name="console">where the one notice of a failed write goes (standard error when null)</param>
    /// <exception cref="IOException">the log cannot be opened; the message names why</exception>
    public FileLogSink(string path, int keepCount = DefaultKeepCount, long maxBytes = DefaultMaxBytes, TextWriter? console = null)
    {
        KeepCount = Math.Max(0, keepCount);
        MaxBytes = maxBytes;
        m_console = console ?? Console.Error;
        path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(path) ?? string.Empty;
        PrepareFolder(folder);
        CheckTarget(path);

        var taken = TryLock(path);
        if (taken == null)
        {
            var beside = System.IO.Path.Combine(folder, $"{System.IO.Path.GetFileNameWithoutExtension(path)}-{Environment.ProcessId}{System.IO.Path.GetExtension(path)}");
            CheckTarget(beside);
            taken = TryLock(beside) ?? throw new IOException($"The log {path} is in use by another program, and so is {beside}.");
            path = beside;
            SharedWith = true;
        }

        m_lock = taken;
        Path = path;
        try
        {
            Rotate();
            m_writer = Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    public string Path { get; }

    public int KeepCount { get; }

    public long MaxBytes { get; }

    /// <summary>True when another program held the asked-for log, so this one writes beside it.</summary>
    public bool SharedWith { get; }

    /// <summary>Why the file stopped taking lines (the run goes on with the console only), or null while it writes.</summary>
    public string? Problem { get; private set; }

    public void Write(LogLevel level, string message)
    {
        if (m_writer == null)
        {
            return;
        }

        try
        {
            var line = LogFormat.Line(level, message);
            if (m_written > 0 && m_written + line.Length > MaxBytes)
            {
                m_writer.Dispose();
                m_writer = null;
                Rotate();
                m_writer = Open();
                m_written = 0;
            }

            m_writer.WriteLine(line);
            m_written += line.Length + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    public void Dispose()
    {
        CloseWriter();
        m_lock.Dispose();
    }

    /// <summary>What is wrong with a file operation's failure, in words (the disk full, a read-only folder...).</summary>
    internal static string Cause(Exception e) => e switch
    {
        IOException io when (io.HResult & 0xFFFF) is 28 or 112 || io.HResult == 39 => "the disk is full",
        IOException io when (io.HResult & 0xFFFF) == 30 => "the file system is read-only",
        UnauthorizedAccessException => "permission denied",
        _ => e.Message,
    };

    private void Fail(Exception e)
    {
        Problem = Cause(e);
        CloseWriter();
        try
        {
            m_console.WriteLine(LogFormat.Line(LogLevel.Error, $"The log {Path} cannot be written ({Problem}); the log goes on on the console only."));
        }
        catch (Exception console) when (console is IOException or ObjectDisposedException)
        {
            // No console either: nothing is left to tell.
        }
    }

    // The unwritten part of a line is still buffered, so closing tries the disk once more; it may fail again.
    private void CloseWriter()
    {
        var writer = m_writer;
        m_writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem ??= Cause(e);
        }
    }

    private static void PrepareFolder(string folder)
    {
        if (folder.Length == 0 || Directory.Exists(folder))
        {
            return;
        }

        // The nearest part of the path that exists tells a file in the way from a folder that cannot be made.
        var existing = folder;
        while (existing != null && !Directory.Exists(existing) && !File.Exists(existing))
        {
            existing = System.IO.Path.GetDirectoryName(existing);
        }

        if (existing != null && File.Exists(existing))
        {
            throw new IOException($"The log's folder {folder} cannot be made: {existing} is a file where a folder is expected.");
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The log's folder {folder} does not exist and cannot be made in {existing} ({Cause(e)}).", e);
        }
    }

    private static void CheckTarget(string path)
    {
        foreach (var file in new[] { path, path + LockSuffix })
        {
            var kind = PhysicalPreferencesFiles.Instance.Probe(file).Kind;
            if (kind == FileNodeKind.Directory)
            {
                throw new IOException($"The log {file} is a folder where a file is expected.");
            }

            if (kind is not (FileNodeKind.Regular or FileNodeKind.Missing))
            {
                throw new IOException($"The log {file} is not a regular file.");
            }
        }
    }

    /// <summary>The held lock, or null when another program holds it; any other fault is thrown with its cause.</summary>
    private static FileStream? TryLock(string path)
    {
        var lockPath = path + LockSuffix;
        try
        {
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
        }
        catch (IOException e) when (PreferencesLock.IsHeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var folder = System.IO.Path.GetDirectoryName(lockPath);
            var cause = e is FileNotFoundException or DirectoryNotFoundException ? "the file system there takes no new files" : Cause(e);
            throw new IOException($"The log's lock file {lockPath} cannot be made in the folder {folder} ({cause}).", e);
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
