using Zarvo.Platform.Logging;

namespace Zarvo.Desktop.Hosting;

/// <summary>
/// Raylib answers F12 with a capture of its own ("screenshot000.png" on, counted from 000 every run, so a new run
/// overwrites the last one's) and Ctrl+F12 with a GIF recording, written into the working directory the window opened
/// in; nothing turns that off. The window opens in this private folder instead, and the game takes each capture from
/// here: moved to the player's screenshots under a free name, or deleted when the player has no screenshot folder.
/// </summary>
/// <remarks>
/// Raylib remembers that directory by the buffer its GetWorkingDirectory answers in, so a later call of it would move
/// its captures back to wherever the process then stands: it is banned in the build.
/// </remarks>
internal sealed class RaylibCaptureFolder : IDisposable
{
    private const string CapturePattern = "screenshot*.png";

    private readonly ILog m_log;

    private RaylibCaptureFolder(string path, ILog log)
    {
        Path = path;
        m_log = log;
    }

    public string Path { get; }

    /// <summary>A new private folder; null (and a warning) when none can be made, and the window then opens where it stands.</summary>
    public static RaylibCaptureFolder? TryCreate(ILog log)
    {
        try
        {
            return new RaylibCaptureFolder(Directory.CreateTempSubdirectory("zarvo-window-").FullName, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"No private folder for the window ({e.Message}): Raylib's own F12 captures go to the working directory.");
            return null;
        }
    }

    /// <summary>
    /// Runs <paramref name="open"/> (the window's opening) with this folder as the working directory, the user's own put
    /// back straight after, before anything resolves a relative path from the command line against it.
    /// </summary>
    public void OpenWindowHere(Action open)
    {
        var real = Directory.GetCurrentDirectory();
        Directory.SetCurrentDirectory(Path);
        try
        {
            open();
        }
        finally
        {
            Directory.SetCurrentDirectory(real);
        }
    }

    /// <summary>
    /// Moves Raylib's capture (written as the last frame ended) into <paramref name="folder"/> as the first free
    /// "zarvo-NNN.png", never over an existing file; with no folder it is deleted. False when Raylib left none (it
    /// records a GIF instead while Ctrl is held); <paramref name="taken"/> is the file it became, null when there is no
    /// folder or it could not be written there (said in the log).
    /// </summary>
    public bool Take(string? folder, out string? taken)
    {
        taken = null;
        string[] captures;
        try
        {
            captures = Directory.GetFiles(Path, CapturePattern);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_log.Warning($"Raylib's capture folder {Path} cannot be read: {e.Message}");
            return false;
        }

        if (captures.Length == 0)
        {
            return false;
        }

        // One capture is written per press, numbered in order: the newest is this press's, any older one goes too.
        Array.Sort(captures, StringComparer.Ordinal);
        if (folder != null)
        {
            taken = MoveToFreeName(captures[^1], folder);
        }

        foreach (var capture in captures)
        {
            TryDelete(capture);
        }

        return true;
    }

    /// <summary>The first "zarvo-NNN.png" in <paramref name="folder"/> no file has.</summary>
    public static string FreeName(string folder)
    {
        for (var n = 1; ; n++)
        {
            var path = System.IO.Path.Combine(folder, $"zarvo-{n:000}.png");
            if (!File.Exists(path))
            {
                return path;
            }
        }
    }

    /// <summary>Deletes the folder with whatever Raylib left in it (a GIF recording among it).</summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_log.Warning($"Raylib's capture folder {Path} could not be removed: {e.Message}");
        }
    }

    private string? MoveToFreeName(string capture, string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            while (true)
            {
                var path = FreeName(folder);
                try
                {
                    File.Move(capture, path, overwrite: false);
                    return path;
                }
                catch (IOException) when (File.Exists(path) && File.Exists(capture))
                {
                    // The name was taken in between (another game writing to the same folder): the next one.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_log.Warning($"No screenshot: the folder {folder} cannot be written ({e.Message}).");
            return null;
        }
    }

    private void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_log.Warning($"Raylib's capture {file} could not be deleted: {e.Message}");
        }
    }
}
