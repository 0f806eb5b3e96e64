using Zarvo.Desktop.Tests.Support;

namespace Zarvo.Desktop.Tests.Hosting;

/// <summary>Ctrl+C and SIGTERM sent to the real program take the Quit button's way out.</summary>
public sealed class QuitOnSignalTests : IDisposable
{
    private static readonly TimeSpan Boot = TimeSpan.FromSeconds(90);
    private readonly string m_folder = Directory.CreateTempSubdirectory("zarvo-signal-").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Theory]
    [InlineData(GameProcess.SIGINT, false)]
    [InlineData(GameProcess.SIGTERM, false)]
    [InlineData(GameProcess.SIGINT, true)]
    [InlineData(GameProcess.SIGTERM, true)]
    public void A_signal_saves_logs_the_exit_and_leaves_no_temporary_folder(int signal, bool windowed)
    {
        var temp = Directory.CreateDirectory(Path.Combine(m_folder, "tmp")).FullName;
        var prefs = Path.Combine(m_folder, "prefs.json");
        var log = Path.Combine(m_folder, "zarvo.log");
        using var display = windowed ? VirtualDisplay.Start() : null;
        string[] args = windowed
            ? ["--prefs", prefs, "--log", log]
            : ["--headless", "--frames", "2000000000", "--prefs", prefs, "--log", log];
        using var game = GameProcess.Start(temp, display?.Name, args);

        Assert.True(game.WaitFor(log, "main module on screen", Boot), $"the game did not boot:\n{game.Output}");
        game.Signal(signal);
        var code = game.WaitForExit(TimeSpan.FromSeconds(60));

        Assert.Equal(0, code);
        var lines = File.ReadAllLines(log);
        Assert.Contains(lines, l => l.EndsWith(signal == GameProcess.SIGINT ? "SIGINT received: quitting." : "SIGTERM received: quitting.", StringComparison.Ordinal));
        Assert.Contains("[info]  Exiting with code 0.", lines);
        var saved = File.ReadAllText(prefs);
        Assert.Contains("\"Modules.Core.Modules.Scripts.Model.User.User\"", saved, StringComparison.Ordinal);
        if (windowed)
        {
            // Written only as the window's run ends: the quit path ran to its save.
            Assert.Contains("\"Desktop.WindowPlacement\"", saved, StringComparison.Ordinal);
        }

        // The window's private folder (zarvo-window-*) and anything else the program made in its temp directory are gone.
        Assert.Empty(Directory.GetFileSystemEntries(temp, "zarvo-*"));
    }
}
