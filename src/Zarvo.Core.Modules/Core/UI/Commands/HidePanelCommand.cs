using System.Collections;
using Zarvo.Platform;
using Zarvo.Platform.Injection;

namespace Zarvo.Core.UI.Commands;

/// <summary>
/// Hides a panel, then unloads it: once the panel reports <see cref="UIPanel.PanelState.Hide"/>, an unload
/// command runs (one frame later) and this command completes with its result.
/// </summary>
public sealed class HidePanelCommand : PanelCommand
{
    private readonly bool m_instant;
    private readonly UnloadPanelCommand.Factory m_unloadFactory;

    public HidePanelCommand(UIPanel panel, bool instant, UnloadPanelCommand.Factory unloadFactory, Engine engine)
        : base(panel.PanelId, engine)
    {
        m_unloadFactory = unloadFactory;
        Panel = panel;
        m_instant = instant;
    }

    /// <summary>
    /// Before its start frame the hide never runs. Once started it cannot be stopped, so it keeps its real result:
    /// reporting failure here would leave the manager listing a panel the unload then destroys.
    /// </summary>
    public override void Cancel()
    {
        if (Started)
        {
            Engine.Log.Warning($"The hide of panel {PanelId} has started and cannot be cancelled.");
            return;
        }

        base.Cancel();
    }

    protected override void Start()
    {
        if (Panel!.IsDestroyed)
        {
            Complete(false);
            return;
        }

        Engine.Routines.Start(Check());
        Panel.HidePanel(m_instant);
    }

    private IEnumerator Check()
    {
        while (Panel!.State != UIPanel.PanelState.Hide && !Panel.IsDestroyed)
        {
            yield return null;
        }

        var unload = m_unloadFactory.Create(Panel);
        unload.Completed += (_, result) => Complete(result);
        unload.Execute();
    }

    public sealed class Factory : PlaceholderFactory<UIPanel, bool, HidePanelCommand>;
}
