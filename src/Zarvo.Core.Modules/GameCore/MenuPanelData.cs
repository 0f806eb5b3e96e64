using Zarvo.Core.UI;

namespace Zarvo.GameCore;

/// <summary>The menu panel's data: nothing beyond the panel's own show.</summary>
public sealed class MenuPanelData : UIPanelData
{
}
