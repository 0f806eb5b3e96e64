using Zarvo.Platform.Hosting;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;

namespace Zarvo.App;

/// <summary>Runs the program without a window: a fixed frame time on a hand-driven clock and no sound device.</summary>
public sealed class HeadlessProgramHost : IProgramHost
{
    public GameHost Open(GameOptions options, ILog log)
    {
        var host = new HeadlessHost(log);
        host.Engine.Screen.Width = options.Width;
        host.Engine.Screen.Height = options.Height;
        return host;
    }

    // Headless runs stay on the engine's silence, without a warning.
    public void OpenAudioDevice(GameHost host)
    {
    }

    public int Run(GameHost host, GameOptions options, FilePreferences preferences, ILog log)
    {
        var headless = (HeadlessHost)host;
        var frames = options.Frames!.Value;
        for (long i = 0; i < frames && !host.Engine.Application.IsQuitRequested; i++)
        {
            headless.RunFrame();
        }

        // As the window does when it closes: the game saves on quit.
        host.Engine.Application.RaiseQuit();
        log.Info($"Ran {host.Engine.Time.FrameCount} frames headless.");
        return GameProgram.ExitOk;
    }
}
