using Zarvo.Platform;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Rendering;

namespace Zarvo.Core.UI.Commands;

/// <summary>
/// Shows one panel in place of another: the new panel's template loads first, then the old panel starts hiding
/// while the new one shows, so both animate at the same time. Completes with the show's result.
/// </summary>
public sealed class ChangePanelCommand : PanelCommand
{
    private readonly UIPanel m_hidingPanel;
    private readonly string m_showingPanelId;
    private readonly Camera? m_uiCamera;
    private readonly UIPanelData? m_data;
    private readonly DiContainer m_container;
    private readonly bool m_instant;
    private readonly ShowPanelCommand.Factory m_showFactory;
    private readonly HidePanelCommand.Factory m_hideFactory;
    private ShowPanelCommand? m_show;

    public ChangePanelCommand(UIPanel hidingPanel, string showingPanelId, Camera? uiCamera, UIPanelData? data, DiContainer container, bool instant, ShowPanelCommand.Factory showFactory, HidePanelCommand.Factory hideFactory, Engine engine)
        : base(hidingPanel.PanelId, engine)
    {
        m_showFactory = showFactory;
        m_hideFactory = hideFactory;
        m_hidingPanel = hidingPanel;
        m_showingPanelId = showingPanelId;
        m_uiCamera = uiCamera;
        m_data = data;
        m_container = container;
        m_instant = instant;
    }

    public string ShowingPanelId => m_showingPanelId;

    /// <summary>The panel the change brought on screen, once its show succeeded.</summary>
    public UIPanel? ShownPanel { get; private set; }

    /// <summary>Whether the old panel was asked to hide (it is, once the new template has loaded).</summary>
    public bool HideStarted { get; private set; }

    public override void Cancel()
    {
        m_show?.Cancel();
        base.Cancel();
    }

    protected override void Start()
    {
        var show = m_showFactory.Create(m_showingPanelId, m_uiCamera, m_data, m_container, m_instant);
        m_show = show;
        show.PanelLoadedEvent += () =>
        {
            HideStarted = true;
            m_hideFactory.Create(m_hidingPanel, m_instant).Execute();
        };
        show.Completed += (_, result) =>
        {
            ShownPanel = result ? show.Panel : null;
            Complete(result);
        };
        show.Execute();
    }

    public sealed class Factory : PlaceholderFactory<UIPanel, string, Camera?, UIPanelData?, DiContainer, bool, ChangePanelCommand>;
}
