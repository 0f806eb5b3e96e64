/*
 * Checks that a saved user survives a change of process, so nothing held in memory can make the
 * test pass. The test starts the record tool twice on one file, first to write and then to read,
 * and compares the lines each run prints.
 */
using System.Diagnostics;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Core.Modules.Tests.Storage;

/// <summary>The user saved by one process is read back by another, as the next launch of the game would.</summary>
public sealed class SeparateProcessRoundTripTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public void A_user_written_by_one_process_reads_back_the_same_in_a_fresh_one()
    {
        var path = m_folder.File("prefs.json");
        var written = Run("write", path);
        var read = Run("read", path);

        Assert.Equal("just-created True", written[0]);
        Assert.Equal("just-created False", read[0]);
        Assert.Equal(written[1], read[1]);
        Assert.Equal(
            "level 3/0 #4 | attempts 3:2 | coins 1250 | items CoinsCurrency:Coins:1250:False,CrystalsCurrency:blue:7:True | equipped CrystalsCurrency:blue:7",
            read[1]);
    }

    private static string[] Run(string mode, string path)
    {
        var tool = Path.Combine(AppContext.BaseDirectory, "Zarvo.UserRecordTool.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { tool, mode, path })
        {
            // ArgumentList passes each entry as one argument, so a path with spaces needs no
            // quoting.
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Standard output is drained before the wait, because a child blocked on a full pipe would
        // not exit.
        var output = process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{mode} exited {process.ExitCode}: {errors}");
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }
}
