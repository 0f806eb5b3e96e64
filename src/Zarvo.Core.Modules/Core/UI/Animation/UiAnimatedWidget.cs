using R3;
using Zarvo.Platform.Scenes;

namespace Zarvo.Core.UI.Animation;

/// <summary>
/// Base of the result widgets: one animator entry, shown with data and hidden again. <see cref="IsShowed"/> turns
/// false when the hide starts, not when its animation ends. An entry that may sleep is switched off once it has
/// reached its state, so a widget at rest costs nothing per frame.
/// </summary>
public class UiAnimatedWidget : Component
{
    private readonly ReactiveProperty<bool> m_isShowed = new(false);
    private bool m_settling;

    /// <summary>The widget's animator entry (authored); an entry without a state machine plays nothing.</summary>
    public UIPanelAnimator UiPanelAnimator { get; set; } = new(null);

    public ReadOnlyReactiveProperty<bool> IsShowed => m_isShowed;

    /// <summary>The type of data the widget needs, or null when it needs none.</summary>
    public virtual Type? RequiredPanelDataType => null;

    protected UIPanelData? BaseData { get; private set; }

    public virtual void ShowWidget(UIPanelData? widgetData, bool immediate)
    {
        m_isShowed.Value = true;
        BaseData = widgetData;
        UiPanelAnimator.PlayShow(immediate);
        m_settling = UiPanelAnimator.SleepAtRest;
    }

    public virtual void HideWidget(bool immediate)
    {
        UiPanelAnimator.PlayHide(immediate);
        m_settling = UiPanelAnimator.SleepAtRest;
        BaseData = null;
        m_isShowed.Value = false;
    }

    protected override void LateUpdate()
    {
        if (!m_settling)
        {
            return;
        }

        var shown = m_isShowed.Value;
        if (!UiPanelAnimator.HasStateMachine || (shown ? UiPanelAnimator.IsShow() : UiPanelAnimator.IsHide()))
        {
            m_settling = false;
            UiPanelAnimator.Rest(shown);
        }
    }

    protected override void OnDestroy() => m_isShowed.Dispose();
}
