using Zarvo.Core.UI;
using Zarvo.Platform.Injection;

namespace Zarvo.Core.Modules.ReworkModules;

/// <summary>A UI that follows the module or view it depends on and drives one start panel.</summary>
public abstract class DependedUiBase : BaseModule
{
    [Inject]
    private readonly IModulePanels? m_uiManager = null;

    /// <summary>The start panel; empty (or absent) for a UI without one.</summary>
    public PanelAssetRef? StartPanelRef { get; set; }

    public override Type BaseClass => typeof(DependedUiBase);

    public IModulePanels UiManager => m_uiManager ?? throw new InvalidOperationException($"{TypeName} has no UI manager injected.");

    private string? StartPanelId => StartPanelRef?.PanelId;

    protected virtual void OnUILoaded(bool result)
    {
    }

    protected virtual void OnUIShowed()
    {
    }

    protected virtual UI.UIPanelData? CreatePanelData() => new();

    protected override void OnLoadAssets()
    {
        if (StartPanelId is not { } id)
        {
            OnUILoaded(true);
            return;
        }

        UiManager.LoadPanel(id, OnUILoaded);
    }

    protected override void OnShow()
    {
        if (StartPanelId is { } id)
        {
            UiManager.ShowPanel(id, CreatePanelData(), Container, OnUIShowed);
        }
    }

    protected override void OnHide()
    {
        if (StartPanelId is { } id)
        {
            UiManager.HidePanel(id);
        }
    }
}
