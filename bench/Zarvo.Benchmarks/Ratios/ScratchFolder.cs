namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// A temp folder for one measure's preferences, log and records, removed when the measure is done; a writer still
/// closing may hold it a moment longer, and the system's temp cleaning then has it.
/// </summary>
internal sealed class ScratchFolder(string prefix) : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory(prefix).FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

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
