namespace Zarvo.Platform.Preferences;

/// <summary>The file operations a save and a load need, behind a seam so tests can fail or crash them.</summary>
internal interface IPreferencesFiles
{
    bool Exists(string path);

    /// <summary>What the path names (links followed) and its size, without opening it.</summary>
    (FileNodeKind Kind, long Size) Probe(string path);

    /// <summary>The file's bytes (a buffer and how much of it holds the file); fails past <paramref name="maxBytes"/>.</summary>
    (byte[] Bytes, int Length) ReadAllBytes(string path, long maxBytes);

    void CreateDirectory(string directory);

    /// <summary>Creates or truncates the file for writing.</summary>
    Stream Create(string path);

    /// <summary>Pushes the written bytes through to the disk, not only to the OS cache.</summary>
    void FlushToDisk(Stream stream);

    /// <summary>Renames source over destination in one step, replacing any file there.</summary>
    void Replace(string source, string destination);

    /// <summary>Renames source to destination, which must not exist.</summary>
    void Move(string source, string destination);

    void Delete(string path);

    /// <summary>Makes the folder's renames durable where the platform allows it.</summary>
    void SyncDirectory(string directory);
}
