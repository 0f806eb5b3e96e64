using Zarvo.Platform.Hosting;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;

namespace Zarvo.App;

/// <summary>
/// Where the program runs: the game composes itself into the host this opens, then lets it run. The launcher gives
/// the window; the game itself only knows the headless one, so the game and its tests link no window library.
/// </summary>
public interface IProgramHost
{
    /// <summary>Opens the host (a window has its drawing attached); nothing of the game is in it yet.</summary>
    GameHost Open(GameOptions options, ILog log);

    /// <summary>
    /// Opens the host with the game composed into it by <paramref name="compose"/>: here one after the other; a window
    /// host composes on a worker while its window opens. When composing fails, the host is closed again.
    /// </summary>
    (GameHost Host, IDisposable Composition) OpenComposed(GameOptions options, ILog log, Func<GameHost, IDisposable> compose)
    {
        ArgumentNullException.ThrowIfNull(compose);
        var host = Open(options, log);
        try
        {
            return (host, compose(host));
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens this machine's sound device for the engine's sound output (which starts silent), by the first frame at the
    /// latest (no sound plays before it).
    /// </summary>
    void OpenAudioDevice(GameHost host);

    /// <summary>Runs frames until the host ends or the options' limits are met; returns the program's exit code.</summary>
    /// <param name="preferences">the profile's store the game was composed with</param>
    int Run(GameHost host, GameOptions options, FilePreferences preferences, ILog log);

    /// <summary>A window to play a replay in; null without a window.</summary>
    IReplayWindow? OpenReplayWindow(GameOptions options, ILog log) => null;

    /// <summary>What takes a picture of the window into a file as the next frame is drawn; null without a window.</summary>
    Action<string>? Screenshots(GameHost host) => null;

    /// <summary>
    /// What writes the last frame drawn into a file at once (false when there was none), for a crash between frames;
    /// null without a window. Called on the thread that runs the frames.
    /// </summary>
    Func<string, bool>? LastFrame(GameHost host) => null;
}
