using Zarvo.Desktop.Tests.Support;

namespace Zarvo.Desktop.Tests.Hosting;

/// <summary>
/// The game is composed on a worker while the window opens, and the window opens from a private folder of its own
/// (Raylib's F12 captures land there): a windowed start with paths relative to where the player started keeps the
/// profile, its records and the log there, and leaves nothing in the temp folder.
/// </summary>
public sealed class ComposedBesideTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("zarvo-beside-").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public void Relative_paths_keep_the_profile_and_its_records_where_the_player_started()
    {
        var temp = Directory.CreateDirectory(Path.Combine(m_folder, "tmp")).FullName;
        var start = Directory.CreateDirectory(Path.Combine(m_folder, "start")).FullName;
        using var display = VirtualDisplay.Start();
        using var game = GameProcess.StartIn(start, temp, display.Name, "--frames", "240", "--prefs", "profile/prefs.json", "--log", "zarvo.log");

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(90)));
        Assert.True(File.Exists(Path.Combine(start, "profile", "prefs.json")), game.Output);
        Assert.True(File.Exists(Path.Combine(start, "zarvo.log")), game.Output);

        // The records the composition opens (the analytics queue) sit beside the preferences.
        Assert.True(Directory.Exists(Path.Combine(start, "profile", "analytics")), string.Join(", ", Directory.GetFileSystemEntries(start, "*", SearchOption.AllDirectories)));
        Assert.Empty(Directory.GetFileSystemEntries(temp));
        Assert.Contains("main module on screen", File.ReadAllText(Path.Combine(start, "zarvo.log")), StringComparison.Ordinal);
    }
}
