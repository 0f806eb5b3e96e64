/*
 * Fills a two-button popup from its data and turns a click into one decision. Awake stores the
 * authored button texts and wires the clicks; Initialize writes message and labels; a click goes
 * to the base's Decide, which runs the action and hides the panel.
 */
using Zarvo.Platform.UI;

namespace Zarvo.Core.UI.Popups;

/// <summary>A message with a confirm and a decline button; either runs its action and closes the popup.</summary>
public class DialoguePopupPanel : UIMessageBoard<DialoguePopupPanelData>
{
    private string? m_confirmButtonDefaultName;
    private string? m_declineButtonDefaultName;

    public TextLabel? MessageLabel { get; set; }

    public TextLabel? ConfirmButtonNameLabel { get; set; }

    public TextLabel? DeclineButtonNameLabel { get; set; }

    public Button? ConfirmButton { get; set; }

    public Button? DeclineButton { get; set; }

    public override void Initialize(UIPanelData? data)
    {
        base.Initialize(data);
        // Must precede the label writes below, which overwrite the authored texts it captures.
        RememberDefaults();
        // Without data the message is empty and both buttons, being of type None, keep their
        // authored texts.
        var d = Data ?? new DialoguePopupPanelData();
        SetText(MessageLabel, d.Message);
        SetText(ConfirmButtonNameLabel, LabelOf(d.ConfirmButton, m_confirmButtonDefaultName!));
        SetText(DeclineButtonNameLabel, LabelOf(d.DeclineButton, m_declineButtonDefaultName!));
    }

    /// <summary>An update changes the message only; the labels keep what the show gave them.</summary>
    public override void UpdatePanel(UIPanelData? data)
    {
        base.UpdatePanel(data);
        SetText(MessageLabel, Data?.Message ?? string.Empty);
    }

    /// <summary>
    /// Read at click time, so data from a later update supplies the action even though the label
    /// stays; with null Data the click only closes.
    /// </summary>
    public void OnConfirmButtonClick() => Decide(Data?.ConfirmButton.Action);

    public void OnDeclineButtonClick() => Decide(Data?.DeclineButton.Action);

    protected override void Awake()
    {
        RememberDefaults();
        ConfirmButton?.OnClick.AddListener(OnConfirmButtonClick);
        DeclineButton?.OnClick.AddListener(OnDeclineButtonClick);
    }

    /// <summary>
    /// The first capture wins, so a repeated call cannot store an already replaced label as the
    /// default.
    /// </summary>
    private void RememberDefaults()
    {
        m_confirmButtonDefaultName ??= ConfirmButtonNameLabel?.Text ?? string.Empty;
        m_declineButtonDefaultName ??= DeclineButtonNameLabel?.Text ?? string.Empty;
    }
}
