namespace Zarvo.Core.UI.Commands;

/// <summary>A hide command was just executed and has not started yet: a listener may still cancel it.</summary>
public sealed class StartHidePanelSignal
{
    public StartHidePanelSignal(string panelId, HidePanelCommand command)
    {
        PanelId = panelId;
        Command = command;
    }

    public string PanelId { get; }

    public HidePanelCommand Command { get; }
}
