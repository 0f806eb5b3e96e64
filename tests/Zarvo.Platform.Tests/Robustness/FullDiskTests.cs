/*
 * Checks how the store reports saves that fail for lack of space, by two routes: a small real file
 * system filled up, and a file layer that throws the error. Both pass a manual clock, so the
 * spacing of the reports follows Advance and not the speed of the test. SaveErrors filters the
 * captured log down to the save failures, and the tests compare its count with the number of
 * failed TrySave calls.
 */
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Tests.Preferences;
using Zarvo.Platform.Tests.Support;
using Zarvo.Platform.Timing;

namespace Zarvo.Platform.Tests.Robustness;

/// <summary>A disk that fills during play: saves fail without a throw, are told once a minute at most, and the last good file stays.</summary>
public sealed class FullDiskTests
{
    private readonly CapturingLogSink m_capture = new();
    private readonly ManualClock m_clock = new();

    private IEnumerable<string> SaveErrors => m_capture.Messages(LogLevel.Error).Where(m => m.StartsWith("Preferences could not be saved", StringComparison.Ordinal));

    [SkippableFact]
    public void Saves_on_a_full_disk_are_told_once_then_once_a_minute_and_the_last_good_file_stays()
    {
        using var disk = SmallDisk.TryMount(64);
        Skip.If(disk == null, "mounting a small file system is not permitted here");
        var path = disk!.File("preferences.json");
        using var prefs = new FilePreferences(path, new Log(m_capture), m_clock);
        prefs.SetString("user", "{\"coins\":100}");
        Assert.True(prefs.TrySave(out _));
        // These bytes are the reference for the end of the test: no failed save may alter them.
        var good = File.ReadAllBytes(path);
        disk.Fill();

        // Values big enough that no save fits in what is left.
        for (var i = 0; i < 100; i++)
        {
            prefs.SetString("user", $"{{\"coins\":{i}}}" + new string(' ', 8000));
            Assert.False(prefs.TrySave(out var error));
            Assert.StartsWith("the disk is full (IOException: ", error, StringComparison.Ordinal);
            // A hundred steps of 0.1 s make 10 s, well within the minute, so only the first
            // failure is logged although each call returns its error.
            m_clock.Advance(0.1);
        }

        var first = Assert.Single(SaveErrors);
        Assert.Contains("the last saved file stays as it was. the disk is full", first, StringComparison.Ordinal);

        m_clock.Advance(FilePreferences.FailureReportSeconds);
        Assert.False(prefs.TrySave(out _));
        Assert.Equal(2, SaveErrors.Count());
        // The loop failed 100 times and one of those was reported, which leaves 99 untold before
        // this report.
        Assert.EndsWith("(99 more failed saves since the last report)", SaveErrors.Last(), StringComparison.Ordinal);
        Assert.Equal(good, File.ReadAllBytes(path));
        // A failed save must also clear its partial temporary file, which would go on taking up
        // space.
        Assert.False(File.Exists(path + FilePreferences.TempSuffix));

        disk.Free();
        // Nothing is set again before this call, so the failed saves must have kept the change
        // pending.
        Assert.True(prefs.TrySave(out _));
        // 100 failures in the loop and one after it make 101.
        Assert.Contains($"Preferences saved to {path} again, after 101 failed saves.", m_capture.Messages(LogLevel.Info));
        // The last value set was 99. The user value is JSON inside a JSON string, so its quotes
        // are escaped in the file.
        Assert.Contains("\"coins\\\":99", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void The_no_space_error_of_the_file_system_is_told_as_a_full_disk_and_spaced_by_real_time()
    {
        // The second argument becomes the exception's HResult; 28 is the Linux code for no space
        // left, in line with the message.
        var files = new FaultyFiles { FailWith = new IOException("No space left on device : '/x'", 28), FailAt = FileStep.Write };
        using var folder = new TempFolder();
        using var prefs = new FilePreferences(folder.File("preferences.json"), new Log(m_capture), files, clock: m_clock);
        for (var i = 0; i < 10; i++)
        {
            prefs.SetInt("level", i);
            Assert.False(prefs.TrySave(out var error));
            Assert.Equal("the disk is full (IOException: No space left on device : '/x')", error);
            m_clock.Advance(5);
        }

        Assert.Single(SaveErrors);
        // The loop saved at 0, 5 and so on up to 45 s and left the clock at 50. Ten more reach 60
        // s after the first report, so the next failure is logged, with the 9 silent ones counted.
        m_clock.Advance(10);
        Assert.False(prefs.TrySave(out _));
        Assert.Equal(2, SaveErrors.Count());
        Assert.EndsWith("(9 more failed saves since the last report)", SaveErrors.Last(), StringComparison.Ordinal);
    }
}
