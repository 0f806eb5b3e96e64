using Zarvo.Ads.Simulator;
using Zarvo.Analytics;
using Zarvo.Platform.Injection;

namespace Zarvo.Ads;

/// <summary>
/// The ads layer's default bindings: the real-time clock ads run on, the simulator as the <see cref="IAds"/>
/// with its fresh configuration, and the proxy that decorates whatever <see cref="IAds"/> ends up bound (a
/// network installer may replace the simulator later).
/// </summary>
public sealed class AdsInstaller : Installer
{
    private readonly TimeProvider m_realTime;

    /// <param name="realTime">The engine's real-time provider, so timers fire on the main thread.</param>
    public AdsInstaller(TimeProvider realTime)
    {
        m_realTime = realTime ?? throw new ArgumentNullException(nameof(realTime));
    }

    public override void InstallBindings(DiContainer container)
    {
        InstallDefaults(container, m_realTime);
        InstallProxy(container);
    }

    /// <summary>The clock, the simulation configuration, the simulator as <see cref="IAds"/> and the interstitial wait.</summary>
    public static void InstallDefaults(DiContainer container, TimeProvider realTime)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.BindInstance(new AdsClock(realTime));
        container.BindInstance(new ZarvoAdsSimulationConfig());
        container.Bind(typeof(IAds), typeof(ZarvoAdsSimulator)).To(typeof(ZarvoAdsSimulator)).AsSingle();
        // The ad events analytics counts are those of whatever IAds is handed out, the proxy included.
        container.Bind<IAdEventSource>().FromMethod(c => c.Resolve<IAds>()).AsTransient();

        // Level ends wait on an interstitial through this, so a close that never comes cannot hold them.
        container.Bind<ShowInterstitialCommand.Factory>().AsSingle();
    }

    /// <summary>
    /// Every <see cref="IAds"/> handed out, here and in child containers, is the proxy; its "Error, try again"
    /// goes to the UI's notification popup unless a notifier is bound already.
    /// </summary>
    public static void InstallProxy(DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (!container.HasBinding<IAdsNotifier>())
        {
            container.Bind<IAdsNotifier>().To<UiAdsNotifier>().AsSingle();
        }

        container.Decorate<IAds>().With<ZarvoAdsProxy>();
    }
}
