/*
 * Checks a writer that takes file and log work on the calling thread and carries it out on its own
 * thread, looking at order, pacing, failures and closing through real files in a temporary folder.
 * Each test gets its writer from Paced, so queued work waits until the test advances the manual
 * clock and calls Run, or calls Flush or Dispose. File contents are therefore compared only after
 * one of these. What the writer itself reports lands in the shared capturing sink, where the
 * failure tests look for it.
 */
using Zarvo.Analytics.Services;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Loop;
using Zarvo.Platform.Timing;
using ThreadBytes = Zarvo.Platform.Tests.Support.ThreadBytes;

namespace Zarvo.Core.Modules.Tests.Analytics.Services;

public sealed class BackgroundFileWriterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so folder, sink and clock start fresh and no test
    /// sees another's files or messages.
    /// </summary>
    private readonly TempFolder m_folder = new();
    private readonly CapturingLogSink m_capture = new();
    private readonly ManualClock m_clock = new();

    public void Dispose() => m_folder.Dispose();

    // Real time never wakes this writer within a test: only the game clock's frames or a flush do.
    private BackgroundFileWriter Paced() => new(new Log(m_capture), m_clock, gatherMilliseconds: 20, maxHoldMilliseconds: 600_000);

    /// <summary>
    /// Polls for up to 500 rounds of 10 ms, about five seconds, because the write happens on
    /// another thread. The condition is evaluated once more for the result, so it must stay true
    /// once it has become true.
    /// </summary>
    private static bool Eventually(Func<bool> condition)
    {
        for (var i = 0; i < 500 && !condition(); i++)
        {
            Thread.Sleep(10);
        }

        return condition();
    }

    [Fact]
    public void Paced_work_is_written_once_the_game_clock_has_moved_the_gathering_time_on()
    {
        var path = m_folder.File("lines.jsonl");
        using var writer = Paced();
        writer.Append(path, "a\n");
        writer.Run(FrameStage.PostLateUpdate);
        // 10 ms of game time is short of the 20 ms gathering time, so this Run must leave the line
        // queued.
        m_clock.Advance(0.01);
        writer.Run(FrameStage.PostLateUpdate);
        Assert.False(File.Exists(path));

        // Brings the total to 25 ms, past the 20 ms limit, so the next Run releases the work.
        m_clock.Advance(0.015);
        writer.Run(FrameStage.PostLateUpdate);

        Assert.True(Eventually(() => File.Exists(path) && File.ReadAllText(path) == "a\n"));
    }

    [Fact]
    public void Asking_makes_nothing_on_the_asking_thread_whichever_of_the_writers_two_lists_it_lands_in()
    {
        var path = m_folder.File("lines.jsonl");
        using var writer = Paced();
        // Three rounds use one list, then the other, then the first again. The array is created
        // before the first mark, so storing a result adds nothing to the count.
        var made = new long[3];
        for (var i = 0; i < made.Length; i++)
        {
            // Each flush hands the asking side the list the writer just drained.
            var mark = ThreadBytes.Mark();
            writer.Append(path, "a\n");
            made[i] = ThreadBytes.Since(mark);
            writer.Flush();
        }

        Assert.Equal(new long[3], made);
        Assert.Equal("a\na\na\n", File.ReadAllText(path));
    }

    [Fact]
    public void Lines_formatted_on_the_writer_and_log_lines_keep_the_order_they_were_asked_in_and_dispose_writes_the_rest()
    {
        var path = m_folder.File("lines.jsonl");
        // A sink of its own keeps the lines sent through the writer apart from the writer's own
        // messages in m_capture.
        var log = new CapturingLogSink();
        var writer = Paced();
        writer.Append(path, "one", static s => (string)s + "\n", durable: true);
        writer.Log(new Log(log), "[x] ", "first", static s => (string)s);
        writer.Append(path, "two\n");
        writer.Replace(path + ".copy", new[] { "r", "s" }, static s => string.Join(",", (string[])s));
        writer.Log(new Log(log), "[x] ", "second", static s => (string)s);
        // No Flush comes first, so the files and log lines below exist only if Dispose drains the
        // queue.
        writer.Dispose();

        Assert.Equal("one\ntwo\n", File.ReadAllText(path));
        Assert.Equal("r,s", File.ReadAllText(path + ".copy"));
        Assert.Equal(new[] { "[x] first", "[x] second" }, log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_backlog_of_appends_and_replacements_ends_as_written_one_by_one()
    {
        var path = m_folder.File("queue.jsonl");
        using var writer = Paced();
        writer.Append(path, "a\n", durable: true);
        writer.Replace(path, "r\n");
        writer.Append(path, "b\n", durable: true);
        writer.Append(path + ".other", "o\n");
        writer.Replace(path, "s\n");
        writer.Append(path, "c\n", durable: true);
        writer.Flush();

        // Step by step the file holds "a", "r", "r b", "s", "s c": each replacement discards what
        // came before it, and later appends build on it. The append to the other path, asked in
        // between, must survive both.
        Assert.Equal("s\nc\n", File.ReadAllText(path));
        Assert.Equal("o\n", File.ReadAllText(path + ".other"));
    }

    [Fact]
    public void A_formatter_that_throws_is_logged_and_the_lines_around_it_are_written()
    {
        var path = m_folder.File("lines.jsonl");
        using var writer = Paced();
        writer.Append(path, "a\n");
        // The formatter runs on the writer, so its exception cannot reach this caller; it shows up
        // as an error entry instead.
        writer.Append(path, "bad", static _ => throw new InvalidOperationException("no text"));
        writer.Append(path, "b\n");
        writer.Flush();

        Assert.Equal("a\nb\n", File.ReadAllText(path));
        Assert.Contains(m_capture.Messages(LogLevel.Error), m => m.Contains("no text", StringComparison.Ordinal));
    }

    [Fact]
    public void Work_asked_after_dispose_is_reported_not_silently_dropped_and_flush_does_not_hang()
    {
        var writer = Paced();
        writer.Dispose();

        // Append on a closed writer returns normally, and the error entry naming the file is how
        // the loss becomes visible.
        writer.Append(m_folder.File("late.jsonl"), "late\n");
        writer.Flush();

        Assert.Contains(m_capture.Messages(LogLevel.Error), m => m.Contains("late.jsonl", StringComparison.Ordinal) && m.Contains("closed", StringComparison.Ordinal));
    }

    [Fact]
    public void Work_run_on_the_writer_writes_what_it_asks_in_its_place_among_the_rest_even_while_the_writer_closes()
    {
        var path = m_folder.File("lines.jsonl");
        var writer = Paced();
        writer.Append(path, "a\n");
        writer.Perform(writer, w =>
        {
            var self = (BackgroundFileWriter)w;
            self.Append(path, "b\n", durable: true);
            self.Replace(path + ".copy", "c", static s => (string)s);

            // A flush from the writer's own work must not wait for itself.
            self.Flush();
            self.Append(path, "c\n");
        });
        writer.Perform(writer, _ => throw new InvalidOperationException("work broke"));
        writer.Append(path, "d\n");
        writer.Perform(writer, w => ((BackgroundFileWriter)w).Append(path, "e\n"));

        // Dispose writes everything asked before it, including what the work asks while the writer stops.
        writer.Dispose();

        // "b" and "c" come before "d" although the test thread may have asked for "d" before the
        // work ran: what work asks for takes the work's own place in the queue.
        Assert.Equal("a\nb\nc\nd\ne\n", File.ReadAllText(path));
        Assert.Equal("c", File.ReadAllText(path + ".copy"));
        Assert.Contains(m_capture.Messages(LogLevel.Error), m => m.Contains("work broke", StringComparison.Ordinal));
        // A nested request refused as late would have logged "closed", so this rules that out for
        // the "e" asked while closing.
        Assert.DoesNotContain(m_capture.Messages(LogLevel.Error), m => m.Contains("closed", StringComparison.Ordinal));
    }
}
