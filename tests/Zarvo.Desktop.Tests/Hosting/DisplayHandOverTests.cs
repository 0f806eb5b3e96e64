using Zarvo.Desktop.Tests.Support;

namespace Zarvo.Desktop.Tests.Hosting;

/// <summary>
/// The program's display check hands the display over to the window library. An X server whose last client leaves
/// resets (Xvfb and xvfb-run do, by default) and drops a client that connected in that moment, so the window opened
/// only now and then when the check closed its connection first.
/// </summary>
public sealed class DisplayHandOverTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("zarvo-hand-over-").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public void The_check_keeps_its_connection_open_until_the_window_library_has_its_own()
    {
        var temp = Directory.CreateDirectory(Path.Combine(m_folder, "tmp")).FullName;
        using var display = VirtualDisplay.Start();
        using var proxy = new XDisplayProxy(display.Number, passed: int.MaxValue);
        using var game = GameProcess.Start(temp, proxy.Name, "--frames", "30", "--prefs", Path.Combine(m_folder, "prefs.json"), "--log", Path.Combine(m_folder, "zarvo.log"));

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(90)));
        var open = proxy.OpenAtArrival;
        Assert.True(open.Count >= 2, $"the window library never asked the display ({open.Count} connection)");

        // Each connection after the check's came while one before it was still open: the server never stood empty.
        Assert.All(open.Skip(1), n => Assert.True(n >= 1, $"a connection came with none open (open at each arrival: {string.Join(", ", open)})"));
    }
}
