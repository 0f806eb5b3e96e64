using Zarvo.Platform.Injection;

namespace Zarvo.Core.Modules.ReworkModules;

/// <summary>What module UIs and module operations ask of the UI manager: their start panels and the loading overlay.</summary>
public interface IModulePanels
{
    void LoadPanel(string panelId, Action<bool> loaded);

    void ShowPanel(string panelId, UI.UIPanelData? data, DiContainer? injectContainer, Action? showed);

    void HidePanel(string panelId);

    /// <summary>
    /// Asks for a panel to show and hands back its (already started) command; <paramref name="whenLoaded"/> is set
    /// when that command is a show whose panel has not loaded yet: it calls back once the panel has loaded.
    /// </summary>
    Commands.ICommand ShowPanelCommand(string panelId, UI.UIPanelData? data, DiContainer? injectContainer, Action? showAction, bool showInstance, out Action<Action>? whenLoaded);

    /// <summary>Shows the loading overlay without waiting for it.</summary>
    void ShowLoading();

    /// <summary>Calls back at once when no overlay is up or it may be hidden, else as soon as it may.</summary>
    void WaitLoading(Action callback);

    void HideLoading();

    /// <summary>Raised when the overlay's visual has come up and covers the screen.</summary>
    event Action? LoadingVisualShow;
}
