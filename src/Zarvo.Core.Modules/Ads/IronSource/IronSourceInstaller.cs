using Zarvo.Analytics;
using Zarvo.Core.Waiting;
using Zarvo.Platform.Injection;

namespace Zarvo.Ads.IronSource;

/// <summary>
/// Replaces the default ads service with IronSource on devices: binds the network's configuration and client,
/// then (outside the authoring tool) the manager as the <see cref="IAds"/> and its start-up waiter. The
/// decorator of <see cref="IAds"/> wraps whatever is bound here.
/// </summary>
public sealed class IronSourceInstaller : Installer
{
    private readonly AbstractAdConfig m_adConfig;
    private readonly IIronSourceClient m_ironSourceEvents;
    private readonly bool m_inAuthoringTool;

    /// <param name="adConfig">The authored IronSource configuration.</param>
    /// <param name="client">The client with its event relay, which delivers notifications on the main thread.</param>
    /// <param name="inAuthoringTool">True inside the authoring tool, where the simulator stays and the client is never started.</param>
    public IronSourceInstaller(AbstractAdConfig adConfig, IIronSourceClient client, bool inAuthoringTool = false)
    {
        ArgumentNullException.ThrowIfNull(adConfig);
        if (adConfig is not IronSourceAdConfig)
        {
            throw new ArgumentException($"The IronSource installer needs an {nameof(IronSourceAdConfig)}, not a {adConfig.GetType().Name}.", nameof(adConfig));
        }

        m_adConfig = adConfig;
        m_ironSourceEvents = client ?? throw new ArgumentNullException(nameof(client));
        m_inAuthoringTool = inAuthoringTool;
    }

    public override void InstallBindings(DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.Bind<AbstractAdConfig>().FromInstance(m_adConfig);
        container.Bind([m_ironSourceEvents.GetType(), .. m_ironSourceEvents.GetType().GetInterfaces()]).FromInstance(m_ironSourceEvents).NonLazy();
        if (m_inAuthoringTool)
        {
            return;
        }

        container.Unbind<IAds>();
        // Not as the ad event source: that stays the IAds handed out, which the proxy decorates.
        container.Bind([typeof(IronSourceAdManager), .. typeof(IronSourceAdManager).GetInterfaces().Where(i => i != typeof(IAdEventSource))])
            .To(typeof(IronSourceAdManager)).AsCached();
        container.Bind<IWaiter>().To<IronSourceInitializer>().AsCached();

        // Development builds list it on the debug options panel (IronSourceDebug.AddTo).
        container.Bind<IronSourceDebug>().AsSingle();
    }
}
