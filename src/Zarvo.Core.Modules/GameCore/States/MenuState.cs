/*
 * Keeps the flow at the menu until completion is reported, which sets OnNext. With the menu
 * switched off, entering completes at once and no panel is shown or hidden. The UI manager is
 * optional: without it the state still waits, just with no panel.
 */
using Zarvo.Core.UI;
using Zarvo.Platform.Injection;

namespace Zarvo.GameCore.States;

/// <summary>Shows the menu panel (and, if configured, the coming level behind it) until the menu's start is pressed.</summary>
public class MenuState : BaseGameState
{
    [Inject(Optional = true)]
    private readonly UIManager? m_uiManager = null;

    public UIManager? UiManager => m_uiManager;

    protected override void OnEnter()
    {
        if (!GameConfig.ShowMenu)
        {
            OnStateComplete();
            return;
        }

        m_uiManager?.ShowPanel(UIPanels.MenuPanel, new MenuPanelData());
        if (GameConfig.ShowLevelOnMenu)
        {
            LevelLoader.Show(User.GetTargetLevelId(GameConfig));
        }
    }

    protected override void OnStateComplete() => FlowMachine.SetTrigger(GameCore.GameState.OnNext);

    protected override void OnExit()
    {
        // Mirrors the check in OnEnter, so a skipped menu does not hide a panel it never showed.
        if (GameConfig.ShowMenu)
        {
            m_uiManager?.HidePanel(UIPanels.MenuPanel);
        }
    }
}
