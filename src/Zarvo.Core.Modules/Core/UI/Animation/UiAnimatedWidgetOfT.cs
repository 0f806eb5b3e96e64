namespace Zarvo.Core.UI.Animation;

/// <summary>A widget that needs data of type <typeparamref name="T"/>; other non-null data is a programming error.</summary>
public class UiAnimatedWidget<T> : UiAnimatedWidget
    where T : UIPanelData
{
    public override Type? RequiredPanelDataType => typeof(T);

    protected T? Data { get; private set; }

    public override void ShowWidget(UIPanelData? widgetData, bool immediate)
    {
        base.ShowWidget(widgetData, immediate);
        Data = UiPanel<T>.Cast(widgetData);
    }

    public override void HideWidget(bool immediate)
    {
        base.HideWidget(immediate);
        Data = null;
    }
}
