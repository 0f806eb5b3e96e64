using System.Security;
using System.Text;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Timing;

namespace Zarvo.Platform.Preferences;

/// <summary>
/// The desktop preferences store: values in memory, written as one file by <see cref="TrySave"/>.
/// <para>
/// A save writes a temporary file beside the real one and flushes it to disk, moves the current file to
/// "{file}.previous" (the last good generation), renames the temporary file over the current one and
/// syncs the folder. A crash at any point leaves a whole good generation: the current file, or when the
/// crash fell between the two renames, the previous one. Each file carries its format and a checksum.
/// </para>
/// <para>
/// On open: a current file that is damaged (does not parse, an unknown section or format, a checksum that
/// does not match) is moved aside byte for byte as "{file}.corrupt-N", logged as an error, and the previous
/// generation is opened instead; only when no file exists does the store start empty. A file of a newer
/// format, one that is not a regular file or is too large, and one that cannot be read for lack of rights
/// are left exactly as they are: the store runs from memory and refuses to save over them.
/// </para>
/// <para>One writer per file: the store holds "{file}.lock" while open (see <see cref="PreferencesLock"/>).</para>
/// <para>
/// A failed save is reported once; while saves go on failing (a full disk), a reminder with the count of
/// failures follows at most once every <see cref="FailureReportSeconds"/> of real time, and the first save
/// that works again says so.
/// </para>
/// </summary>
public sealed class FilePreferences : IPreferences, IDisposable
{
    public const string TempSuffix = ".tmp";
    public const string PreviousSuffix = ".previous";
    public const string CorruptSuffix = ".corrupt-";

    /// <summary>Far above any real profile; a bigger file is refused rather than read into memory.</summary>
    public const long DefaultMaxFileBytes = 8 * 1024 * 1024;

    /// <summary>The least real time between two reports of saves that go on failing.</summary>
    public const double FailureReportSeconds = 60;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly IPreferencesFiles m_files;
    private readonly ILog m_log;
    private readonly long m_maxFileBytes;
    private readonly PreferencesLock? m_lock;
    private readonly IRealClock m_clock;
    private MemoryStream? m_buffer;
    private StreamWriter? m_text;
    private readonly string? m_directory;
    private PreferenceTable m_table = new();

    // The current file is a good generation (read or written by this store) and may become the previous one.
    private bool m_currentIsGood;
    private bool m_disposed;

    // Saves failed in a row, those not yet told in the log, and when the log was last told.
    private int m_failedSaves;
    private int m_untoldFailures;
    private double m_lastFailureReport;

    /// <param name="path">the preferences file</param>
    /// <param name="log">where loads and failed saves are reported</param>
    /// <param name="clock">the real-time clock that spaces the reports of failing saves (the machine's when null)</param>
    public FilePreferences(string path, ILog log, IRealClock? clock = null)
        : this(path, log, PhysicalPreferencesFiles.Instance, clock: clock)
    {
    }

    /// <exception cref="PreferencesInUseException">another running game has this file open</exception>
    internal FilePreferences(string path, ILog log, IPreferencesFiles files, long maxFileBytes = DefaultMaxFileBytes, IRealClock? clock = null)
    {
        m_clock = clock ?? new SystemClock();
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        m_log = log;
        Path = ThroughLinks(System.IO.Path.GetFullPath(path));
        TempPath = Path + TempSuffix;
        PreviousPath = Path + PreviousSuffix;
        m_directory = System.IO.Path.GetDirectoryName(Path);
        m_files = files;
        m_maxFileBytes = maxFileBytes;
        m_lock = PreferencesLock.Acquire(Path, m_log.Warning);
        Load();
    }

    public string Path { get; }

    public string TempPath { get; }

    public string PreviousPath { get; }

    /// <summary>Values changed since the last successful save (or load).</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Where the damaged file found at start-up was moved, if there was one.</summary>
    public string? BackupPath { get; private set; }

    /// <summary>Why saves are refused (the file on disk must not be written over), or null when they are not.</summary>
    public string? ReadOnlyReason { get; private set; }

    /// <summary>Which file the values came from: the current one, the previous generation, or none.</summary>
    public string? OpenedFrom { get; private set; }

    public bool HasKey(string key) => m_table.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => m_table.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => m_table.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => m_table.GetString(key, defaultValue);

    public void SetInt(string key, int value) => Touch(m_table.Set(key, value));

    public void SetFloat(string key, float value) => Touch(m_table.Set(key, value));

    public void SetString(string key, string value) => Touch(m_table.Set(key, value));

    public void DeleteKey(string key) => Touch(m_table.Delete(key));

    public void DeleteAll() => Touch(m_table.Clear());

    public bool TrySave(out string? error)
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        if (ReadOnlyReason != null)
        {
            error = $"not saved: {ReadOnlyReason}";
            return false;
        }

        var temp = TempPath;
        var directory = m_directory;
        try
        {
            if (!string.IsNullOrEmpty(directory))
            {
                m_files.CreateDirectory(directory);
            }

            // Kept from save to save; a run that never saves never pays for them.
            m_buffer ??= new MemoryStream();
            m_text ??= new StreamWriter(m_buffer, Utf8, bufferSize: 4096, leaveOpen: true) { NewLine = "\n" };
            PreferencesFormat.Write(m_table, m_buffer, m_text);
            using (var stream = m_files.Create(temp))
            {
                stream.Write(m_buffer.GetBuffer(), 0, (int)m_buffer.Length);
                m_files.FlushToDisk(stream);
            }

            if (m_currentIsGood && m_files.Exists(Path))
            {
                m_files.Replace(Path, PreviousPath);
            }

            m_files.Replace(temp, Path);
            m_currentIsGood = true;
            if (!string.IsNullOrEmpty(directory))
            {
                m_files.SyncDirectory(directory);
            }
        }
        catch (Exception e) when (IsFileFault(e))
        {
            TryDelete(temp);
            error = FileLogSink.Cause(e) is var cause && cause != e.Message ? $"{cause} ({e.GetType().Name}: {e.Message})" : $"{e.GetType().Name}: {e.Message}";
            ReportFailedSave(error);
            return false;
        }

        if (m_failedSaves > 0)
        {
            m_log.Info($"Preferences saved to {Path} again, after {m_failedSaves} failed saves.");
            m_failedSaves = 0;
            m_untoldFailures = 0;
        }

        IsDirty = false;
        error = null;
        return true;
    }

    /// <summary>Releases the file for the next instance. Nothing is saved here.</summary>
    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }

        m_disposed = true;
        m_lock?.Dispose();
        m_text?.Dispose();
        m_buffer?.Dispose();
    }

    private void ReportFailedSave(string error)
    {
        m_failedSaves++;
        var now = m_clock.Seconds;
        if (m_failedSaves > 1 && now - m_lastFailureReport < FailureReportSeconds)
        {
            m_untoldFailures++;
            return;
        }

        var since = m_untoldFailures > 0 ? $" ({m_untoldFailures} more failed saves since the last report)" : string.Empty;
        m_log.Error($"Preferences could not be saved to {Path}; the values stay in memory and the last saved file stays as it was. {error}{since}");
        m_lastFailureReport = now;
        m_untoldFailures = 0;
    }

    // A save renames a new file over the current one, which would put a regular file in a link's place:
    // the store works on the link's final target instead, so the link stays and saves reach where it points.
    private string ThroughLinks(string path)
    {
        try
        {
            if (new FileInfo(path).LinkTarget != null && File.ResolveLinkTarget(path, returnFinalTarget: true) is { } target)
            {
                m_log.Info($"Preferences: {path} is a link; the store reads and saves its target {target.FullName}.");
                return target.FullName;
            }
        }
        catch (Exception e) when (IsFileFault(e))
        {
            m_log.Warning($"Preferences: the link {path} cannot be followed ({e.Message}); it is used as it is.");
        }

        return path;
    }

    private static bool IsFileFault(Exception e) =>
        e is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException or ArgumentException;

    private void Touch(bool changed)
    {
        if (changed)
        {
            IsDirty = true;
        }
    }

    private void Load()
    {
        // With the lock held, a temp file is only ever a save of an earlier run that did not finish.
        if (m_files.Exists(TempPath))
        {
            m_log.Warning($"Preferences: discarding the unfinished save {TempPath}.");
            TryDelete(TempPath);
        }

        var current = Open(Path);
        switch (current.Outcome)
        {
            case OpenOutcome.Read:
                m_table = current.Table!;
                m_currentIsGood = true;
                OpenedFrom = Path;
                m_log.Info($"Preferences: read {m_table.Count} values from {Path}{(current.Format < PreferencesFormat.Current ? $" (format {current.Format}; the next save upgrades it)" : string.Empty)}.");
                return;
            case OpenOutcome.Missing:
                if (OpenPrevious($"Preferences: {Path} is missing (a save was cut short between its two renames)") == null)
                {
                    m_log.Info($"Preferences: no file at {Path} yet; starting empty.");
                }

                return;
            case OpenOutcome.Damaged:
                BackupPath = MoveAside(Path);
                if (BackupPath == null)
                {
                    ReadOnlyReason = $"the damaged file {Path} could not be moved aside, so it is not written over";
                }

                var where = BackupPath != null ? $"moved to {BackupPath}" : "left in place (it could not be moved)";
                var opened = OpenPrevious(null);
                m_log.Error($"Preferences file {Path} is damaged ({current.Problem}); it was {where} and the store "
                    + (opened != null ? $"opened the previous good generation {opened}." : "starts empty (there is no earlier good generation)."));
                return;
            default:
                // Left exactly as it is: a newer game's file, a special or huge file, a file without read rights.
                ReadOnlyReason = $"{Path} is left as it is: {current.Problem}";
                var fallback = OpenPrevious(null);
                m_log.Error($"Preferences file {Path}: {current.Problem}. It is left untouched and the game runs from memory "
                    + (fallback != null ? $"with the previous generation {fallback}" : "with empty preferences")
                    + "; nothing is saved this run.");
                return;
        }
    }

    /// <summary>Opens the previous generation into the store; its path, or null when there is none to open.</summary>
    private string? OpenPrevious(string? why)
    {
        var previous = Open(PreviousPath);
        switch (previous.Outcome)
        {
            case OpenOutcome.Read:
                m_table = previous.Table!;
                OpenedFrom = PreviousPath;
                if (why != null)
                {
                    m_log.Warning($"{why}; opened the previous good generation {PreviousPath} ({m_table.Count} values).");
                }

                return PreviousPath;
            case OpenOutcome.Missing:
                return null;
            case OpenOutcome.Damaged:
                // It would be rotated away by a later save: keep it aside too.
                var moved = MoveAside(PreviousPath);
                m_log.Error($"Preferences: the previous generation {PreviousPath} is damaged too ({previous.Problem}); " + (moved != null ? $"moved to {moved}." : "it could not be moved."));
                return null;
            default:
                m_log.Error($"Preferences: the previous generation {PreviousPath} cannot be used: {previous.Problem}.");
                return null;
        }
    }

    private OpenResult Open(string path)
    {
        byte[] bytes;
        int length;
        try
        {
            var probe = m_files.Probe(path);
            if (probe.Kind == FileNodeKind.Missing)
            {
                return new OpenResult(OpenOutcome.Missing, null, 0, null);
            }

            if (probe.Kind != FileNodeKind.Regular)
            {
                return new OpenResult(OpenOutcome.Refused, null, 0, $"it is not a regular file but a {Describe(probe.Kind)}, so it is not read");
            }

            if (probe.Size > m_maxFileBytes)
            {
                return new OpenResult(OpenOutcome.Refused, null, 0, $"it is {probe.Size} bytes, more than the {m_maxFileBytes} a preferences file may hold, so it is not read");
            }

            (bytes, length) = m_files.ReadAllBytes(path, m_maxFileBytes);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or SecurityException)
        {
            return new OpenResult(OpenOutcome.Refused, null, 0, $"it cannot be read ({e.Message}); check the file's permissions");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new OpenResult(OpenOutcome.Missing, null, 0, null);
        }
        catch (Exception e) when (IsFileFault(e))
        {
            return new OpenResult(OpenOutcome.Refused, null, 0, $"it cannot be read ({e.GetType().Name}: {e.Message})");
        }

        var read = PreferencesFormat.Read(bytes, length);
        if (read.IsNewer)
        {
            return new OpenResult(OpenOutcome.Refused, null, read.Format, $"it was written by a newer version of the game (format {read.Format}; this one knows up to {PreferencesFormat.Current})");
        }

        return read.Table != null
            ? new OpenResult(OpenOutcome.Read, read.Table, read.Format, null)
            : new OpenResult(OpenOutcome.Damaged, null, 0, read.Problem);
    }

    private static string Describe(FileNodeKind kind) => kind switch
    {
        FileNodeKind.Directory => "folder",
        FileNodeKind.Pipe => "named pipe",
        FileNodeKind.Device => "device",
        FileNodeKind.Socket => "socket",
        _ => "special file",
    };

    private string? MoveAside(string path)
    {
        for (var n = 1; n < 1000; n++)
        {
            var candidate = Path + CorruptSuffix + n;
            if (m_files.Exists(candidate))
            {
                continue;
            }

            try
            {
                m_files.Move(path, candidate);
                return candidate;
            }
            catch (Exception e) when (IsFileFault(e))
            {
                m_log.Error($"Preferences: could not move {path} aside: {e.Message}");
                return null;
            }
        }

        return null;
    }

    private void TryDelete(string path)
    {
        try
        {
            if (m_files.Exists(path))
            {
                m_files.Delete(path);
            }
        }
        catch (Exception e) when (IsFileFault(e))
        {
            m_log.Warning($"Preferences: could not delete {path}: {e.Message}");
        }
    }

    private enum OpenOutcome
    {
        Missing,
        Read,
        Damaged,
        Refused,
    }

    private readonly record struct OpenResult(OpenOutcome Outcome, PreferenceTable? Table, int Format, string? Problem);
}
