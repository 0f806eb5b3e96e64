using Zarvo.App;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// A temp folder for one measure's preferences, log and records, removed when the measure is done; a writer still
/// closing may hold it a moment longer, and the system's temp cleaning then has it.
/// </summary>
internal sealed class ScratchFolder(string prefix) : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory(prefix).FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>The program's options with its preferences and log in this folder.</summary>
    public GameOptions GameOptions() => new() { PreferencesPath = File("prefs.json"), LogPath = File("zarvo.log") };

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Still being closed: left to the system.
        }
    }
}
