/*
 * Shows a replay in a desktop window whose clock moves only when the replay assigns Seconds, with
 * Redraw called separately to draw.
 */
using Zarvo.App;
using Zarvo.Desktop.Hosting;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Input;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Loop;
using Zarvo.Platform.Timing;

namespace Zarvo.Launcher;

/// <summary>The window a replay plays in: the desktop host on a clock the replay sets.</summary>
internal sealed class DesktopReplayWindow : IReplayWindow
{
    private readonly SetClock m_clock;
    private readonly DesktopHost m_host;

    public DesktopReplayWindow(GameOptions options, ILog log)
    {
        // Created before the host because both share this one instance: a later write to Seconds
        // changes the host's clock.
        m_clock = new SetClock();
        m_host = new DesktopHost(log, new DesktopHostOptions { Width = options.Width, Height = options.Height }, m_clock);
    }

    public GameHost Host => m_host;

    public double Seconds
    {
        set => m_clock.Seconds = value;
    }

    public IInputSource Keys => m_host.Input;

    public bool IsClosing => m_host.CloseRequested;

    /// <summary>
    /// Runs just the renderer's Render stage, without entering the host's own Run loop.
    /// </summary>
    public void Redraw() => ((IFrameSystem)m_host.Renderer).Run(FrameStage.Render);

    public void Dispose() => m_host.Dispose();

    private sealed class SetClock : IRealClock
    {
        public double Seconds { get; set; }
    }
}
