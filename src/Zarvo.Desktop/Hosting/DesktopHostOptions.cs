namespace Zarvo.Desktop.Hosting;

/// <summary>How the desktop window opens.</summary>
public sealed record DesktopHostOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Zarvo Duel";

    public bool Resizable { get; init; } = true;

    /// <summary>Hidden windows still draw (for tests and benchmarks under a virtual display).</summary>
    public bool Hidden { get; init; }
}
