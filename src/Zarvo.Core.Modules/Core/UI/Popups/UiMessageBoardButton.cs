namespace Zarvo.Core.UI.Popups;

/// <summary>One button of a message board: its label type and what it does (may be nothing).</summary>
public sealed class UiMessageBoardButton
{
    public UiMessageBoardButton(UiMessageBoardButtonType type, Action? action)
    {
        Type = type;
        Action = action;
    }

    public UiMessageBoardButtonType Type { get; }

    public Action? Action { get; }

    /// <summary>The text the button shows: the authored label for <see cref="UiMessageBoardButtonType.None"/>, else the type's name.</summary>
    public string LabelOr(string defaultName) => Type == UiMessageBoardButtonType.None ? defaultName : Type.ToString();
}
