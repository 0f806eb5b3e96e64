using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;

namespace Zarvo.Core.Modules.ReworkModules;

/// <summary>
/// Stands in where no UI manager is installed (tests, tools): panels cannot load, the overlay is never up.
/// A UI that asks for a panel is told it failed, with the reason logged.
/// </summary>
public sealed class NoModulePanels : IModulePanels
{
    private readonly ILog m_log;

    public NoModulePanels(ILog log)
    {
        m_log = log;
    }

    public event Action? LoadingVisualShow
    {
        add { }
        remove { }
    }

    public void LoadPanel(string panelId, Action<bool> loaded)
    {
        m_log.Error($"Panel {panelId} cannot load: no UI manager is installed.");
        loaded(false);
    }

    public void ShowPanel(string panelId, UI.UIPanelData? data, DiContainer? injectContainer, Action? showed) =>
        m_log.Error($"Panel {panelId} cannot show: no UI manager is installed.");

    public void HidePanel(string panelId)
    {
    }

    public Commands.ICommand ShowPanelCommand(string panelId, UI.UIPanelData? data, DiContainer? injectContainer, Action? showAction, bool showInstance, out Action<Action>? whenLoaded)
    {
        m_log.Error($"Panel {panelId} cannot show: no UI manager is installed.");
        whenLoaded = null;
        return new Commands.ActionCommand(done => done(false));
    }

    public void ShowLoading()
    {
    }

    public void WaitLoading(Action callback) => callback();

    public void HideLoading()
    {
    }
}
