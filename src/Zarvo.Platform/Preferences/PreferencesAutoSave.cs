using Zarvo.Platform.Loop;

namespace Zarvo.Platform.Preferences;

/// <summary>
/// Writes changed preferences to disk on the platform's own schedule: at the end of a frame once
/// <see cref="Interval"/> real seconds have passed since the last attempt, and once more when the engine
/// shuts down. A failing disk is retried with a growing pause so the log is not flooded.
/// </summary>
public sealed class PreferencesAutoSave : IFrameSystem, IDisposable
{
    private const double MaxBackoff = 60;

    private readonly FilePreferences m_preferences;
    private readonly Engine m_engine;
    private double m_lastAttempt = double.NegativeInfinity;
    private double m_wait;

    public PreferencesAutoSave(Engine engine, FilePreferences preferences, double interval = 1)
    {
        m_engine = engine;
        m_preferences = preferences;
        Interval = interval;
        m_wait = interval;
    }

    public double Interval { get; }

    public void Run(FrameStage stage)
    {
        var now = m_engine.Time.RealTime;
        if (!m_preferences.IsDirty || now - m_lastAttempt < m_wait)
        {
            return;
        }

        m_lastAttempt = now;
        m_wait = m_preferences.TrySave(out _) ? Interval : Math.Min(Math.Max(m_wait * 2, Interval), MaxBackoff);
    }

    public void Dispose()
    {
        if (m_preferences.IsDirty)
        {
            m_preferences.TrySave(out _);
        }
    }
}
