using Zarvo.Game;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Input;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;

namespace Zarvo.Hosting;

/// <summary>The whole program but its window: the command line, the log, the composition and the run.</summary>
public static class GameProgram
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    /// <summary>"info" puts every log line on the console too (tools that time the boot by its lines read them there).</summary>
    public const string ConsoleLogVariable = "ZARVO_CONSOLE_LOG";

    /// <summary>0 when it ran, 2 for a bad command line, 1 when running failed. Without a window only headless runs work.</summary>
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
            return BalanceRun.Run(runs, options.BalanceSeed, Path.Combine(AppContext.BaseDirectory, "Content"), stdout, balanceLog);
        }

        if (!GameScenes.Names.Contains(options.SceneName, StringComparer.Ordinal))
        {
            return UsageError(stderr, $"--scene '{options.SceneName}' is not a scene of this game (scenes: {string.Join(", ", GameScenes.Names)})");
        }

        var programHost = options.Headless ? new HeadlessProgramHost() : window;
        if (programHost == null)
        {
            return UsageError(stderr, "this build has no window; run with --headless --frames N");
        }

        ScriptedInput? script = null;
        if (options.InputScriptPath != null)
        {
            try
            {
                script = ScriptedInput.Parse(File.ReadAllText(options.InputScriptPath));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                return UsageError(stderr, $"--input '{options.InputScriptPath}': {e.Message}");
            }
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
                return UsageError(stderr, $"--log '{options.EffectiveLogPath}' cannot be written: {e.Message}");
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
                using var crashes = CrashLog.Install(log);
                log.Info($"Zarvo Duel starting: {string.Join(' ', args)}");
                Tell(log, console, $"Preferences: {preferences.Path}; log: {file.Path}");
                try
                {
                    using var host = programHost.Open(options, log);
                    if (script != null)
                    {
                        host.InputSource = script;
                    }

                    using var composed = GameComposition.Compose(host, programHost, options, preferences, recent);
                    using var signals = QuitOnSignal.Install(host.Engine);
                    var code = programHost.Run(host, options, log);
                    Tell(log, console, $"Exiting with code {code}.");
                    return code;
                }
                catch (HostUnavailableException e)
                {
                    log.Error(e.Message);
                    stderr.WriteLine($"Zarvo.Game: {e.Message}");
                    return ExitFailure;
                }
                catch (Exception e)
                {
                    log.Error($"Fatal: {e}");
                    stderr.WriteLine($"Zarvo.Game: {e.Message}");
                    return ExitFailure;
                }
            }
        }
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
