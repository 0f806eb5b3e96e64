namespace Zarvo.Core.UI;

/// <summary>Kinds of panel request; there is no 0.</summary>
public enum OperationType
{
    ShowPanel = 1,
    HidePanel = 2,
    UpdatePanel = 3,
    ChangePanel = 4,
    LoadPanel = 5,
}
