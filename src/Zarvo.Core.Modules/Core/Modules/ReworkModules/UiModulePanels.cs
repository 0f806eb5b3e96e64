using Zarvo.Core.UI;
using Zarvo.Core.UI.Loading;
using Zarvo.Platform.Injection;

namespace Zarvo.Core.Modules.ReworkModules;

/// <summary>Module panels and the loading overlay through the UI manager and its loading awaiter.</summary>
public sealed class UiModulePanels : IModulePanels
{
    private readonly UIManager m_uiManager;
    private readonly UILoadingAwaiter m_uiLoadingAwaiter;

    public UiModulePanels(UIManager uiManager, UILoadingAwaiter uiLoadingAwaiter)
    {
        m_uiManager = uiManager;
        m_uiLoadingAwaiter = uiLoadingAwaiter;
    }

    public event Action? LoadingVisualShow
    {
        add => m_uiLoadingAwaiter.LoadingVisualShow += value;
        remove => m_uiLoadingAwaiter.LoadingVisualShow -= value;
    }

    public void LoadPanel(string panelId, Action<bool> loaded) => m_uiManager.LoadPanel(panelId, loaded);

    public void ShowPanel(string panelId, UIPanelData? data, DiContainer? injectContainer, Action? showed) =>
        m_uiManager.ShowPanel(panelId, data, injectContainer, showed);

    public void HidePanel(string panelId) => m_uiManager.HidePanel(panelId);

    public void ShowLoading() => m_uiManager.ShowPanel(UIPanels.LoadingPanel);

    public void WaitLoading(Action callback) => m_uiLoadingAwaiter.Wait(callback);

    public void HideLoading() => m_uiManager.HidePanel(UIPanels.LoadingPanel);
}
