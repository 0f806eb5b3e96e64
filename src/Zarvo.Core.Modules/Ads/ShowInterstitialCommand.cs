using Zarvo.Core.Commands;
using Zarvo.Platform.Logging;

namespace Zarvo.Ads;

/// <summary>
/// Shows an interstitial and completes once it is over: true when it closed; false at once when none was
/// shown, when the network failed to show it, or when neither close nor failure came within the time limit,
/// so a level end that waits on an ad always moves on.
/// </summary>
public sealed class ShowInterstitialCommand : AbstractCommand
{
    /// <summary>Real seconds a level end waits for an interstitial's end before it goes on regardless.</summary>
    public const double DefaultTimeLimit = 60;

    private readonly IAds m_ads;
    private readonly string m_placement;
    private readonly AdsClock m_clock;
    private readonly ILog m_log;
    private readonly double m_timeLimit;
    private IDisposable? m_limit;
    private bool m_waiting;

    public ShowInterstitialCommand(IAds ads, string placement, AdsClock clock, ILog log, double timeLimit = DefaultTimeLimit)
    {
        m_ads = ads ?? throw new ArgumentNullException(nameof(ads));
        m_placement = placement;
        m_clock = clock ?? throw new ArgumentNullException(nameof(clock));
        m_log = log ?? throw new ArgumentNullException(nameof(log));
        m_timeLimit = timeLimit;
    }

    public override void Execute()
    {
        if (m_waiting || IsCompleted)
        {
            return;
        }

        // Subscribed first: a service may close the interstitial inside the call.
        m_waiting = true;
        m_ads.EventOnInterstitialAdClosedEvent += OnClosed;
        m_ads.EventOnInterstitialAdShowFailedEvent += OnShowFailed;
        bool shown;
        try
        {
            shown = m_ads.ShowInterstitial(m_placement);
        }
        catch (Exception e)
        {
            m_log.Error($"Showing the \"{m_placement}\" interstitial failed: {e}");
            shown = false;
        }

        if (!m_waiting)
        {
            return;
        }

        if (!shown)
        {
            Finish(false);
            return;
        }

        m_limit = m_clock.After(m_timeLimit, OnTimeLimit);
    }

    private void OnClosed() => Finish(true);

    private void OnShowFailed() => Finish(false);

    private void OnTimeLimit()
    {
        if (m_waiting)
        {
            m_log.Warning($"The \"{m_placement}\" interstitial reported neither its close nor a failure within {m_timeLimit} s; going on.");
            Finish(false);
        }
    }

    private void Finish(bool closed)
    {
        if (!m_waiting)
        {
            return;
        }

        m_waiting = false;
        m_ads.EventOnInterstitialAdClosedEvent -= OnClosed;
        m_ads.EventOnInterstitialAdShowFailedEvent -= OnShowFailed;
        m_limit?.Dispose();
        m_limit = null;
        OnCompleted(closed);
    }

    public sealed class Factory
    {
        private readonly IAds m_ads;
        private readonly AdsClock m_clock;
        private readonly ILog m_log;

        public Factory(IAds ads, AdsClock clock, ILog log)
        {
            m_ads = ads;
            m_clock = clock;
            m_log = log;
        }

        public ShowInterstitialCommand Create(string placement, double timeLimit = DefaultTimeLimit) => new(m_ads, placement, m_clock, m_log, timeLimit);
    }
}
