/*
 * Tests the bounded event queue that keeps its contents in a file with one JSON event per line.
 * The queue changes its items at once and leaves the file work to a background writer, so a test
 * flushes the writer before it looks at the file. Reopen plays a restart by building a second
 * queue on the same path. Covered are order and removal, dropping the oldest beyond the capacity,
 * changes from two threads, and opening files that are damaged or too long.
 */
using Zarvo.Analytics.Amplitude;
using Zarvo.Analytics.Services;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Platform.Logging;

namespace Zarvo.Core.Modules.Tests.Analytics.Amplitude;

public sealed class AmplitudeEventQueueTests : IDisposable
{
    private readonly TempFolder m_folder = new();
    private readonly CapturingLogSink m_capture = new();
    private readonly Log m_log;
    private readonly BackgroundFileWriter m_writer;

    public AmplitudeEventQueueTests()
    {
        m_log = new Log(m_capture);
        m_writer = new BackgroundFileWriter(m_log);
    }

    private string Path => m_folder.File("queue.jsonl");

    public void Dispose()
    {
        // The writer is stopped before the folder goes, so no pending write finds its folder
        // missing.
        m_writer.Dispose();
        m_folder.Dispose();
    }

    /// <summary>
    /// The id is given twice, beside the JSON and inside it, and the two must agree: a reopened
    /// queue has only the line to read it from. Event(7) has the id "id0007".
    /// </summary>
    private static QueuedEvent Event(int n) => new($"id{n:D4}", $"{{\"event_type\":\"e\",\"insert_id\":\"id{n:D4}\",\"event_properties\":{{\"n\":{n}}}}}");

    private AmplitudeEventQueue Reopen(int capacity = 100)
    {
        // Without the flush the new queue could read a file that still lacks the last changes.
        m_writer.Flush();
        return new AmplitudeEventQueue(Path, capacity, m_writer, m_log);
    }

    [Fact]
    public void Events_survive_a_restart_in_order_and_removed_ones_stay_gone()
    {
        var queue = new AmplitudeEventQueue(Path, 100, m_writer, m_log);
        for (var i = 0; i < 5; i++)
        {
            queue.Enqueue(Event(i));
        }

        queue.Remove(new[] { queue.Items[0], queue.Items[1] });
        queue.Enqueue(Event(5));

        Assert.Equal(new[] { "id0002", "id0003", "id0004", "id0005" }, Reopen().Items.Select(e => e.InsertId));
    }

    [Fact]
    public void Beyond_its_capacity_the_oldest_are_dropped_and_counted_and_the_file_stays_bounded()
    {
        var queue = new AmplitudeEventQueue(Path, 10, m_writer, m_log);
        for (var i = 0; i < 35; i++)
        {
            queue.Enqueue(Event(i));
        }

        // Of 35 events 10 fit, so 0 to 24 are dropped and 25 to 34 stay.
        Assert.Equal(25, queue.DroppedCount);
        Assert.Equal(Enumerable.Range(25, 10).Select(i => $"id{i:D4}"), queue.Items.Select(e => e.InsertId));
        Assert.Contains(m_capture.Messages(LogLevel.Warning), m => m.Contains("oldest events dropped", StringComparison.Ordinal));
        m_writer.Flush();
        // The file may run one line past the capacity, but it must not grow with every event.
        Assert.InRange(File.ReadAllLines(Path).Length, 10, 11);
        Assert.Equal(queue.Items.Select(e => e.InsertId), Reopen(10).Items.Select(e => e.InsertId));
    }

    [Fact]
    public void A_line_cut_short_by_a_crash_is_set_aside_and_the_rest_load()
    {
        // The third line stops in the middle of a name and has no line end, as after an
        // interrupted write.
        File.WriteAllText(Path, Event(0).Json + "\n" + Event(1).Json + "\n{\"event_type\":\"e\",\"ins");

        var queue = Reopen();

        Assert.Equal(new[] { "id0000", "id0001" }, queue.Items.Select(e => e.InsertId));
        m_writer.Flush();
        Assert.Equal("{\"event_type\":\"e\",\"ins", File.ReadAllText(Path + ".rejected").Trim());
        // The damaged line is moved and not copied: the queue's own file is left with the two good
        // events.
        Assert.Equal(2, File.ReadAllLines(Path).Length);
    }

    [Fact]
    public void Events_that_join_while_others_are_removed_are_in_the_file_once_each_in_order_from_either_thread()
    {
        var queue = new AmplitudeEventQueue(Path, 100, m_writer, m_log);
        for (var i = 0; i < 3; i++)
        {
            queue.Enqueue(Event(i));
        }

        m_writer.Flush();

        // The rewrite is made when the writer gets to it, so it holds the event that joined after it was asked for.
        queue.Remove(new[] { queue.Items[0] });
        queue.Enqueue(Event(3));
        m_writer.Flush();
        // The id must not appear twice either, as it would if the event were both in the rewrite
        // and appended after it.
        Assert.Equal(new[] { "id0001", "id0002", "id0003" }, FileIds());

        // Events joining on the writer's own thread, as the backends add them, between removals asked on the main thread.
        m_writer.Perform(queue, static q => ((AmplitudeEventQueue)q).Enqueue(Event(4)));
        // The writer may or may not have added event 4 by now. New events join at the end, so the
        // first item is id0001 either way and the result does not depend on timing.
        queue.Remove(new[] { queue.Items[0] });
        m_writer.Perform(queue, static q => ((AmplitudeEventQueue)q).Enqueue(Event(5)));
        m_writer.Flush();

        var expected = new[] { "id0002", "id0003", "id0004", "id0005" };
        Assert.Equal(expected, queue.Items.Select(e => e.InsertId));
        Assert.Equal(expected, FileIds());
        Assert.Equal(expected, Reopen().Items.Select(e => e.InsertId));
    }

    /// <summary>
    /// Each row gives a description, the file's lines, the capacity, the ids kept, the lines set
    /// aside and the number dropped.
    /// </summary>
    public static TheoryData<string, string[], int, string[], string[], long> LongFiles()
    {
        static string Line(int n, int pad = 0) => $"{{\"event_type\":\"e\",\"insert_id\":\"id{n:D4}\",\"event_properties\":{{\"pad\":\"{new string('x', pad)}\"}}}}";
        static string[] Ids(int from, int count) => Enumerable.Range(from, count).Select(i => $"id{i:D4}").ToArray();
        // The padding varies from 0 to 96 characters, so line ends fall at uneven places in the
        // file.
        var many = Enumerable.Range(0, 3000).Select(i => Line(i, i % 97)).ToArray();
        var mixed = Enumerable.Range(0, 40).Select(i => Line(i)).ToList();
        // The inserts give 42 lines that are not empty. The last ten are events 31 to 36, "not
        // json" and events 37 to 39, so nine events are kept. The 32 dropped are events 0 to 30
        // and the cut line; the empty line counts nowhere.
        mixed.Insert(5, "{\"event_type\":\"e\",\"ins");
        mixed.Insert(38, "not json");
        mixed.Insert(20, string.Empty);
        return new()
        {
            // Far more than 64 KB, so the kept lines begin inside a chunk read back from the end.
            { "3,000 events, 100 kept", many, 100, Ids(2900, 100), [], 2900 },
            { "windows line ends and empty lines", Enumerable.Range(0, 30).Select(i => Line(i) + "\r").Concat(["", "\r"]).ToArray(), 10, Ids(20, 10), [], 20 },
            // The capacity counts lines: a damaged one among the last ten takes a place, and the one before the rest is dropped.
            { "damaged lines among the dropped ones are dropped, among the kept ones set aside", mixed.ToArray(), 10, Ids(31, 9), ["not json"], 32 },
            { "a line longer than the reading buffer", [Line(0), Line(1, 200_000), Line(2)], 2, Ids(1, 2), [], 1 },
            { "a last line cut short, its file ending mid-line", [.. Enumerable.Range(0, 5).Select(i => Line(i)), "{\"insert_id\":\"id9"], 3, Ids(3, 2), ["{\"insert_id\":\"id9"], 3 },
            { "an object with trailing text or a number id", [Line(0) + "x", "{\"insert_id\":7}", Line(1)], 5, Ids(1, 1), [Line(0) + "x", "{\"insert_id\":7}"], 0 },
        };
    }

    [Theory]
    [MemberData(nameof(LongFiles))]
    public void A_file_holding_more_than_the_capacity_opens_with_its_last_events_and_sets_damaged_kept_lines_aside(string what, string[] lines, int capacity, string[] kept, string[] setAside, long dropped)
    {
        // The file's last line has no line end, as a write cut short leaves it.
        File.WriteAllText(Path, string.Join("\n", lines));

        var queue = Reopen(capacity);

        // Compared by hand so that the failure message can name the row and list the ids that were
        // kept.
        Assert.True(kept.SequenceEqual(queue.Items.Select(e => e.InsertId)), $"{what}: kept {string.Join(",", queue.Items.Select(e => e.InsertId))}");
        Assert.Equal(dropped, queue.DroppedCount);
        // The kept JSON must be the line as it stood in the file, less a carriage return.
        Assert.All(queue.Items, e => Assert.Contains(e.Json, lines.Select(l => l.TrimEnd('\r'))));
        m_writer.Flush();
        var rejectedPath = Path + ".rejected";
        // When nothing is set aside the file need not exist, which counts as an empty list.
        Assert.Equal(setAside, File.Exists(rejectedPath) ? File.ReadAllLines(rejectedPath) : []);
        if (setAside.Length > 0)
        {
            Assert.Contains(m_capture.Messages(LogLevel.Warning), m => m.Contains("unreadable lines moved", StringComparison.Ordinal));
        }

        // What opened is what the file holds once it is written again.
        Assert.Equal(kept, Reopen(capacity).Items.Select(e => e.InsertId));
    }

    /// <summary>
    /// Reads the file without the queue's help, and a damaged line makes the parser throw, so this
    /// also checks that each line is whole.
    /// </summary>
    private string[] FileIds() => File.ReadAllLines(Path).Select(l => (string)Newtonsoft.Json.Linq.JObject.Parse(l)["insert_id"]!).ToArray();
}
