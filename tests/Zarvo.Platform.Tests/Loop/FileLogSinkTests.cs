/*
 * Checks a log file writer against real files: rotation at start and by size, two writers on one
 * log, paths that cannot be used, and a disk that fills up. xUnit creates the class anew for each
 * test, so each gets its own temporary folder, deleted afterwards. The tests look at what is left
 * on disk and at the exact wording of errors, since that wording tells a user what to put right.
 * Cases that need Linux paths or a mounted disk are skipped where those are not available.
 */
using Zarvo.Platform.Logging;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Loop;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    private string LogPath => m_folder.File("zarvo.log");

    [Fact]
    public void Each_start_keeps_the_earlier_logs_up_to_the_count_and_drops_the_oldest()
    {
        for (var run = 1; run <= 4; run++)
        {
            // Disposed at the end of each pass, which releases the log before the next start. A
            // sink left open would make the next one write beside it instead of rotating.
            using var sink = new FileLogSink(LogPath, keepCount: 2);
            sink.Write(LogLevel.Info, $"run {run}");
        }

        Assert.Equal("[info]  run 4\n", File.ReadAllText(LogPath));
        Assert.Equal("[info]  run 3\n", File.ReadAllText(LogPath + ".1"));
        Assert.Equal("[info]  run 2\n", File.ReadAllText(LogPath + ".2"));
        // With two kept, run 4 is in the log itself, run 3 in ".1" and run 2 in ".2". Run 1 has
        // been dropped rather than pushed on to ".3".
        Assert.False(File.Exists(LogPath + ".3"));
    }

    [Fact]
    public void A_long_run_rotates_by_size_and_loses_no_line()
    {
        using (var sink = new FileLogSink(LogPath, keepCount: 10, maxBytes: 100))
        {
            for (var i = 0; i < 20; i++)
            {
                sink.Write(LogLevel.Warning, $"line {i:00}");
            }
        }

        // The highest number is the oldest file. Reversing the list and adding the live log at the
        // end gives the lines in the order they were written.
        var files = Enumerable.Range(1, 10).Select(n => $"{LogPath}.{n}").Where(File.Exists).Reverse().Append(LogPath);
        var lines = files.SelectMany(File.ReadAllLines).ToList();
        Assert.Equal(Enumerable.Range(0, 20).Select(i => $"[warn]  line {i:00}"), lines);
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= 100, f));
    }

    [Fact]
    public void A_second_writer_of_the_same_log_writes_beside_it_instead_of_over_it()
    {
        using var first = new FileLogSink(LogPath);
        first.Write(LogLevel.Info, "first");

        // Opened while the first sink still holds the log, so it has to pick another file, named
        // after the process.
        using var second = new FileLogSink(LogPath);
        second.Write(LogLevel.Info, "second");
        first.Write(LogLevel.Info, "first again");

        Assert.True(second.SharedWith);
        Assert.Equal(m_folder.File($"zarvo-{Environment.ProcessId}.log"), second.Path);
        Assert.Equal(new[] { "[info]  first", "[info]  first again" }, File.ReadAllLines(LogPath));
        Assert.Equal(new[] { "[info]  second" }, File.ReadAllLines(second.Path));
        // The second start must not rotate a log that somebody else is writing.
        Assert.False(File.Exists(LogPath + ".1"));
    }

    /// <summary>
    /// Each row holds a name, a step that sets up the obstacle and returns the log path, and part
    /// of the expected message. The step is a function because the folder it works in exists only
    /// once the test runs.
    /// </summary>
    public static TheoryData<string, Func<TempFolder, string>, string> UnusableLogs => new()
    {
        { "a file where the folder should be", f => { File.WriteAllText(f.File("file"), "x"); return f.File("file/sub/zarvo.log"); }, "is a file where a folder is expected" },
        { "a folder where the log should be", f => Directory.CreateDirectory(f.File("zarvo.log")).FullName, "zarvo.log is a folder where a file is expected" },
        { "a folder where the lock should be", f => { Directory.CreateDirectory(f.File("zarvo.log.lock")); return f.File("zarvo.log"); }, "zarvo.log.lock is a folder where a file is expected" },
        { "a device", _ => "/dev/null", "/dev/null is not a regular file" },
        { "a folder that takes no files", _ => "/proc/zarvo.log", "lock file /proc/zarvo.log.lock cannot be made in the folder /proc (the file system there takes no new files)" },
    };

    [SkippableTheory]
    [MemberData(nameof(UnusableLogs))]
    public void A_log_that_cannot_be_opened_says_what_is_wrong_and_never_that_it_is_in_use(string what, Func<TempFolder, string> place, string expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the cases use Linux paths");
        var path = place(m_folder);

        var e = Assert.ThrowsAny<IOException>(() => new FileLogSink(path));

        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("in use", e.Message, StringComparison.Ordinal);
        // The failed attempt must not leave the missing subfolder behind.
        Assert.False(Directory.Exists(m_folder.File("file/sub")), what);
    }

    [SkippableFact]
    public void A_log_in_a_read_only_folder_says_so()
    {
        using var disk = SmallDisk.TryMount(64);
        Skip.If(disk == null, "mounting a small file system is not permitted here");
        // A non-zero exit code from mount would mean the disk is still writable, and the test
        // would then prove nothing.
        Assert.Equal(0, RemountReadOnly(disk!.Path));

        var e = Assert.ThrowsAny<IOException>(() => new FileLogSink(disk.File("zarvo.log")));

        Assert.Equal($"The log's lock file {disk.File("zarvo.log.lock")} cannot be made in the folder {disk.Path} (the file system is read-only).", e.Message);
    }

    [Fact]
    public void A_log_held_by_another_program_and_its_fallback_held_too_is_in_use()
    {
        // A lock held on another handle is what another program's lock looks like.
        using var held = new FileStream(LogPath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        // This is the name the sink falls back to. Locking it as well leaves the sink no file to
        // write, so it has to give up and name both paths.
        var beside = m_folder.File($"zarvo-{Environment.ProcessId}.log");
        using var heldBeside = new FileStream(beside + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

        var e = Assert.ThrowsAny<IOException>(() => new FileLogSink(LogPath));

        Assert.Equal($"The log {LogPath} is in use by another program, and so is {beside}.", e.Message);
    }

    [SkippableFact]
    public void A_full_disk_turns_the_log_to_the_console_once_and_nothing_throws()
    {
        using var disk = SmallDisk.TryMount(64);
        Skip.If(disk == null, "mounting a small file system is not permitted here");
        var console = new StringWriter();
        var sink = new FileLogSink(disk!.File("zarvo.log"), console: console);
        sink.Write(LogLevel.Info, "before");
        // Filled only after one line has been written, so the failure hits a log that is already
        // open and in use.
        disk.Fill();

        // Together the lines come to more than 20,000 bytes, so the sink meets the full disk
        // repeatedly and not just once.
        for (var i = 0; i < 200; i++)
        {
            sink.Write(LogLevel.Info, $"line {i} " + new string('x', 100));
        }

        // Closing after the failure must not throw either, and the file is read only after that.
        sink.Dispose();

        Assert.Equal("the disk is full", sink.Problem);
        // Exactly one line may reach the console writer, however many writes failed.
        var notice = Assert.Single(console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"[error] The log {sink.Path} cannot be written (the disk is full); the log goes on on the console only.", notice);
        // Only the beginning is compared, because some later lines may still have fitted.
        Assert.StartsWith("[info]  before\n", File.ReadAllText(sink.Path), StringComparison.Ordinal);
    }

    private static int RemountReadOnly(string path)
    {
        using var process = System.Diagnostics.Process.Start("mount", new[] { "-o", "remount,ro", path });
        process.WaitForExit();
        return process.ExitCode;
    }
}
