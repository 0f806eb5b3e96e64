namespace Zarvo.Core.UI.Popups;

/// <summary>A message with a confirm and a decline button.</summary>
public class DialoguePopupPanelData : UIPanelData
{
    public string Message { get; set; } = string.Empty;

    public UiMessageBoardButton ConfirmButton { get; set; } = new(UiMessageBoardButtonType.None, null);

    public UiMessageBoardButton DeclineButton { get; set; } = new(UiMessageBoardButtonType.None, null);
}
