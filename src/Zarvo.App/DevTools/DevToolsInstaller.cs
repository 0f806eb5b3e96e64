#if DEVELOPMENT
using Zarvo.Ads.Simulator;
using Zarvo.Core.UI.Debug;
using Zarvo.Platform;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Rendering;

namespace Zarvo.App.DevTools;

/// <summary>
/// The developer's statistics overlay (when the program keeps the recent log) and options panel, with the ads
/// simulator's options on it. Built when first resolved: the program asks for them after the pause panel, so they
/// lie above it.
/// </summary>
internal sealed class DevToolsInstaller : Installer
{
    private readonly RecentLogSink? m_recentLog;

    public DevToolsInstaller(RecentLogSink? recentLog)
    {
        m_recentLog = recentLog;
    }

    public override void InstallBindings(DiContainer container)
    {
        if (m_recentLog is { } recent)
        {
            container.BindInstance(recent);
            container.Bind<DebugOverlay>().FromMethod(c =>
                DebugOverlay.Create(c.Resolve<Engine>(), recent, c.Resolve<PhysicsWorld>(), c.Resolve<RenderWorld>())).AsSingle();
        }

        container.Bind<DebugOptionsPanel>().FromMethod(c =>
        {
            var options = c.Resolve<DebugOptions>();
            c.Resolve<ZarvoAdsSimulatorDebug>().AddTo(options);
            return DebugOptionsPanel.Create(c.Resolve<Engine>(), options);
        }).AsSingle();
    }
}
#endif
