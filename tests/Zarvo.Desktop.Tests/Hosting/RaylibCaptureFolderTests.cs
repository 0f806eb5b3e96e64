/*
 * Checks how captures move from a private temporary folder to a screenshot folder, with short
 * texts as file contents so that each file can be recognised after the move. The constructor gives
 * each test case its own two folders and log sink, since xUnit creates a new instance per case.
 * Most tests write a file named as Raylib would name it, call Take, then check the result, the
 * path handed out and what both folders hold. Take returns true once it has dealt with a capture,
 * even if no shot was kept, and false when it found none.
 */
using Zarvo.Desktop.Hosting;
using Zarvo.Platform.Logging;

namespace Zarvo.Desktop.Tests.Hosting;

/// <summary>
/// Raylib's own F12 capture lands in the window's private folder; each press must leave exactly one screenshot in the
/// player's folder (or none at all without one), overwrite nothing and leave nothing behind.
/// </summary>
public sealed class RaylibCaptureFolderTests : IDisposable
{
    private readonly CapturingLogSink m_logged = new();
    private readonly RaylibCaptureFolder m_captures;
    private readonly string m_shots;

    public RaylibCaptureFolderTests()
    {
        m_captures = RaylibCaptureFolder.TryCreate(new Log(m_logged)) ?? throw new InvalidOperationException("no temporary folder");
        m_shots = Directory.CreateTempSubdirectory("zarvo-shots-").FullName;
    }

    public void Dispose()
    {
        m_captures.Dispose();
        Directory.Delete(m_shots, recursive: true);
    }

    /// <summary>
    /// The lowest free number wins, not the one after the highest: with 001 and 003 present the
    /// capture becomes 002. A file with another kind of name, such as notes.txt, takes up no
    /// number.
    /// </summary>
    [Theory]
    [InlineData("", "zarvo-001.png")]
    [InlineData("zarvo-001.png,zarvo-002.png", "zarvo-003.png")]
    [InlineData("zarvo-001.png,zarvo-003.png", "zarvo-002.png")]
    [InlineData("zarvo-002.png,notes.txt", "zarvo-001.png")]
    public void The_capture_moves_to_the_first_free_number_and_no_earlier_shot_is_touched(string existing, string expected)
    {
        // Dropping empty entries turns the empty string of the first case into no files at all;
        // otherwise it would give one empty name, and the write below would aim at the folder
        // itself.
        var earlier = existing.Split(',', StringSplitOptions.RemoveEmptyEntries);
        foreach (var name in earlier)
        {
            File.WriteAllText(Path.Combine(m_shots, name), "earlier " + name);
        }

        File.WriteAllText(Path.Combine(m_captures.Path, "screenshot000.png"), "this press");

        Assert.True(m_captures.Take(m_shots, out var taken));

        Assert.Equal(Path.Combine(m_shots, expected), taken);
        Assert.Equal("this press", File.ReadAllText(taken!));
        foreach (var name in earlier)
        {
            Assert.Equal("earlier " + name, File.ReadAllText(Path.Combine(m_shots, name)));
        }

        // Exactly one file was added, so the capture was not also saved under a second name.
        Assert.Equal(earlier.Length + 1, Directory.GetFiles(m_shots).Length);
        Assert.Empty(Directory.GetFileSystemEntries(m_captures.Path));
    }

    [Fact]
    public void Each_press_adds_one_shot_though_raylib_starts_counting_at_000_again_every_run()
    {
        // A run before this one left its shots; this run's Raylib numbers its captures from 000 again.
        File.WriteAllText(Path.Combine(m_shots, "zarvo-001.png"), "last run");
        // Take runs after every press, so each capture is alone in the private folder. The shot's
        // number follows from the player's folder and not from Raylib's: screenshot000 becomes
        // zarvo-002 because last run's zarvo-001 is there.
        for (var press = 0; press < 3; press++)
        {
            File.WriteAllText(Path.Combine(m_captures.Path, $"screenshot{press:000}.png"), $"press {press}");
            Assert.True(m_captures.Take(m_shots, out _));
        }

        Assert.Equal(
            ["last run", "press 0", "press 1", "press 2"],
            Enumerable.Range(1, 4).Select(n => File.ReadAllText(Path.Combine(m_shots, $"zarvo-{n:000}.png"))));
        Assert.Equal(4, Directory.GetFiles(m_shots).Length);
    }

    [Fact]
    public void Only_the_newest_capture_is_kept_and_any_left_over_goes()
    {
        // The left-over has the lower number and is also written first, so 004 is the newest by
        // either measure.
        File.WriteAllText(Path.Combine(m_captures.Path, "screenshot003.png"), "left over");
        File.WriteAllText(Path.Combine(m_captures.Path, "screenshot004.png"), "this press");

        Assert.True(m_captures.Take(m_shots, out var taken));

        Assert.Equal("this press", File.ReadAllText(taken!));
        Assert.Single(Directory.GetFiles(m_shots));
        Assert.Empty(Directory.GetFileSystemEntries(m_captures.Path));
    }

    [Fact]
    public void Without_a_screenshot_folder_the_capture_is_deleted_and_nothing_is_written()
    {
        File.WriteAllText(Path.Combine(m_captures.Path, "screenshot000.png"), "this press");

        // True although nothing was saved: the capture was dealt with by deleting it, and the null
        // path tells the caller that there is no shot.
        Assert.True(m_captures.Take(null, out var taken));

        Assert.Null(taken);
        Assert.Empty(Directory.GetFileSystemEntries(m_captures.Path));
        Assert.Empty(Directory.GetFileSystemEntries(m_shots));
    }

    [Fact]
    public void When_raylib_wrote_no_capture_the_press_is_left_to_the_renderer()
    {
        // Ctrl+F12 makes Raylib record a GIF instead of capturing: that file is not a screenshot to take.
        File.WriteAllText(Path.Combine(m_captures.Path, "screenrec000.gif"), "recording");

        // False is the answer that differs from a capture taken and thrown away, which returns
        // true with a null path.
        Assert.False(m_captures.Take(m_shots, out var taken));

        Assert.Null(taken);
        Assert.Empty(Directory.GetFileSystemEntries(m_shots));
    }

    [Fact]
    public void A_screenshot_folder_that_cannot_be_made_is_logged_and_the_capture_is_not_left_behind()
    {
        // A plain file at this path stops a directory of that name from being created, without
        // relying on access rights.
        var blocked = Path.Combine(m_shots, "screenshots");
        File.WriteAllText(blocked, "a file where the folder should be");
        File.WriteAllText(Path.Combine(m_captures.Path, "screenshot000.png"), "this press");

        Assert.True(m_captures.Take(blocked, out var taken));

        Assert.Null(taken);
        Assert.Contains(m_logged.Messages(LogLevel.Warning), m => m.Contains($"the folder {blocked} cannot be written", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFileSystemEntries(m_captures.Path));
        // The file in the way must survive the failed attempt unchanged.
        Assert.Equal("a file where the folder should be", File.ReadAllText(blocked));
    }

    [Fact]
    public void The_window_opens_in_the_private_folder_and_the_working_directory_comes_back_even_when_opening_fails()
    {
        // What Raylib writes by a bare file name while the window opens lands in the private folder.
        var real = Directory.GetCurrentDirectory();

        // Assert.Throws wants this exact exception type, so the opener's own exception must come
        // through unwrapped.
        Assert.Throws<InvalidOperationException>(() => m_captures.OpenWindowHere(() =>
        {
            // A bare name resolves against the current directory, so where this file lands shows
            // which directory was current during the call.
            File.WriteAllText("screenshot000.png", "written while opening");
            throw new InvalidOperationException("no window");
        }));

        Assert.Equal("written while opening", File.ReadAllText(Path.Combine(m_captures.Path, "screenshot000.png")));
        // The current directory belongs to the whole process; left changed, it would redirect
        // relative paths in other code too.
        Assert.Equal(real, Directory.GetCurrentDirectory());
        Assert.False(File.Exists(Path.Combine(real, "screenshot000.png")));
    }

    [Fact]
    public void Closing_removes_the_private_folder_with_whatever_raylib_left_in_it()
    {
        // A second folder of its own, so the test can dispose it and look at the result while the
        // fixture's folder is left to Dispose.
        var captures = RaylibCaptureFolder.TryCreate(new Log(m_logged))!;
        File.WriteAllText(Path.Combine(captures.Path, "screenrec000.gif"), "recording");

        captures.Dispose();

        Assert.False(Directory.Exists(captures.Path));
        Assert.Empty(m_logged.Messages(LogLevel.Warning));
    }
}
