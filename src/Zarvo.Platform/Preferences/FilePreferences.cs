using System.Security;
using System.Text;
using Zarvo.Platform.Logging;

namespace Zarvo.Platform.Preferences;

/// <summary>
/// The desktop preferences store: values in memory, written as one JSON file by <see cref="TrySave"/>.
/// A save writes a temporary file beside the real one, flushes it to disk and renames it over the old
/// file, so a crash at any point leaves either the old or the new file whole. A file that cannot be read
/// is moved aside and the store starts empty, so a damaged file never stops the game.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    public const string TempSuffix = ".tmp";
    public const string CorruptSuffix = ".corrupt-";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly IPreferencesFiles m_files;
    private readonly ILog m_log;
    private PreferenceTable m_table = new();

    public FilePreferences(string path, ILog log)
        : this(path, log, PhysicalPreferencesFiles.Instance)
    {
    }

    internal FilePreferences(string path, ILog log, IPreferencesFiles files)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        m_log = log;
        m_files = files;
        Load();
    }

    public string Path { get; }

    public string TempPath => Path + TempSuffix;

    /// <summary>Values changed since the last successful save (or load).</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Where the unreadable file found at start-up was moved, if there was one.</summary>
    public string? BackupPath { get; private set; }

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
        var temp = TempPath;
        try
        {
            var directory = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(directory))
            {
                m_files.CreateDirectory(directory);
            }

            var bytes = Utf8.GetBytes(m_table.ToJson());
            using (var stream = m_files.Create(temp))
            {
                stream.Write(bytes, 0, bytes.Length);
                m_files.FlushToDisk(stream);
            }

            m_files.Replace(temp, Path);
        }
        catch (Exception e) when (IsFileFault(e))
        {
            TryDelete(temp);
            error = $"{e.GetType().Name}: {e.Message}";
            m_log.Error($"Preferences could not be saved to {Path}; the values stay in memory. {error}");
            return false;
        }

        IsDirty = false;
        error = null;
        return true;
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
        // A temp file is only ever a save that did not finish: the real file is still the last good one.
        if (m_files.Exists(TempPath))
        {
            m_log.Warning($"Preferences: discarding the unfinished save {TempPath}.");
            TryDelete(TempPath);
        }

        if (!m_files.Exists(Path))
        {
            m_log.Info($"Preferences: no file at {Path} yet; starting empty.");
            return;
        }

        try
        {
            m_table = PreferenceTable.FromJson(m_files.ReadAllText(Path));
            m_log.Info($"Preferences: read {m_table.Count} values from {Path}.");
        }
        catch (Exception e) when (e is FormatException || IsFileFault(e))
        {
            m_table = new PreferenceTable();
            BackupPath = MoveAside();
            var where = BackupPath != null ? $"moved to {BackupPath}" : "left in place (it could not be moved)";
            m_log.Error($"Preferences file {Path} is unreadable ({e.Message}); it was {where} and the store starts empty.");
        }
    }

    private string? MoveAside()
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
                m_files.Move(Path, candidate);
                return candidate;
            }
            catch (Exception e) when (IsFileFault(e))
            {
                m_log.Error($"Preferences: could not move {Path} aside: {e.Message}");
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
}
