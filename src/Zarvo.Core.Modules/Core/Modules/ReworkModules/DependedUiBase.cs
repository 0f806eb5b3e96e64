/*
 * Passes the load, show and hide steps on to the UI manager for the panel named by StartPanelRef.
 * Loading and showing end in OnUILoaded and OnUIShowed, which subclasses override to react.
 * Without a start panel, loading reports success at once and show and hide do nothing.
 */
using Zarvo.Platform.Assets;
using Zarvo.Platform.Injection;

namespace Zarvo.Core.Modules.ReworkModules;

/// <summary>A UI that follows the module or view it depends on and drives one start panel.</summary>
public abstract class DependedUiBase : BaseModule
{
    [Inject]
    private readonly IModulePanels? m_uiManager = null;

    /// <summary>The start panel's id; empty for a UI without one.</summary>
    public string? StartPanelRef { get; set; }

    public override Type BaseClass => typeof(DependedUiBase);

    public IModulePanels UiManager => m_uiManager ?? throw new InvalidOperationException($"{TypeName} has no UI manager injected.");

    /// <summary>
    /// Evaluated anew at each step, so StartPanelRef must stay unchanged between show and hide for
    /// the same panel to be hidden.
    /// </summary>
    private bool HasStartPanel => AssetCatalogue.IsGuid(StartPanelRef);

    protected virtual void OnUILoaded(bool result)
    {
    }

    protected virtual void OnUIShowed()
    {
    }

    protected virtual UI.UIPanelData? CreatePanelData() => new();

    protected override void OnLoadAssets()
    {
        if (!HasStartPanel)
        {
            OnUILoaded(true);
            return;
        }

        UiManager.LoadPanel(StartPanelRef!, OnUILoaded);
    }

    protected override void OnShow()
    {
        if (HasStartPanel)
        {
            // Container is null until InstallBindings has run.
            UiManager.ShowPanel(StartPanelRef!, CreatePanelData(), Container, OnUIShowed);
        }
    }

    protected override void OnHide()
    {
        if (HasStartPanel)
        {
            UiManager.HidePanel(StartPanelRef!);
        }
    }
}
