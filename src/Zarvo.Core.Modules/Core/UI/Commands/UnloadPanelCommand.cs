using Zarvo.Platform;
using Zarvo.Platform.Injection;

namespace Zarvo.Core.UI.Commands;

/// <summary>Deinitialises and destroys a panel in one frame, and its layer when it was the layer's last panel.</summary>
public sealed class UnloadPanelCommand : PanelCommand
{
    private readonly UIManager m_manager;

    public UnloadPanelCommand(UIPanel panel, UIManager manager, Engine engine)
        : base(panel.PanelId, engine)
    {
        m_manager = manager;
        Panel = panel;
    }

    protected override void Start()
    {
        var panel = Panel!;
        if (panel.IsDestroyed)
        {
            // Gone with its scene already: nothing is left to unload.
            Complete(true);
            return;
        }

        panel.DeInitialize();
        var layer = m_manager.GetOrCreateLayer(panel.GetPanelOrder());
        layer.RemovePanel(panel);
        Engine.Destroy(panel.SceneObject);
        m_manager.TryDestroyLayer(layer);
        Complete(true);
    }

    public sealed class Factory : PlaceholderFactory<UIPanel, UnloadPanelCommand>;
}
