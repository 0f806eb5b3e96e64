using Zarvo.Analytics.Services;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Timing;

namespace Zarvo.App;

/// <summary>
/// Binds the UTC clock the composition picked, for what keeps wall-clock time (timed bonuses, sessions), and the
/// machine's clock for outside services, which count real time in every host.
/// </summary>
public sealed class UtcClockInstaller : Installer
{
    private readonly TimeProvider m_clock;

    public UtcClockInstaller(TimeProvider clock)
    {
        m_clock = clock;
    }

    public override void InstallBindings(DiContainer container)
    {
        container.BindInstance(m_clock);
        container.BindInstance(new ServicesClock(new SystemClock()));
    }
}
