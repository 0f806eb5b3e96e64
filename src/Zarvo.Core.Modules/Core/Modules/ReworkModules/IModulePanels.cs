using Zarvo.Platform.Injection;

namespace Zarvo.Core.Modules.ReworkModules;

/// <summary>What module UIs and module operations ask of the UI manager: their start panels and the loading overlay.</summary>
public interface IModulePanels
{
    void LoadPanel(string panelId, Action<bool> loaded);

    void ShowPanel(string panelId, UI.UIPanelData? data, DiContainer? injectContainer, Action? showed);

    void HidePanel(string panelId);

    /// <summary>Shows the loading overlay without waiting for it.</summary>
    void ShowLoading();

    /// <summary>Calls back at once when no overlay is up or it may be hidden, else as soon as it may.</summary>
    void WaitLoading(Action callback);

    void HideLoading();

    /// <summary>Raised when the overlay's visual has come up and covers the screen.</summary>
    event Action? LoadingVisualShow;
}
