using System.Globalization;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// The CPU time the calling thread has run for, in ms, from the system's per-thread scheduler figures (nanoseconds,
/// Linux), or null where there are none: a drawn frame's wall time is mostly the rasteriser's, its main thread's CPU
/// is the program's own work.
/// </summary>
internal static class ThreadCpu
{
    private const string Path = "/proc/thread-self/schedstat";

    public static double? NowMs()
    {
        try
        {
            var text = File.ReadAllText(Path);
            var first = text.AsSpan(0, Math.Max(0, text.IndexOf(' ', StringComparison.Ordinal)));
            return long.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out var ns) ? ns / 1e6 : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
