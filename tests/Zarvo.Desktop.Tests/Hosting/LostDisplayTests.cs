/*
 * Starts the game against a proxy in front of a virtual X display that lets the first check
 * through and then stops serving. The game has to end with code 1 and one clear message.
 */
using Zarvo.Desktop.Tests.Support;

namespace Zarvo.Desktop.Tests.Hosting;

/// <summary>A display that answers the program's own check and then refuses the window library.</summary>
public sealed class LostDisplayTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("zarvo-lost-display-").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public void A_display_lost_after_the_check_exits_1_with_the_display_message_instead_of_crashing()
    {
        var temp = Directory.CreateDirectory(Path.Combine(m_folder, "tmp")).FullName;
        var log = Path.Combine(m_folder, "zarvo.log");
        using var display = VirtualDisplay.Start();
        using var proxy = new XDisplayProxy(display.Number);
        using var game = GameProcess.Start(temp, proxy.Name, "--frames", "30", "--prefs", Path.Combine(m_folder, "prefs.json"), "--log", log);

        var code = game.WaitForExit(TimeSpan.FromSeconds(90));

        // One connection is the program's check and the next the window library's; with fewer, the
        // exit code would not show the case meant here.
        Assert.True(proxy.Connections >= 2, $"the window library never asked the display ({proxy.Connections} connection)");
        Assert.Equal(1, code);
        var message = $"No display to open the window on: the X display '{proxy.Name}' passed its check but the window library could not use it";
        // The message appears on exactly one console line, and also in the log.
        Assert.Single(game.Output.Split('\n'), l => l.Contains(message, StringComparison.Ordinal));
        Assert.Contains(message, File.ReadAllText(log), StringComparison.Ordinal);
        // The failed start must leave no zarvo- entry in temp.
        Assert.Empty(Directory.GetFileSystemEntries(temp, "zarvo-*"));
    }
}
