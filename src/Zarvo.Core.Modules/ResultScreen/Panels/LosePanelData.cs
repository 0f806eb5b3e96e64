using Zarvo.Core.UI;

namespace Zarvo.ResultScreen.Panels;

public class LosePanelData : UIPanelData
{
    /// <summary>What follows a declined revive or the end of the countdown.</summary>
    public Action? EventReturnToMenu { get; set; }
}
