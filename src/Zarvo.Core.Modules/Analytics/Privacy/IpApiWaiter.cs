using Zarvo.Core.Commands;
using Zarvo.Core.Waiting;
using Zarvo.Platform.Injection;

namespace Zarvo.Analytics.Privacy;

/// <summary>The boot's geolocation step: skipped without a network, otherwise done when the look-up answers (in any way).</summary>
public sealed class IpApiWaiter : Waiting
{
    [Inject]
    private readonly ActionCommand.Factory m_commandFactory = null!;

    [Inject]
    private readonly IpApiService m_service = null!;

    public override AbstractCommand? GetWaiter() => m_commandFactory.Create(done =>
    {
        if (!m_service.HasInternet)
        {
            done(true);
            return;
        }

        m_service.GeoDataRequest(_ => done(true));
    });
}
