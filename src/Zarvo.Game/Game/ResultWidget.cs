using System.Collections;
using Modules.Core.Modules.Scripts.Model.GameData;
using Zarvo.Core.UI;
using Zarvo.Core.UI.Animation;
using Zarvo.GameCore;
using Zarvo.Platform.Injection;
using Zarvo.Platform.UI;

namespace Zarvo.Game;

/// <summary>
/// The game's own widget on the result screen: "next" after a win, "restart" after a loss. A button acts once per
/// showing: the widget fades out at once and the step happens a frame later.
/// </summary>
public sealed class ResultWidget : UiAnimatedWidget
{
    private Button? m_nextButtonWin;
    private Button? m_nextButtonLose;
    private CanvasGroup? m_group;

    [Inject(Optional = true)]
    private readonly UIManager? m_uiManager = null;
    [Inject]
    private readonly ILevelResult m_levelResult = null!;
    [Inject]
    private readonly GameDataModel m_model = null!;

    /// <summary>What it fades.</summary>
    internal CanvasGroup? Group => m_group;

    /// <summary>Its two buttons ("next" after a win, "restart" after a loss) and the group it fades.</summary>
    internal void Configure(Button? nextButtonWin, Button? nextButtonLose, CanvasGroup? group)
    {
        m_nextButtonWin = nextButtonWin;
        m_nextButtonLose = nextButtonLose;
        m_group = group;
    }

    public override void ShowWidget(UIPanelData? widgetData, bool immediate)
    {
        base.ShowWidget(widgetData, immediate);
        if (m_group != null)
        {
            m_group.Alpha = 1f;
        }

        // Showing twice without hiding would otherwise attach the handlers twice and run the step
        // twice per click.
        RemoveHandlers();
        m_nextButtonWin?.SceneObject.SetActive(m_model.IsWin);
        m_nextButtonLose?.SceneObject.SetActive(!m_model.IsWin);
        m_nextButtonWin?.OnClick.AddListener(OnNext);
        m_nextButtonLose?.OnClick.AddListener(OnRestart);
    }

    public override void HideWidget(bool immediate)
    {
        base.HideWidget(immediate);
        RemoveHandlers();
    }

    private void RemoveHandlers()
    {
        m_nextButtonWin?.OnClick.RemoveListener(OnNext);
        m_nextButtonLose?.OnClick.RemoveListener(OnRestart);
    }

    private void OnNext()
    {
        Leave();
        StartRoutine(AfterAFrame(() =>
        {
            // Checked when the delayed step runs, not at the click, because the panel may have
            // been hidden in the frame between.
            if (m_uiManager != null && m_uiManager.IsShow(UIPanels.ResultPanel))
            {
                m_uiManager.HidePanel(UIPanels.ResultPanel);
            }
        }));
    }

    private void OnRestart()
    {
        Leave();
        StartRoutine(AfterAFrame(m_levelResult.OnLevelRestart));
    }

    private void Leave()
    {
        if (m_group != null)
        {
            m_group.Alpha = 0f;
        }

        // Transparency alone does not detach the handlers; removing them here makes a second click
        // in the waiting frame do nothing.
        RemoveHandlers();
    }

    private static IEnumerator AfterAFrame(Action action)
    {
        yield return null;
        action();
    }
}
