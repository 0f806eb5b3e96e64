/*
 * Supplies ConfirmPopupPanel with its content; the defaults give a blank message and an actionless
 * button keeping its authored label.
 */
namespace Zarvo.Core.UI.Popups;

/// <summary>A message with one button.</summary>
public class ConfirmPopupPanelData : UIPanelData
{
    public string Message { get; set; } = string.Empty;

    public UiMessageBoardButton Button { get; set; } = new(UiMessageBoardButtonType.None, null);
}
