namespace Zarvo.Core.UI;

/// <summary>A panel with typed data. Data that is neither null nor a <typeparamref name="T"/> is a programming error.</summary>
public abstract class UiPanel<T> : UIPanel
    where T : UIPanelData
{
    protected T? Data { get; private set; }

    public override void Initialize(UIPanelData? data)
    {
        base.Initialize(data);
        Data = Cast(data);
    }

    public override void UpdatePanel(UIPanelData? data)
    {
        base.UpdatePanel(data);
        Data = Cast(data);
    }

    public override void DeInitialize()
    {
        Data = null;
        base.DeInitialize();
    }

    internal static T? Cast(UIPanelData? data) =>
        data == null ? null : data as T ?? throw new InvalidCastException($"{data.GetType().FullName} is not {typeof(T).FullName}.");
}
