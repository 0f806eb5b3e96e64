namespace Zarvo.Platform.Preferences;

/// <summary>The file operations a save and a load need, behind a seam so tests can fail or crash them.</summary>
internal interface IPreferencesFiles
{
    bool Exists(string path);

    string ReadAllText(string path);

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
}
