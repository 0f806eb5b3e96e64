using Zarvo.Desktop.Tests.Support;

namespace Zarvo.Desktop.Tests.Hosting;

/// <summary>A plain start with the shipped settings and no services running, as a new player's first one.</summary>
public sealed class QuietStartTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("zarvo-quiet-").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_console_shows_where_the_log_is_and_how_the_run_ended_and_no_error(bool windowed)
    {
        var temp = Directory.CreateDirectory(Path.Combine(m_folder, "tmp")).FullName;
        var log = Path.Combine(m_folder, "zarvo.log");
        using var display = windowed ? VirtualDisplay.Start() : null;

        // Past the remote values' wait at 60 frames a second.
        string[] args = windowed ? ["--frames", "700"] : ["--headless", "--frames", "900"];
        using var game = GameProcess.Start(temp, display?.Name, [.. args, "--prefs", Path.Combine(m_folder, "prefs.json"), "--log", log]);

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(120)));
        var lines = game.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        // Nothing warns, not even a machine without a sound card (Xvfb on CI): that is told in the log only.
        Assert.DoesNotContain(lines, l => l.StartsWith("[warn]", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Equal(2, lines.Length);
        Assert.Equal($"[info]  Preferences: {Path.Combine(m_folder, "prefs.json")}; log: {log}", lines[0]);
        Assert.Equal("[info]  Exiting with code 0.", lines[^1]);
        Assert.Contains("main module on screen", File.ReadAllText(log), StringComparison.Ordinal);
    }
}
