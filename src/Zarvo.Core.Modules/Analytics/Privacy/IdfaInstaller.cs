using Zarvo.Core.Waiting;
using Zarvo.Platform.Injection;

namespace Zarvo.Analytics.Privacy;

/// <summary>Installs the tracking-authorization step on iOS only; elsewhere there is no such request and nothing is bound.</summary>
public sealed class IdfaInstaller : Installer
{
    private readonly Func<bool> m_isIos;

    public IdfaInstaller(Func<bool>? isIos = null)
    {
        m_isIos = isIos ?? OperatingSystem.IsIOS;
    }

    public override void InstallBindings(DiContainer container)
    {
        if (!m_isIos())
        {
            return;
        }

        container.Bind<IdfaController>().AsSingle();
        container.Bind<IWaiter>().To<IdfaWaiter>().AsCached();
    }
}
