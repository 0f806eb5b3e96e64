using R3;
using Zarvo.Platform.Scenes;

namespace Zarvo.Core.UI.Animation;

/// <summary>
/// Base of the result widgets: one animator entry, shown with data and hidden again. <see cref="IsShowed"/> turns
/// false when the hide starts, not when its animation ends.
/// </summary>
public class UiAnimatedWidget : Component
{
    private readonly ReactiveProperty<bool> m_isShowed = new(false);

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
    }

    public virtual void HideWidget(bool immediate)
    {
        UiPanelAnimator.PlayHide(immediate);
        BaseData = null;
        m_isShowed.Value = false;
    }

    protected override void OnDestroy() => m_isShowed.Dispose();
}
