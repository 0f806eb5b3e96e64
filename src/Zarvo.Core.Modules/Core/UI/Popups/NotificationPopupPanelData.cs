namespace Zarvo.Core.UI.Popups;

/// <summary>A message that closes itself after <see cref="LifeTime"/> seconds of game time.</summary>
public class NotificationPopupPanelData : UIPanelData
{
    public string Message { get; set; } = string.Empty;

    public float LifeTime { get; set; } = 1f;
}
