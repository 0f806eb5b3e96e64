/*
 * Runs Zarvo.UserRecordTool.dll as a child process through dotnet and judges it by its exit code,
 * its output and the files it leaves behind. Start builds the command line, and Run uses it to
 * start a process, wait for its end and collect the results. The test with two processes calls
 * Start directly for the first one, since that process must stay alive while Run starts the
 * second. The files go into a temporary folder that belongs to the test.
 */
using System.Diagnostics;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Core.Modules.Tests.Robustness;

/// <summary>Faults only a real process shows: being killed in the middle of a save, and dying of an exception.</summary>
public sealed class SeparateProcessFaultTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public void A_game_killed_at_random_moments_while_saving_never_leaves_a_corrupt_store_or_loses_an_acknowledged_save()
    {
        // The short form; the README gives the 1,000-kill run.
        var (code, output, errors) = Run("kill-test", "12", m_folder.Path, "5");

        Assert.True(code == 0, $"{output}\n{errors}");
        // The numbers that depend on timing may be anything, while the corrupt and lost counts
        // must be 0. The pattern is anchored at both ends, so extra output fails it too.
        Assert.Matches(@"^kills 12 \(\d+ inside a save, \d+ between its renames\), acknowledged saves \d+, corrupt stores 0, lost acknowledged saves 0$", output.Trim());
    }

    [Fact]
    public void A_second_process_on_a_profile_in_use_is_refused_with_the_message_and_the_first_one_saves_on()
    {
        var path = m_folder.File("prefs.json");
        using var first = Process.Start(Start("save-loop", path))!;
        try
        {
            Assert.StartsWith("start", first.StandardOutput.ReadLine());
            // ReadLine blocks until the first process has acknowledged a save, so the second one
            // starts only when the profile is surely in use.
            Assert.StartsWith("ack", first.StandardOutput.ReadLine());

            var (code, _, errors) = Run("read", path);

            Assert.Equal(3, code);
            Assert.Equal($"The game is already running with the profile {path}. Close the other window first, or start this one with its own file: --prefs <other file>.", errors.Trim());
            for (var i = 0; i < 5; i++)
            {
                // ReadLine gives null once the process has ended and its output is used up, and
                // StartsWith fails on that.
                Assert.StartsWith("ack", first.StandardOutput.ReadLine());
            }
        }
        finally
        {
            // Disposing a Process does not end the program it stands for, so the endless saver is
            // killed here. Waiting for its exit comes before Dispose removes the folder it writes
            // to.
            first.Kill();
            first.WaitForExit();
        }
    }

    [Fact]
    public void A_crash_writes_its_stack_trace_to_the_log_before_the_process_ends()
    {
        var log = m_folder.File("crash.log");

        var (code, _, _) = Run("crash", log);

        // The exit code of an unhandled exception differs between platforms, so only a code other
        // than zero is required.
        Assert.NotEqual(0, code);
        var text = File.ReadAllText(log);
        Assert.Contains("[error] Crash (the program ends): System.InvalidOperationException: the worker broke", text, StringComparison.Ordinal);
        Assert.Contains("   at Zarvo.UserRecordTool.Program", text, StringComparison.Ordinal);
    }

    private static ProcessStartInfo Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The tool is looked for beside the test assembly, so the build has to put it there. Its
        // path must be the first argument, because dotnet passes what follows on to the tool.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zarvo.UserRecordTool.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // The crash case prints a core-dump notice on some machines; nothing of it matters here.
        start.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        return start;
    }

    private static (int Code, string Output, string Errors) Run(params string[] args)
    {
        using var process = Process.Start(Start(args))!;
        // Standard error is read in the background while standard output is read to its end.
        // Reading them one after the other could hang: a child that fills the unread pipe stops,
        // and the other pipe never closes.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output, errors.GetAwaiter().GetResult());
    }
}
