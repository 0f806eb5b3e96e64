/*
 * Checks how the file log sink names, rotates and shares its files, by writing through real sinks
 * into a temporary folder and reading the files back. xUnit builds a new instance of the class for
 * each test, so the tests don't see each other's logs, and Dispose gives the folder back. A start
 * only rotates a log that no open sink holds, so the order in which sinks are disposed decides
 * what a test sees.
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
            // Disposed at the end of each pass, so the next start finds the log free and moves it
            // to ".1" instead of writing beside it.
            using var sink = new FileLogSink(LogPath, keepCount: 2);
            sink.Write(LogLevel.Info, $"run {run}");
        }

        Assert.Equal("[info]  run 4\n", File.ReadAllText(LogPath));
        Assert.Equal("[info]  run 3\n", File.ReadAllText(LogPath + ".1"));
        Assert.Equal("[info]  run 2\n", File.ReadAllText(LogPath + ".2"));
        Assert.False(File.Exists(LogPath + ".3"));
    }

    [Fact]
    public void A_long_run_rotates_by_size_and_loses_no_line()
    {
        using (var sink = new FileLogSink(LogPath, keepCount: 10, maxBytes: 100))
        {
            for (var i = 0; i < 20; i++)
            {
                // A line takes 16 bytes with its newline, so six fit into 100 bytes (96) and a
                // seventh would not. Twenty lines need at least four files, well inside the count
                // of 10, so none may be dropped.
                sink.Write(LogLevel.Warning, $"line {i:00}");
            }
        }

        // A higher number is an older file, so the reversed numbers followed by the live log give
        // the lines in the order they were written.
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

        using var second = new FileLogSink(LogPath);
        second.Write(LogLevel.Info, "second");
        first.Write(LogLevel.Info, "first again");

        Assert.True(second.SharedWith);
        Assert.Equal(m_folder.File($"zarvo-{Environment.ProcessId}.log"), second.Path);
        Assert.Equal(new[] { "[info]  first", "[info]  first again" }, File.ReadAllLines(LogPath));
        Assert.Equal(new[] { "[info]  second" }, File.ReadAllLines(second.Path));
        Assert.False(File.Exists(LogPath + ".1"));
    }
}
