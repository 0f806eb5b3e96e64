/*
 * Runs the whole game against a 4 MB tmpfs mounted for the check, in two scenarios that share the
 * mounted folder, and adds one combined figure. Run mounts, plays the start-full case, clears the
 * folder, plays the filled-during-play case, and unmounts in the finally. Fill takes the remaining
 * space with one growing file, and Count turns captured console text into numbers of notices and
 * save errors. The order matters: Clear must come between the cases, or the second would start
 * with the first one's filler and save.
 */
using System.Diagnostics;
using Zarvo.App;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Timing;

namespace Zarvo.Reliability;

/// <summary>
/// The game on a disk with no room, on a tmpfs of its own (mounting needs root on Linux): started on a disk
/// already full through the real program, and filled during play. Each must exit 0, report the failing saves
/// and the log at most once a minute, and leave the last good save as it was.
/// </summary>
internal static class FullDisk
{
    private const string Check = "Full disk (start full; filled during play)";
    private const string Target = "exit 0, log notice once, save errors <= 1 a minute, last good save kept";

    public static void Run(Figures figures, string root)
    {
        var folder = Path.Combine(root, "full-disk");
        Directory.CreateDirectory(folder);
        if (!OperatingSystem.IsLinux() || !Mount(folder))
        {
            // Recorded as ok, so a machine that can't mount doesn't fail the suite; the figure's
            // text is what shows the check was skipped.
            figures.Add(Check, "not run: mounting a small file system is not permitted here", Target, ok: true);
            return;
        }

        try
        {
            var (startFigure, startOk) = StartFull(folder);
            Clear(folder);
            var (playFigure, playOk) = FilledDuringPlay(folder);
            figures.Add(Check, $"{startFigure}; {playFigure}", Target, startOk && playOk);
        }
        finally
        {
            // In the finally, so the mount is detached even when a scenario throws; -l detaches it
            // although a file on it may still be open.
            Process("umount", "-l", folder);
        }
    }

    private static (string Figure, bool Ok) StartFull(string folder)
    {
        var prefs = Path.Combine(folder, "preferences.json");
        string[] args = ["--headless", "--frames", "300", "--prefs", prefs, "--log", Path.Combine(folder, "zarvo.log")];
        var first = GameProgram.Run(args, TextWriter.Null, TextWriter.Null);
        // Read after a run with room to save and before Fill, so these bytes are the last good
        // save that the full-disk run must leave untouched.
        var good = File.ReadAllBytes(prefs);
        Fill(folder);
        // The console sinks write to the process's console, so it is taken for the run.
        var console = new StringWriter();
        var before = (Console.Out, Console.Error);
        Console.SetOut(console);
        Console.SetError(console);
        // Index 2 is the value after --frames, so the second run plays 1200 frames instead of 300
        // with the same save and log paths.
        args[2] = "1200";
        var clock = new SystemClock();
        int code;
        try
        {
            code = GameProgram.Run(args, console, console);
        }
        finally
        {
            Console.SetOut(before.Out);
            Console.SetError(before.Error);
        }

        // Real time rounded down plus one, because the first error may come at once: a run of 75 s
        // allows 1 + 1 = 2 save errors, one of 20 s allows 1.
        var minutes = 1 + (int)(clock.Seconds / 60);
        var notices = Count(console.ToString(), "cannot be written (the disk is full)");
        var saveErrors = Count(console.ToString(), "Preferences could not be saved");
        var kept = good.AsSpan().SequenceEqual(File.ReadAllBytes(prefs));
        // Exactly one log notice is required, as the disk is full from the first frame. Save
        // errors have only an upper limit here, so none at all also passes.
        var ok = first == 0 && code == 0 && notices == 1 && saveErrors <= minutes && kept;
        return ($"start full: exit {code}, {notices} log notice, {saveErrors} save error lines, last save {(kept ? "kept" : "CHANGED")}", ok);
    }

    private static (string Figure, bool Ok) FilledDuringPlay(string folder)
    {
        var clock = new SystemClock();
        // Once the disk is full, a value changes every second, as play does, so the store keeps trying to save.
        var run = GameRun.Start(folder, frames: 1800, servicesUrl: null, eachFrame: (root, frame) =>
        {
            if (frame == 600)
            {
                Fill(folder);
            }

            // With frames 0 to 1799, this writes at 600, 660 and so on to 1740: 20 writes, each
            // with a new number so that the stored value really changes.
            if (frame >= 600 && frame % 60 == 0)
            {
                root.Resolve<IPreferences>().SetInt("FullDisk.Frame", frame);
            }
        });
        var minutes = 1 + (int)(clock.Seconds / 60);
        var saveErrors = Count(run.Console, "Preferences could not be saved");
        var notices = Count(run.Console, "cannot be written (the disk is full)");

        // The file left must be a whole good generation: it opens as the current one, nothing kept aside.
        var errors = new CapturingLogSink();
        string? openedFrom;
        string? backup;
        // Opened with the filler still in place and with a log of its own, so errors from
        // reopening are judged apart from those the run printed.
        using (var reopened = new FilePreferences(Path.Combine(folder, "preferences.json"), new Log(errors)))
        {
            openedFrom = reopened.OpenedFrom;
            backup = reopened.BackupPath;
        }

        var clean = openedFrom == Path.Combine(folder, "preferences.json") && backup == null && !errors.Messages(LogLevel.Error).Any();
        // At least one save error is required: without it the disk's filling was never noticed by
        // a save, and the case would prove nothing.
        var ok = run.ExitCode == 0 && notices <= 1 && saveErrors is >= 1 && saveErrors <= minutes && clean;
        return ($"filled during play: exit {run.ExitCode}, {notices} log notice, {saveErrors} save error lines, store {(clean ? "opens clean" : "DAMAGED")}", ok);
    }

    /// <summary>
    /// Counts lines, not occurrences: a line holding the fragment twice counts once.
    /// </summary>
    private static int Count(string text, string fragment) => text.Split('\n').Count(l => l.Contains(fragment, StringComparison.Ordinal));

    private static void Fill(string folder)
    {
        // Append lets a later call go on from the filler's end, and a buffer of 1 turns buffering
        // off, so the full disk shows in Write, inside the try, and not when the stream is
        // disposed.
        using var filler = new FileStream(Path.Combine(folder, "filler"), FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 1);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                filler.Write(block);
            }
        }
        catch (IOException e) when ((e.HResult & 0xFFFF) == 28)
        {
        }
    }

    private static void Clear(string folder)
    {
        // Empties the folder without deleting it, because it is the mount point.
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder))
        {
            if (Directory.Exists(entry))
            {
                Directory.Delete(entry, recursive: true);
            }
            else
            {
                File.Delete(entry);
            }
        }
    }

    private static bool Mount(string folder) => Process("mount", "-t", "tmpfs", "-o", "size=4m", "tmpfs", folder);

    /// <summary>
    /// True only when the program ran and exited 0. A program that can't be started counts as
    /// false, so a missing mount command skips the check instead of breaking the suite.
    /// </summary>
    private static bool Process(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        try
        {
            using var process = System.Diagnostics.Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
