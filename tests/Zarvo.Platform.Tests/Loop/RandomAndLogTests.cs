/*
 * Checks that random state can be saved and replayed, and that a log passes its messages on to
 * several sinks. The random test compares streams drawn from one generator before and after its
 * state is put back. The log test puts a throwing sink ahead of a file sink and a capturing one,
 * so both get messages only if the failure is contained.
 */
using Zarvo.Platform.Logging;
using Zarvo.Platform.Randomness;

namespace Zarvo.Platform.Tests.Loop;

public sealed class RandomAndLogTests
{
    [Fact]
    public void Saved_random_state_replays_the_same_stream()
    {
        var r = new GlobalRandom(7);
        // Moves the generator off its seed, so the replay has to come from the saved state and not
        // from a restart at seed 7.
        r.Range(0, 100);
        var saved = r.CurrentState;
        // ToArray draws the numbers now; a lazy query would draw them only at the comparison,
        // after the state was put back.
        var first = Enumerable.Range(0, 20).Select(_ => r.Range(0, 1000)).ToArray();
        r.CurrentState = saved;
        var again = Enumerable.Range(0, 20).Select(_ => r.Range(0, 1000)).ToArray();
        Assert.Equal(first, again);

        var other = new GlobalRandom(8);
        Assert.NotEqual(first, Enumerable.Range(0, 20).Select(_ => other.Range(0, 1000)).ToArray());
        Assert.All(Enumerable.Range(0, 1000).Select(_ => r.Value), v => Assert.InRange(v, 0f, 1f));
        Assert.Equal(5, r.Range(5, 5));
    }

    [Fact]
    public void File_sink_writes_every_level_and_a_broken_sink_does_not_stop_the_others()
    {
        var path = Path.Combine(Path.GetTempPath(), "zarvo-log-" + Guid.NewGuid().ToString("N") + ".log");
        var capture = new CapturingLogSink();
        using (var file = new FileLogSink(path))
        {
            var log = new Log(new BrokenSink(), file, capture);
            log.Info("hello");
            log.Warning("careful");
            log.Error("broken");
        }

        // Read only after the using block has closed the sink. The files are deleted before the
        // asserts, so a failing test leaves nothing in the temp folder.
        var lines = File.ReadAllLines(path);
        File.Delete(path);
        File.Delete(path + ".lock");
        Assert.Equal(new[] { "[info]  hello", "[warn]  careful", "[error] broken" }, lines);
        Assert.Equal(3, capture.Entries.Count);
    }

    private sealed class BrokenSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new IOException("disk full");
    }
}
