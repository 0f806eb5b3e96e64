using Zarvo.App.DevTools;
using Zarvo.Game;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Input;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;

namespace Zarvo.App;

/// <summary>The whole program but its window: the command line, the log, the composition and the run.</summary>
public static class GameProgram
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

#if DEVELOPMENT
    private const bool DevelopmentBuild = true;
#else
    private const bool DevelopmentBuild = false;
#endif

    /// <summary>"info" puts every log line on the console too (tools that time the boot by its lines read them there).</summary>
    public const string ConsoleLogVariable = "ZARVO_CONSOLE_LOG";

    /// <summary>An input script is read whole, so it is held to a preferences file's limit.</summary>
    public const long MaxInputScriptBytes = FilePreferences.DefaultMaxFileBytes;

    /// <summary>
    /// 0 when it ran, 2 for a bad command line or a path the program cannot use (named by an option, the environment
    /// or the default), 1 when running failed. Without a window only headless runs work.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, IProgramHost? window = null)
    {
        var (parsed, error) = CommandLine.Parse(args);
        if (parsed == null)
        {
            return UsageError(stderr, error!);
        }

        if (parsed.ShowHelp)
        {
            stdout.WriteLine(CommandLine.Usage);
            return ExitOk;
        }

        var options = parsed;
        if (options.BalanceRuns is { } runs)
        {
            var balanceLog = new Log(new ConsoleLogSink());
            return BalanceRun.Run(runs, options.BalanceSeed, Path.Combine(AppContext.BaseDirectory, "Content"), stdout, balanceLog, options.BalanceReportPath);
        }

        if (options.ReplayPath is { } replayPath)
        {
            return ReplayRun.Run(replayPath, Path.Combine(AppContext.BaseDirectory, "Content"), stdout, stderr, options, window);
        }

        if (!ProgramScenes.StartNames.Contains(options.SceneName, StringComparer.Ordinal))
        {
            var why = ProgramScenes.Names.Contains(options.SceneName, StringComparer.Ordinal)
                ? "opens only from the boot, which loads what it needs; start without --scene"
                : "is not a scene of this game";
            return UsageError(stderr, $"--scene '{options.SceneName}' {why} (scenes: {string.Join(", ", ProgramScenes.StartNames)})");
        }

        var programHost = options.Headless ? new HeadlessProgramHost() : window;
        if (programHost == null)
        {
            return UsageError(stderr, "this build has no window; run with --headless --frames N");
        }

        ScriptedInput? script = null;
        if (options.InputScriptPath != null)
        {
            // A pipe would block the start for ever and a device never ends: only a regular file of a script's size is read.
            var path = options.InputScriptPath;
            if (PlainFile.ProblemReading(path, MaxInputScriptBytes) is { } problem)
            {
                return FileError(stderr, $"--input '{path}': {problem}");
            }

            try
            {
                script = ScriptedInput.Parse(PlainFile.ReadAllText(path, MaxInputScriptBytes));
            }
            catch (UnauthorizedAccessException)
            {
                return FileError(stderr, $"--input '{path}': it cannot be read (permission denied)");
            }
            catch (Exception e) when (e is IOException or FormatException)
            {
                return UsageError(stderr, $"--input '{path}': {e.Message}");
            }
        }

        if (ProfileProblem(options) is { } profileProblem)
        {
            return FileError(stderr, profileProblem);
        }

        // The profile is taken before anything is written: a second game on the same profile stops here,
        // before it could touch the first one's saves or its log.
        // The console gets warnings and errors, and the two lines saying where the log is and how the run ended;
        // the rest of a run's story is in the log file.
        var everyLine = string.Equals(Environment.GetEnvironmentVariable(ConsoleLogVariable), "info", StringComparison.OrdinalIgnoreCase);
        var console = new ConsoleLogSink { MinimumLevel = everyLine ? LogLevel.Info : LogLevel.Warning };
        var early = new CapturingLogSink();
        var log = new Log(console, early);
        var location = PreferencesLocation.Resolve(GameSettings.Preferences, options.PreferencesPath, settingPath: null, log);
        FilePreferences preferences;
        try
        {
            preferences = new FilePreferences(location.Path, log);
        }
        catch (PreferencesInUseException e)
        {
            stderr.WriteLine($"Zarvo.Game: {e.Message}");
            return ExitFailure;
        }

        using (preferences)
        {
            FileLogSink file;
            try
            {
                file = new FileLogSink(options.EffectiveLogPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return FileError(stderr, $"{LogNamedBy(options)}: {e.Message}");
            }

            using (file)
            {
                foreach (var (level, message) in early.Entries)
                {
                    file.Write(level, message);
                }

                log.RemoveSink(early);
                log.AddSink(file);

                // Every sink is chosen here, for headless and windowed runs alike.
                RecentLogSink? recent = null;
#if DEVELOPMENT
                recent = new RecentLogSink();
                log.AddSink(recent);
#endif
                using var crashes = new CrashLog(log);
                // The window may compose the game on a worker while it opens, and the window opens from a folder of its
                // own: every path the game is composed with (replays and bug reports too) is whole by then.
                var whole = WithWholePaths(options);
                var recording = GameComposition.Replays(whole, log);

                // Replays are written off the main thread, the last one as the game is taken down (a fight left at
                // quit): the program waits for them before it goes.
                using var replaysWritten = R3.Disposable.Create(() => recording.Store?.Flush(TimeSpan.FromSeconds(5)));
                BugReport? bugReport = null;
                var crashReported = false;
                log.Info($"Zarvo Duel starting: {string.Join(' ', args)}");
                StartTimeline.Mark("preferences and log open");
                Tell(log, console, $"Preferences: {preferences.Path}; log: {file.Path}");
                try
                {
                    var (host, composed) = programHost.OpenComposed(whole, log, opened =>
                    {
                        if (script != null)
                        {
                            opened.InputSource = script;
                        }

                        return GameComposition.Compose(opened, programHost, whole, preferences, recent, recording);
                    });
                    using var hostInUse = host;
                    using var composedInUse = composed;
                    StartTimeline.Mark("host open, game composed");
                    bugReport = new BugReport(whole.DataFolder, file.Path, preferences.Path, recording, programHost.Screenshots(host), programHost.LastFrame(host));
                    using var signals = new QuitOnSignal(host.Engine);
                    using var triggers = new BugReportTriggers(host.Engine, bugReport, keyEnabled: DevelopmentBuild);
                    triggers.WatchThreads();
                    log.AddSink(triggers);
                    host.Engine.AddSystem(Platform.Loop.FrameStage.EndOfFrame, triggers);
                    int code;
                    try
                    {
                        code = programHost.Run(host, whole, preferences, log);
                    }
                    catch (Exception e) when (e is not HostUnavailableException)
                    {
                        // While the window is still open: its last frame goes with the report.
                        log.RemoveSink(console);
                        log.Error($"Fatal: {e}");
                        bugReport.Write($"the program crashed: {e.GetType().Name}: {e.Message}", log, ReportPicture.LastFrame);
                        crashReported = true;
                        throw;
                    }
                    finally
                    {
                        log.RemoveSink(triggers);
                    }

                    Tell(log, console, $"Exiting with code {code}.");
                    return code;
                }
                catch (HostUnavailableException e)
                {
                    // The console gets the message once, on stderr; the log file keeps it too.
                    log.RemoveSink(console);
                    log.Error(e.Message);
                    stderr.WriteLine($"Zarvo.Game: {e.Message}");
                    return ExitFailure;
                }
                catch (Exception e)
                {
                    if (!crashReported)
                    {
                        log.RemoveSink(console);
                        log.Error($"Fatal: {e}");
                        bugReport?.Write($"the program crashed: {e.GetType().Name}: {e.Message}", log, ReportPicture.None);
                    }

                    stderr.WriteLine($"Zarvo.Game: {e.Message}");
                    return ExitFailure;
                }
            }
        }
    }

    /// <summary>The options with the preferences, the log and the screenshot named by whole paths, as they resolve now.</summary>
    internal static GameOptions WithWholePaths(GameOptions options) => options with
    {
        PreferencesPath = options.EffectivePreferencesPath,
        LogPath = Path.GetFullPath(options.EffectiveLogPath),
        ScreenshotPath = options.ScreenshotPath == null ? null : Path.GetFullPath(options.ScreenshotPath),
    };

    /// <summary>
    /// What stands in the way of the preferences file and the log, named by the option (or setting) that chose
    /// each path: a folder where a file belongs, a pipe or device, a folder that cannot be made or written.
    /// </summary>
    private static string? ProfileProblem(GameOptions options)
    {
        var prefs = options.EffectivePreferencesPath;
        if (PlainFile.ProblemWriting(prefs) is { } prefsProblem)
        {
            return $"{PreferencesNamedBy(options)}: {prefsProblem}";
        }

        // Without --log the log goes beside the preferences, so a folder no file can be made in stops the start there.
        if (options.LogPath == null && PlainFile.ProblemCreatingIn(Path.GetDirectoryName(Path.GetFullPath(prefs))!) is { } prefsFolderProblem)
        {
            return $"{PreferencesNamedBy(options)}: {prefsFolderProblem}";
        }

        var logPath = options.EffectiveLogPath;
        if (PlainFile.ProblemWriting(logPath) is { } logProblem)
        {
            return $"{LogNamedBy(options)}: {logProblem}";
        }

        return PlainFile.ProblemCreatingIn(Path.GetDirectoryName(Path.GetFullPath(logPath))!) is { } folderProblem
            ? $"{LogNamedBy(options)}: {folderProblem}"
            : null;
    }

    private static string PreferencesNamedBy(GameOptions options)
    {
        var names = GameSettings.Preferences;
        var location = PreferencesLocation.Resolve(names, options.PreferencesPath, settingPath: null);
        return location.Source switch
        {
            PreferencesLocationSource.CommandLine => $"{names.CommandLineOption} '{options.PreferencesPath}'",
            PreferencesLocationSource.Environment => $"{names.EnvironmentVariable} '{Environment.GetEnvironmentVariable(names.EnvironmentVariable)}'",
            _ => $"the preferences file '{location.Path}'",
        };
    }

    /// <summary>The log's own option when given; else the log goes beside the preferences, so their option is the one to change.</summary>
    private static string LogNamedBy(GameOptions options) => options.LogPath != null
        ? $"--log '{options.LogPath}'"
        : $"the log '{options.EffectiveLogPath}' (beside {PreferencesNamedBy(options)}; give --log FILE to put it elsewhere)";

    /// <summary>A file the options name cannot be used: the message alone, since the command line itself was well formed.</summary>
    private static int FileError(TextWriter stderr, string message)
    {
        stderr.WriteLine($"Zarvo.Game: {message}");
        return ExitUsage;
    }

    /// <summary>An info line for the log that the console shows too.</summary>
    private static void Tell(ILog log, ConsoleLogSink console, string message)
    {
        var level = console.MinimumLevel;
        console.MinimumLevel = LogLevel.Info;
        log.Info(message);
        console.MinimumLevel = level;
    }

    private static int UsageError(TextWriter stderr, string message)
    {
        stderr.WriteLine($"Zarvo.Game: {message}");
        stderr.WriteLine();
        stderr.WriteLine(CommandLine.Usage);
        return ExitUsage;
    }
}
