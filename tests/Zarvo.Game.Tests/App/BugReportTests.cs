/*
 * Drives bug reporting from trigger to written folder. BugReportTriggers listens as a log sink, as
 * an end-of-frame system and, after WatchThreads, to failures on other threads; it asks a
 * BugReport to write numbered report folders. Most tests run a HeadlessHost frame by frame,
 * because a key press or a logged error becomes a report only when a frame ends, while a fatal
 * exception must not wait for one. The remaining checks call BugReport.Write directly for its
 * picture choice and its copied files. Each test works in a temporary folder of its own.
 */
using System.Numerics;
using Zarvo.App;
using Zarvo.Game.Content;
using Zarvo.Game.Replays;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Logging;

namespace Zarvo.Game.Tests.App;

public sealed class BugReportTests : IDisposable
{
    [Fact]
    public void F9_in_a_development_build_and_the_first_error_of_a_run_each_write_one_report_at_the_frame_end()
    {
        var logPath = Path.Combine(m_folder, "zarvo.log");
        File.WriteAllText(logPath, "log");
        var log = new Log();
        using var host = new HeadlessHost(log);
        var reports = Path.Combine(m_folder, BugReport.FolderName);
        // The log also serves as the preferences file here, since this test looks only at when
        // reports are written. The same object must be registered twice, as a log sink to hear
        // errors and as an end-of-frame system to act on them and on the key.
        var triggers = new BugReportTriggers(host.Engine, new BugReport(m_folder, logPath, logPath, null, null), keyEnabled: true);
        log.AddSink(triggers);
        host.Engine.AddSystem(Zarvo.Platform.Loop.FrameStage.EndOfFrame, triggers);
        host.RunFrames(3);
        Assert.False(Directory.Exists(reports));

        // Three frames have run, so a press at frame 5 falls within the next five frames.
        host.Input.KeyDownAt(5, Zarvo.Platform.Input.Key.F9).KeyUpAt(6, Zarvo.Platform.Input.Key.F9);
        host.RunFrames(5);
        Assert.Single(Directory.GetDirectories(reports));

        // The first error gets a report; a failing object that logs every frame does not get one a frame.
        log.Error("Something failed: boom\n  at the stack");
        log.Error("Something failed again");
        // Still one: logging an error only marks a report as due, and no frame has ended since.
        Assert.Single(Directory.GetDirectories(reports));
        host.RunFrames(3);
        // Two errors, one more report: the F9 report plus the one for the first error, whose
        // message the note must carry.
        Assert.Equal(2, Directory.GetDirectories(reports).Length);
        Assert.Contains("an error was logged: Something failed: boom", File.ReadAllText(Path.Combine(reports, "report-002", "report.txt")));

        // Without the development build's key, F9 is just a key.
        var quiet = new BugReportTriggers(host.Engine, new BugReport(Path.Combine(m_folder, "other"), logPath, logPath, null, null), keyEnabled: false);
        host.Engine.AddSystem(Zarvo.Platform.Loop.FrameStage.EndOfFrame, quiet);
        // Input is scheduled by absolute frame number, so it is set relative to the current count.
        host.Input.KeyDownAt(host.Engine.Time.FrameCount + 1, Zarvo.Platform.Input.Key.F9).KeyUpAt(host.Engine.Time.FrameCount + 2, Zarvo.Platform.Input.Key.F9);
        host.RunFrames(4);
        Assert.False(Directory.Exists(Path.Combine(m_folder, "other", BugReport.FolderName)));
        // The first triggers object is still registered with its key enabled, so this press adds
        // its third report (F9, error, F9) while the quiet one writes nothing.
        Assert.Equal(3, Directory.GetDirectories(reports).Length);
    }

    [Fact]
    public void Exceptions_of_other_threads_write_reports_an_unobserved_task_at_the_frame_end_a_fatal_one_at_once()
    {
        var logPath = Path.Combine(m_folder, "zarvo.log");
        File.WriteAllText(logPath, "log");
        var log = new Log();
        var capture = new CapturingLogSink();
        log.AddSink(capture);
        using var host = new HeadlessHost(log);
        var reports = Path.Combine(m_folder, BugReport.FolderName);
        var shots = new List<string>();
        using var triggers = new BugReportTriggers(host.Engine, new BugReport(m_folder, logPath, logPath, null, shots.Add), keyEnabled: false);
        log.AddSink(triggers);
        host.Engine.AddSystem(Zarvo.Platform.Loop.FrameStage.EndOfFrame, triggers);
        // From here on exceptions of tasks and threads reach the triggers; it has to come before
        // the failing task is started.
        triggers.WatchThreads();

        // A task that failed and was dropped: the finalizer thread raises it when the collector finds the task.
        FailAndForget();
        // The hook is the whole process's: another test's lost task may come too, so each report is found by its note.
        string Note(string folder) => File.ReadAllText(Path.Combine(folder, "report.txt"));
        // Each round collects, lets the finalizers raise the event, then runs a frame so the
        // pending report is written. It repeats because the task may not have failed yet, or may
        // not be collectable, in an early round.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            host.RunFrame();
            return Directory.Exists(reports) && Directory.GetDirectories(reports).Any(f => Note(f).Contains("lost on a worker", StringComparison.Ordinal));
        }, TimeSpan.FromSeconds(10)), "no report for the unobserved task");
        var note = Directory.GetDirectories(reports).Select(Note).Single(n => n.Contains("lost on a worker", StringComparison.Ordinal));
        Assert.Contains("Why: a task's exception was not observed: InvalidOperationException: lost on a worker", note);
        Assert.Contains("taken as the next frame is drawn", note);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("lost on a worker", StringComparison.Ordinal));
        // Kept so the fatal report below can be shown to ask for no picture.
        var shotsBefore = shots.Count;

        // One that ends the program: no frame comes, so the report is written now and says it has no picture.
        var before = Directory.GetDirectories(reports).Length;
        // The handler is called directly, since a real unhandled exception would end the test
        // process. No frame runs between this call and the next check, so the report must be
        // written inside the call.
        triggers.OnUnhandled(null, new UnhandledExceptionEventArgs(new IndexOutOfRangeException("a worker's bad index"), isTerminating: true));
        Assert.Equal(before + 1, Directory.GetDirectories(reports).Length);
        // Report numbers are padded with zeros, so ordinal order puts the newest last.
        note = Note(Directory.GetDirectories(reports).Order(StringComparer.Ordinal).Last());
        Assert.Contains("Why: the program crashed on a thread of its own: IndexOutOfRangeException: a worker's bad index", note);
        Assert.Contains("Screenshot: none (the program ended before another frame was drawn)", note);
        Assert.Equal(shotsBefore, shots.Count);
    }

    /// <summary>
    /// The last column lists which picture callback was asked. The two LastFrame rows differ only
    /// in whether that callback returns true, and the None row shows that neither is called even
    /// where a kept frame would be available.
    /// </summary>
    [Theory]
    [InlineData(ReportPicture.NextFrame, true, "Screenshot: screenshot.png (taken as the next frame is drawn)", "next")]
    [InlineData(ReportPicture.LastFrame, true, "Screenshot: screenshot.png (the last frame drawn before the fault)", "last")]
    [InlineData(ReportPicture.LastFrame, false, "Screenshot: none (no frame was drawn before the fault)", "last")]
    [InlineData(ReportPicture.None, true, "Screenshot: none (the program ended before another frame was drawn)", "")]
    public void A_report_takes_the_picture_its_moment_allows(ReportPicture picture, bool frameKept, string line, string asked)
    {
        var logPath = Path.Combine(m_folder, "zarvo.log");
        File.WriteAllText(logPath, "log");
        var calls = new List<string>();
        // The fifth argument requests a picture of the coming frame; the sixth saves the last one
        // drawn and returns whether there was one, which decides the note's line.
        var report = new BugReport(m_folder, logPath, logPath, null, _ => calls.Add("next"), _ =>
        {
            calls.Add("last");
            return frameKept;
        });

        var folder = report.Write("the program crashed: X", new Log(), picture);

        Assert.Contains(line, File.ReadAllLines(Path.Combine(folder!, "report.txt")));
        Assert.Equal(asked, string.Join(",", calls));
    }

    /// <summary>
    /// Not inlined, so no reference to the task lingers in the caller's stack frame and keeps it
    /// from being collected. The continuation runs only on success, so it never runs here and never
    /// observes the exception.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void FailAndForget() => Task.Run(() => throw new InvalidOperationException("lost on a worker")).ContinueWith(_ => { }, TaskContinuationOptions.OnlyOnRanToCompletion);

    /// <summary>
    /// xUnit makes a new instance for each test and each data row, so the random name gives every
    /// one a separate folder, created in the constructor and deleted in Dispose.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "zarvo-bugreport-" + Guid.NewGuid().ToString("N"));

    public BugReportTests() => Directory.CreateDirectory(m_folder);

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public void A_report_mid_fight_holds_the_log_the_stored_preferences_and_a_replay_that_plays_to_that_moment()
    {
        var logPath = Path.Combine(m_folder, "zarvo.log");
        var prefsPath = Path.Combine(m_folder, "prefs.json");
        File.WriteAllText(logPath, "[info]  a line of the run\n");
        File.WriteAllText(prefsPath, "{\"DUEL_LESSONS_SHOWN\": \"x\"}");
        var config = BalanceRun.AuthoredLevels(Path.Combine(AppContext.BaseDirectory, "Content"), new Log())[0].Config;

        using var host = new HeadlessHost(new Log());
        var engine = host.Engine;
        engine.Screen.Width = 540;
        engine.Screen.Height = 960;
        ArenaBuilder.Build(engine.Scenes.ActiveScene);
        var fight = DuelLevel.Build(engine.Scenes.ActiveScene.CreateObject("Level"), config);
        var recording = new FightRecording(null, engine.Log);
        recording.Built(engine, fight);
        // These ten frames pass before Begin, so they are not in the recording: the replay must
        // hold 200 frames, not 210.
        host.RunFrames(10);
        fight.SetControllersEnabled(true);
        recording.Begin(engine, fight, new FightInfo("level_01", 0, 0, config, DuelLooks.Default));
        // A press held for 45 frames gives the replay real input to reproduce.
        host.Input.PressAt(engine.Time.FrameCount + 5, new Vector2(270, 600)).ReleaseAt(engine.Time.FrameCount + 50);
        host.RunFrames(200);
        var shots = new List<string>();

        var folder = new BugReport(m_folder, logPath, prefsPath, recording, shots.Add).Write("F9 was pressed", new Log());

        Assert.NotNull(folder);
        Assert.Equal(Path.Combine(m_folder, BugReport.FolderName, "report-001"), folder);
        Assert.Equal(File.ReadAllText(logPath), File.ReadAllText(Path.Combine(folder, "zarvo.log")));
        Assert.Equal(File.ReadAllText(prefsPath), File.ReadAllText(Path.Combine(folder, "preferences.json")));
        // The callback only notes the path it is given; no image is produced here.
        Assert.Equal([Path.Combine(folder, "screenshot.png")], shots);
        Assert.Contains("F9 was pressed", File.ReadAllText(Path.Combine(folder, "report.txt")));
        var replay = ReplayFile.Load(Path.Combine(folder, "fight.zrpl"), out var problem);
        Assert.True(replay != null, problem);
        Assert.Equal(200, replay.Frames.Length);
        // No winner, because the report was taken while the fight was still going.
        Assert.Equal(ReplayWinner.None, replay.End.Winner);
        // Plays the saved input again from the same config. The live fight has not advanced since
        // the report, so its hit points are still those of the moment recorded.
        var verdict = ReplayRun.Play(replay, config, new Log());
        Assert.True(verdict.Matches, verdict.ToString());
        Assert.Equal((fight.PlayerFighter.Hp, fight.BotFighter.Hp), (verdict.Played.PlayerHp, verdict.Played.BotHp));

        // A second report goes beside the first; one without a window or a fight says so.
        var second = new BugReport(m_folder, logPath, Path.Combine(m_folder, "missing.json"), null, null).Write("an error was logged: x", new Log());
        Assert.EndsWith("report-002", second);
        var note = File.ReadAllText(Path.Combine(second!, "report.txt"));
        Assert.Contains("Screenshot: none", note);
        Assert.Contains("Replay: none", note);
        Assert.Contains("not copied", note);
    }
}
