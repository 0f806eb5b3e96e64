namespace Zarvo.Platform.UI;

/// <summary>Children top to bottom (bottom to top when reversed).</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => true;
}
