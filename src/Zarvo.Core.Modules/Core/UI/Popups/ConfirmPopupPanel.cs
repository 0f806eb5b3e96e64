using Zarvo.Platform.UI;

namespace Zarvo.Core.UI.Popups;

/// <summary>A message and one button; the button runs its action and closes the popup.</summary>
public class ConfirmPopupPanel : UIMessageBoard<ConfirmPopupPanelData>
{
    private string? m_buttonDefaultName;

    /// <summary>The message label (authored).</summary>
    public TextLabel? MessageLabel { get; set; }

    /// <summary>The button's label (authored); its text is the button's default name.</summary>
    public TextLabel? ButtonNameLabel { get; set; }

    /// <summary>The button (authored); its clicks reach <see cref="OnClick"/>.</summary>
    public Button? Button { get; set; }

    public override void Initialize(UIPanelData? data)
    {
        base.Initialize(data);
        Refresh();
    }

    public override void UpdatePanel(UIPanelData? data)
    {
        base.UpdatePanel(data);
        Refresh();
    }

    public void OnClick() => Decide(Data?.Button.Action);

    protected override void Awake()
    {
        RememberDefaults();
        Button?.OnClick.AddListener(OnClick);
    }

    private void RememberDefaults() => m_buttonDefaultName ??= ButtonNameLabel?.Text ?? string.Empty;

    private void Refresh()
    {
        RememberDefaults();
        var data = Data ?? new ConfirmPopupPanelData();
        SetText(MessageLabel, data.Message);
        SetText(ButtonNameLabel, LabelOf(data.Button, m_buttonDefaultName!));
    }
}
