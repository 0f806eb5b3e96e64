namespace Zarvo.Core.UI.Commands;

/// <summary>A new show command for this panel id was just executed (not for updates, not for a show already in flight).</summary>
public sealed class StartShowPanelSignal
{
    public StartShowPanelSignal(string panelId)
    {
        PanelId = panelId;
    }

    public string PanelId { get; }
}
