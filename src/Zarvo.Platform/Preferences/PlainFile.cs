namespace Zarvo.Platform.Preferences;

/// <summary>
/// The checks a file named by the user passes before it is read or written, each failure saying what is wrong:
/// no such folder, a folder where a file is expected, a pipe or device (which would block or never end), too large.
/// </summary>
public static class PlainFile
{
    /// <summary>Why <paramref name="path"/> cannot be read as a regular file of at most <paramref name="maxBytes"/>; null when it can.</summary>
    public static string? ProblemReading(string path, long maxBytes)
    {
        var (kind, size) = PhysicalPreferencesFiles.Instance.Probe(path);
        if (kind == FileNodeKind.Missing)
        {
            return MissingFolder(path) is { } folder ? $"there is no folder '{folder}'" : "there is no such file";
        }

        if (Problem(kind) is { } problem)
        {
            return problem;
        }

        return size > maxBytes ? $"it is {size} bytes, more than the {maxBytes} it may hold" : null;
    }

    /// <summary>Why <paramref name="path"/> cannot be created or replaced as a regular file; null when nothing stands in the way.</summary>
    /// <remarks>A missing folder is no problem: writers create it. Rights are left to the write, which reports them.</remarks>
    public static string? ProblemWriting(string path)
    {
        var (kind, _) = PhysicalPreferencesFiles.Instance.Probe(path);
        if (kind != FileNodeKind.Missing)
        {
            return Problem(kind);
        }

        // The nearest folder that exists must be a folder: "a/b.log" under a file named "a" can never be made.
        for (var dir = Path.GetDirectoryName(Path.GetFullPath(path)); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            var (above, _) = PhysicalPreferencesFiles.Instance.Probe(dir);
            if (above == FileNodeKind.Missing)
            {
                continue;
            }

            return above == FileNodeKind.Directory ? null : $"'{dir}' is not a folder";
        }

        return null;
    }

    /// <summary>Why no file can be made in <paramref name="folder"/> (made first if missing); null when one can.</summary>
    /// <remarks>Tried with a real file, deleted on close: rights, read-only mounts and pseudo file systems all answer alike.</remarks>
    public static string? ProblemCreatingIn(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder '{folder}' cannot be made ({Cause(e)})";
        }

        try
        {
            using var probe = new FileStream(Path.Combine(folder, $".write-check-{Guid.NewGuid():N}"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder '{folder}' cannot be written ({Cause(e)})";
        }
    }

    /// <summary>Reads a file that passed <see cref="ProblemReading"/>; a file that grew past the limit since is refused, not cut.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var (bytes, length) = PhysicalPreferencesFiles.Instance.ReadAllBytes(path, maxBytes);
        var text = new System.Text.UTF8Encoding(false).GetString(bytes, 0, length);
        return text.StartsWith('\uFEFF') ? text[1..] : text;
    }

    private static string? Problem(FileNodeKind kind) => kind switch
    {
        FileNodeKind.Regular => null,
        FileNodeKind.Directory => "it is a folder, not a file",
        FileNodeKind.Pipe => "it is not a regular file but a named pipe",
        FileNodeKind.Device => "it is not a regular file but a device",
        FileNodeKind.Socket => "it is not a regular file but a socket",
        _ => "it is not a regular file",
    };

    private static string Cause(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        FileNotFoundException or DirectoryNotFoundException => "the file system there takes no new files",
        _ => e.Message,
    };

    private static string? MissingFolder(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        return string.IsNullOrEmpty(dir) || PhysicalPreferencesFiles.Instance.Probe(dir).Kind == FileNodeKind.Directory ? null : dir;
    }
}
