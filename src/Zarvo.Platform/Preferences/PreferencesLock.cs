using Microsoft.Win32.SafeHandles;

namespace Zarvo.Platform.Preferences;

/// <summary>
/// One writer per preferences file: an exclusive lock on "{file}.lock", held while the store is open.
/// The operating system drops it when the process ends, however it ends, so a crash never leaves the
/// profile locked. The lock file itself stays (removing it would race with the next instance).
/// </summary>
internal sealed class PreferencesLock : IDisposable
{
    public const string Suffix = ".lock";

    private readonly SafeFileHandle m_handle;

    private PreferencesLock(SafeFileHandle handle)
    {
        m_handle = handle;
    }

    /// <summary>The lock, or null when the folder cannot hold a lock file (the store goes on; its saves report the same fault).</summary>
    /// <exception cref="PreferencesInUseException">another process (or another store in this one) holds it</exception>
    public static PreferencesLock? Acquire(string preferencesPath, Action<string> warn)
    {
        var path = preferencesPath + Suffix;
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows.
            return new PreferencesLock(File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new PreferencesInUseException(preferencesPath, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"Preferences: no lock file at {path} ({e.Message}); another instance could not be told apart.");
            return null;
        }
    }

    public void Dispose() => m_handle.Dispose();

    // EWOULDBLOCK (Unix) and ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION (Windows).
    internal static bool IsHeldElsewhere(IOException e) => (e.HResult & 0xFFFF) is 11 or 32 or 33 || e.HResult == 35;
}
