using Zarvo.Core.UI;
using Zarvo.Desktop.Hosting;
using Zarvo.GameCore;
using Zarvo.App;
using Zarvo.Launcher;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Timing;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// The program in the window as the launcher composes it, on a clock the benchmark moves: each <see cref="Frame"/>
/// is drawn uncapped and moves the clocks 1/60 s, so it does the work of a frame of 60 fps play.
/// </summary>
internal sealed class WindowedRig : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    private readonly FilePreferences m_preferences;
    private readonly IDisposable m_composed;

    public WindowedRig(GameOptions options, ILog log)
    {
        Host = new DesktopHost(log, new DesktopHostOptions { Width = options.Width, Height = options.Height }, Clock);
        m_preferences = new FilePreferences(options.PreferencesPath!, log);
        m_composed = GameComposition.Compose(Host, new DesktopProgramHost(), options, m_preferences);
        Host.Engine.Time.TargetFrameRate = 0;
    }

    public DesktopHost Host { get; }

    public ManualClock Clock { get; } = new();

    public void Frame()
    {
        // Uncapped: the boot asks for 60 fps once it is done loading, so this is said again every frame.
        Host.Engine.Time.TargetFrameRate = 0;
        Clock.Advance(FrameSeconds);
        Host.RunFrame();
    }

    /// <summary>
    /// Runs frames until the program has booted into its main menu (its loading runs on a worker, so this waits in real
    /// time, a minute at most) and gives the menu's UI manager.
    /// </summary>
    public UIManager BootIntoMenu()
    {
        var giveUp = Stats.Now() + (60 * System.Diagnostics.Stopwatch.Frequency);
        UIManager? ui = null;
        while (ui == null || !ui.IsShow(UIPanels.MenuPanel))
        {
            if (Stats.Now() > giveUp)
            {
                throw new InvalidOperationException("The program did not boot into its menu within a minute.");
            }

            Frame();
            ui = Host.Engine.Scenes.Persistent.FindAll<UIManager>(includeInactive: true).FirstOrDefault();
        }

        return ui;
    }

    public void Dispose()
    {
        m_composed.Dispose();
        m_preferences.Dispose();
        Host.Dispose();
    }
}
