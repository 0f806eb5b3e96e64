using Zarvo.Platform;
using Zarvo.Desktop.Audio;
using Zarvo.Desktop.Hosting;
using Zarvo.App;
using Zarvo.Platform.Audio;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;

namespace Zarvo.Launcher;

/// <summary>Runs the program in a Raylib window: drawing, UI painting, the sound device and screenshots.</summary>
public sealed class DesktopProgramHost : IProgramHost
{
    public GameHost Open(GameOptions options, ILog log) => new DesktopHost(log, WindowOptions(options));

    // Opening the window keeps this thread waiting on the display: the game is composed beside it.
    public (GameHost Host, IDisposable Composition) OpenComposed(GameOptions options, ILog log, Func<GameHost, IDisposable> compose)
    {
        var host = DesktopHost.Open(log, WindowOptions(options), compose, out var composition);
        return (host, composition);
    }

    // Machines without a sound card (CI under Xvfb) get one warning and a silent game. The device is the window
    // library's, so it opens on the window's thread: before the first frame when asked by a composition beside the
    // window (no sound plays before then).
    public void OpenAudioDevice(GameHost host)
    {
        var window = (DesktopHost)host;
        window.OnWindowThread(() => host.Engine.Audio().OpenDevice(() => RaylibAudioBackend.TryOpen(AppContext.BaseDirectory, host.Engine.Log)));
    }

    private static DesktopHostOptions WindowOptions(GameOptions options) => new() { Width = options.Width, Height = options.Height };

    public IReplayWindow? OpenReplayWindow(GameOptions options, ILog log) => new DesktopReplayWindow(options, log);

    public Action<string>? Screenshots(GameHost host) => path => ((DesktopHost)host).Renderer.RequestScreenshot(path, 0);

    public Func<string, bool>? LastFrame(GameHost host) => ((DesktopHost)host).Renderer.WriteLastFrame;

    public int Run(GameHost host, GameOptions options, FilePreferences preferences, ILog log)
    {
        var window = (DesktopHost)host;
        bool? screenshotOk = null;
        if (options.ScreenshotPath != null)
        {
            window.Renderer.ScreenshotTaken += (path, ok) =>
            {
                if (path != options.ScreenshotPath)
                {
                    return;
                }

                screenshotOk = ok;
                window.RequestClose();
            };
            window.Renderer.RequestScreenshot(options.ScreenshotPath, options.ScreenshotFrame);
        }

        window.ScreenshotFolder = Path.Combine(options.DataFolder, "screenshots");

        // A size asked for on the command line (or a screenshot, which wants its known size) wins over the remembered one.
        if (!options.SizeGiven && options.ScreenshotPath == null && WindowPlacement.Read(preferences, log) is { } remembered)
        {
            window.Apply(remembered);
        }

        var frames = window.Run(options.Frames ?? 0);
        window.Placement.Write(preferences);
        if (preferences.IsDirty && !preferences.TrySave(out var error))
        {
            log.Warning($"The window placement could not be saved: {error}");
        }

        log.Info($"Ran {frames} frames in the window.");
        if (options.ScreenshotPath != null && screenshotOk != true)
        {
            log.Error(screenshotOk == null ? "The window closed before the screenshot frame." : "The screenshot could not be written.");
            return GameProgram.ExitFailure;
        }

        return GameProgram.ExitOk;
    }
}
