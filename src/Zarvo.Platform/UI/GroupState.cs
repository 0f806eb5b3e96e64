namespace Zarvo.Platform.UI;

/// <summary>The combined effect of the canvas groups over an element.</summary>
public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static GroupState Open => new(1f, true, true);

    /// <summary>Whether elements under this state can be hit by the pointer at all.</summary>
    public bool TakesInput => BlocksRaycasts && Alpha > 0f;

    public GroupState Combine(CanvasGroup g) =>
        new(Alpha * g.Alpha, Interactable && g.Interactable, BlocksRaycasts && g.BlocksRaycasts);
}
