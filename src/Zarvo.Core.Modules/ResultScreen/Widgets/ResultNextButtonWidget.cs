using Zarvo.Core.UI;
using Zarvo.Core.UI.Animation;
using Zarvo.Platform.Injection;
using Zarvo.Platform.UI;

namespace Zarvo.ResultScreen.Widgets;

/// <summary>The next button: hides the result panel, which moves the result screen on. One press per show counts.</summary>
public class ResultNextButtonWidget : UiAnimatedWidget
{
    private readonly Action m_onClick;

    public ResultNextButtonWidget()
    {
        m_onClick = OnNextButtonClicked;
    }

    public Button? NextButton { get; set; }

    [Inject(Optional = true)]
    public UIManager? UIManager { get; set; }

    public override void ShowWidget(UIPanelData? widgetData, bool immediate)
    {
        base.ShowWidget(widgetData, immediate);
        if (NextButton != null)
        {
            // Removed first, so a widget shown again never stacks its handler.
            NextButton.OnClick.RemoveListener(m_onClick);
            NextButton.OnClick.AddListener(m_onClick);
        }
    }

    public override void HideWidget(bool immediate)
    {
        NextButton?.OnClick.RemoveListener(m_onClick);
        base.HideWidget(immediate);
    }

    protected virtual void OnNextButtonClicked()
    {
        NextButton?.OnClick.RemoveListener(m_onClick);
        if (UIManager != null && UIManager.IsShow(UIPanels.ResultPanel))
        {
            UIManager.HidePanel(UIPanels.ResultPanel);
        }
    }
}
