/*
 * Passes the stored data to UpdatePanel and completes in the same call, with success unless the
 * panel is gone.
 */
using Zarvo.Platform;
using Zarvo.Platform.Injection;

namespace Zarvo.Core.UI.Commands;

/// <summary>Hands new data to a panel on the next frame.</summary>
public sealed class UpdatePanelCommand : PanelCommand
{
    private readonly UIPanelData? m_data;

    public UpdatePanelCommand(UIPanel panel, UIPanelData? data, Engine engine)
        : base(panel.PanelId, engine)
    {
        Panel = panel;
        m_data = data;
    }

    protected override void Start()
    {
        // The panel may have been destroyed in the frame between Execute and this step.
        if (Panel!.IsDestroyed)
        {
            Complete(false);
            return;
        }

        Panel.UpdatePanel(m_data);
        Complete(true);
    }

    public sealed class Factory : PlaceholderFactory<UIPanel, UIPanelData?, UpdatePanelCommand>;
}
