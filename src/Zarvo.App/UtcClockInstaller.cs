using Zarvo.Platform.Injection;

namespace Zarvo.App;

/// <summary>Binds the UTC clock the composition picked, for what keeps wall-clock time (timed bonuses, sessions).</summary>
public sealed class UtcClockInstaller : Installer
{
    private readonly TimeProvider m_clock;

    public UtcClockInstaller(TimeProvider clock)
    {
        m_clock = clock;
    }

    public override void InstallBindings(DiContainer container) => container.BindInstance(m_clock);
}
