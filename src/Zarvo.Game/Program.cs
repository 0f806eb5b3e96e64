using Zarvo.Desktop.Audio;
using Zarvo.Desktop.Hosting;
using Zarvo.Desktop.Ui;
using Zarvo.Game.Game.Content;
using Zarvo.Game.Hosting;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Audio;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Input;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Reactive;

namespace Zarvo.Game;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The whole program: 0 when it ran, 2 for a bad command line, 1 when running failed.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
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
        if (!GameScenes.Names.Contains(options.SceneName, StringComparer.Ordinal))
        {
            return UsageError(stderr, $"--scene '{options.SceneName}' is not a scene of this game (scenes: {string.Join(", ", GameScenes.Names)})");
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
            var log = new Log(new ConsoleLogSink(), file);
            log.Info($"Zarvo Duel starting: {string.Join(' ', args)}");
            log.Info($"Preferences: {options.EffectivePreferencesPath}; log: {file.Path}");
            try
            {
                var code = options.Headless ? RunHeadless(options, script, log) : RunWindowed(options, script, log);
                log.Info($"Exiting with code {code}.");
                return code;
            }
            catch (Exception e)
            {
                log.Error($"Fatal: {e}");
                stderr.WriteLine($"Zarvo.Game: {e.Message}");
                return ExitFailure;
            }
        }
    }

    private static int RunHeadless(GameOptions options, ScriptedInput? script, ILog log)
    {
        using var host = new HeadlessHost(log);
        host.Engine.Screen.Width = options.Width;
        host.Engine.Screen.Height = options.Height;
        if (script != null)
        {
            host.UseInput(script);
        }

        Start(host, options);
        host.RunFrames((int)options.Frames!.Value);
        log.Info($"Ran {host.Engine.Time.FrameCount} frames headless.");
        return ExitOk;
    }

    private static int RunWindowed(GameOptions options, ScriptedInput? script, ILog log)
    {
        using var host = new DesktopHost(log, new DesktopHostOptions { Width = options.Width, Height = options.Height });
        RaylibUiPainter.Attach(host.Engine, host.Renderer);

        // Machines without a sound card (CI under Xvfb) get one warning and a silent game.
        AudioSystem.Install(host.Engine, () => RaylibAudioBackend.TryOpen(AppContext.BaseDirectory, host.Engine.Log));

        // One engine per process here, so R3's default frame and time providers can be ours.
        EngineReactive.Of(host.Engine).UseAsObservableDefaults();
        if (script != null)
        {
            host.InputSource = script;
        }

        bool? screenshotOk = null;
        if (options.ScreenshotPath != null)
        {
            host.Renderer.ScreenshotTaken += (_, ok) =>
            {
                screenshotOk = ok;
                host.RequestClose();
            };
            host.Renderer.RequestScreenshot(options.ScreenshotPath, options.ScreenshotFrame);
        }

        Start(host, options);
        var frames = host.Run(options.Frames ?? 0);
        log.Info($"Ran {frames} frames in the window.");
        if (options.ScreenshotPath != null && screenshotOk != true)
        {
            log.Error(screenshotOk == null ? "The window closed before the screenshot frame." : "The screenshot could not be written.");
            return ExitFailure;
        }

        return ExitOk;
    }

    private static void Start(GameHost host, GameOptions options)
    {
        var location = PreferencesLocation.Resolve(options.PreferencesPath, settingPath: null, host.Engine.Log);
        PreferencesAutoSave.Install(host.Engine, new FilePreferences(location.Path, host.Engine.Log));
        var catalogue = new AssetCatalogue();
        DuelTemplates.Register(catalogue);

        // Headless runs read on the main thread, so a scripted run behaves the same frame by frame.
        AssetLoader.Install(host.Engine, catalogue, readOnWorker: !options.Headless);
        GameScenes.Register(host.Engine);
        host.Engine.Scenes.LoadScene(options.SceneName);
#if DEVELOPMENT
        var recent = new RecentLogSink();
        (host.Engine.Log as Log)?.AddSink(recent);
        DebugOverlay.Install(host.Engine, recent);
#endif
    }

    private static int UsageError(TextWriter stderr, string message)
    {
        stderr.WriteLine($"Zarvo.Game: {message}");
        stderr.WriteLine();
        stderr.WriteLine(CommandLine.Usage);
        return ExitUsage;
    }
}
