using Zarvo.Core.Localization;
using Zarvo.Ads;
using Zarvo.Ads.Simulator;
using Zarvo.Analytics;
using Zarvo.Platform;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Reactive;

namespace Zarvo.Game.Ads;

/// <summary>
/// The desktop's ads: the simulator behind the proxy, on the engine's real-time clock, with its cards on screen.
/// No network installer runs here, so the simulator stays the ads service.
/// </summary>
public sealed class SimulatedAdsInstaller : Installer
{
    private readonly Engine m_engine;

    public SimulatedAdsInstaller(Engine engine)
    {
        m_engine = engine ?? throw new ArgumentNullException(nameof(engine));
    }

    public override void InstallBindings(DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        AdsInstaller.InstallDefaults(container, m_engine.Reactive().RealTime);
        AdsInstaller.InstallProxy(container);
        var engine = m_engine;
        container.Bind<ISimulatedAdScreen>().FromMethod(c => SimulatedAdCards.Create(engine, c.TryResolve<ILocalization>(out var terms) ? terms : null)).AsSingle();
        container.Bind<ZarvoAdsSimulatorDebug>().AsSingle();

        // The proxy reports its refusals; until an analytics installer binds the hub, they go nowhere.
        if (!container.HasBinding<IAnalytics>())
        {
            container.Bind<IAnalytics>().To<ZarvoAnalitycsDummy>().AsSingle();
        }
    }
}
