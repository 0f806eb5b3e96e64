/*
 * Passes panel requests to the UI manager and overlay waits to the loading awaiter, keeping no
 * state of its own. The overlay is an ordinary panel, shown and hidden by its id. ShowPanelCommand
 * also tells its caller whether the panel has yet to load.
 */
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
        // Handlers attach directly to the awaiter's event, so unsubscribing needs an equal
        // delegate.
        add => m_uiLoadingAwaiter.LoadingVisualShow += value;
        remove => m_uiLoadingAwaiter.LoadingVisualShow -= value;
    }

    public void LoadPanel(string panelId, Action<bool> loaded) => m_uiManager.LoadPanel(panelId, loaded);

    public void ShowPanel(string panelId, UIPanelData? data, DiContainer? injectContainer, Action? showed) =>
        m_uiManager.ShowPanel(panelId, data, injectContainer, showed);

    public void HidePanel(string panelId) => m_uiManager.HidePanel(panelId);

    public Commands.ICommand ShowPanelCommand(string panelId, UIPanelData? data, DiContainer? injectContainer, Action? showAction, bool showInstance, out Action<Action>? whenLoaded)
    {
        var command = m_uiManager.ShowPanel(panelId, data, injectContainer, showAction, showInstance);
        // Null tells the caller there is no load to wait for: the panel is already loaded, or the
        // command is of another kind.
        whenLoaded = null;
        if (command is UI.Commands.ShowPanelCommand show && !show.PanelLoaded)
        {
            // Runs the callback at once if the panel has loaded by then, otherwise when
            // PanelLoadedEvent is raised.
            whenLoaded = callback =>
            {
                // It may have loaded between the request and the operation's start.
                if (show.PanelLoaded)
                {
                    callback();
                    return;
                }

                void OnLoaded()
                {
                    // Detaching first makes each registered callback run once, even if the event
                    // is raised again.
                    show.PanelLoadedEvent -= OnLoaded;
                    callback();
                }

                show.PanelLoadedEvent += OnLoaded;
            };
        }

        return command;
    }

    public void ShowLoading() => m_uiManager.ShowPanel(UIPanels.LoadingPanel);

    public void WaitLoading(Action callback) => m_uiLoadingAwaiter.Wait(callback);

    public void HideLoading() => m_uiManager.HidePanel(UIPanels.LoadingPanel);
}
