using System.Globalization;
using Zarvo.Game.Replays;
using Zarvo.Platform.Logging;

namespace Zarvo.App;

/// <summary>
/// A bug report folder, "bugreports/report-NNN" beside the saves: the log so far, the fight's replay up to now (the one
/// being fought, else the last one), the preferences file as it is stored, a screenshot when there is a window, and a
/// short note saying why it was written and how to play the replay again. Written on a crash, on the first error a run
/// logs and, in a development build, on F9. Writing one never stops the game: what cannot be copied is named in the note.
/// </summary>
public sealed class BugReport
{
    public const string FolderName = "bugreports";
    private const string Prefix = "report-";

    private readonly string m_dataFolder;
    private readonly string m_logPath;
    private readonly string m_preferencesPath;
    private readonly FightRecording? m_recording;
    private readonly Action<string>? m_screenshot;
    private readonly Func<string, bool>? m_lastFrame;
    // A thread's crash may come while the main thread writes one.
    private readonly Lock m_gate = new();

    /// <param name="screenshot">asks the window for a picture at that path; null without a window</param>
    /// <param name="lastFrame">writes the last frame drawn to that path at once (a crash's picture); null without a window</param>
    public BugReport(string dataFolder, string logPath, string preferencesPath, FightRecording? recording, Action<string>? screenshot, Func<string, bool>? lastFrame = null)
    {
        m_lastFrame = lastFrame;
        m_dataFolder = dataFolder;
        m_logPath = logPath;
        m_preferencesPath = preferencesPath;
        m_recording = recording;
        m_screenshot = screenshot;
    }

    /// <summary>Writes a report; the folder, or null (with the reason logged) when none could be made.</summary>
    /// <param name="picture">which picture of the window goes with it</param>
    public string? Write(string why, ILog log, ReportPicture picture = ReportPicture.NextFrame)
    {
        lock (m_gate)
        {
            return WriteNow(why, log, picture);
        }
    }

    private string? WriteNow(string why, ILog log, ReportPicture picture)
    {
        string folder;
        try
        {
            folder = NewFolder();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"No bug report: its folder could not be made under {Path.Combine(m_dataFolder, FolderName)} ({e.Message}).");
            return null;
        }

        var note = new List<string> { $"Why: {why}" };
        Copy(m_logPath, Path.Combine(folder, "zarvo.log"), "the log", note);
        Copy(m_preferencesPath, Path.Combine(folder, "preferences.json"), "the preferences", note);
        var replay = m_recording?.SoFar();
        if (replay != null)
        {
            try
            {
                File.WriteAllBytes(Path.Combine(folder, "fight.zrpl"), ReplayFile.Write(replay));
                note.Add($"Replay: fight.zrpl, level {replay.LevelIndex + 1} ({replay.LevelId}), {replay.Frames.Length} frames; play it with --replay {Path.Combine(folder, "fight.zrpl")}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                note.Add($"Replay: not written ({e.Message})");
            }
        }
        else
        {
            note.Add("Replay: none (no fight was played in this run)");
        }

        if (picture == ReportPicture.LastFrame && m_lastFrame != null)
        {
            note.Add(m_lastFrame(Path.Combine(folder, "screenshot.png"))
                ? "Screenshot: screenshot.png (the last frame drawn before the fault)"
                : "Screenshot: none (no frame was drawn before the fault)");
        }
        else if (m_screenshot != null && picture != ReportPicture.NextFrame)
        {
            note.Add("Screenshot: none (the program ended before another frame was drawn)");
        }
        else if (m_screenshot != null)
        {
            m_screenshot(Path.Combine(folder, "screenshot.png"));
            note.Add("Screenshot: screenshot.png (taken as the next frame is drawn)");
        }
        else
        {
            note.Add("Screenshot: none (no window)");
        }

        try
        {
            File.WriteAllLines(Path.Combine(folder, "report.txt"), note);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Bug report {folder}: its note could not be written ({e.Message}).");
        }

        log.Info($"Bug report written to {folder} ({why}).");
        return folder;
    }

    private string NewFolder()
    {
        var root = Path.Combine(m_dataFolder, FolderName);
        Directory.CreateDirectory(root);
        var next = 1;
        foreach (var path in Directory.EnumerateDirectories(root, Prefix + "*"))
        {
            if (int.TryParse(Path.GetFileName(path)[Prefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= next)
            {
                next = n + 1;
            }
        }

        var folder = Path.Combine(root, string.Create(CultureInfo.InvariantCulture, $"{Prefix}{next:D3}"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static void Copy(string from, string to, string what, List<string> note)
    {
        try
        {
            // Shared reading: the log and the preferences are held open by this very run.
            using var source = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var target = new FileStream(to, FileMode.CreateNew, FileAccess.Write);
            source.CopyTo(target);
            note.Add($"{char.ToUpperInvariant(what[4])}{what[5..]}: {Path.GetFileName(to)} (from {from})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            note.Add($"{char.ToUpperInvariant(what[4])}{what[5..]}: not copied from {from} ({e.Message})");
        }
    }
}

/// <summary>Which picture of the window a bug report takes.</summary>
public enum ReportPicture
{
    /// <summary>The next frame drawn: the game goes on.</summary>
    NextFrame,

    /// <summary>The last frame drawn, at once: a crash on the thread that draws, after which none is drawn.</summary>
    LastFrame,

    /// <summary>None: the program ends on another thread, which cannot read the window.</summary>
    None,
}
