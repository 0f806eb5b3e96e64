namespace Zarvo.Core.UI;

/// <summary>Base of every piece of data handed to a panel or a widget; a panel may also be given null.</summary>
public class UIPanelData
{
}
