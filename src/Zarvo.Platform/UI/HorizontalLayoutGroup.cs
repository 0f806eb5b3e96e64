namespace Zarvo.Platform.UI;

/// <summary>Children left to right (right to left when reversed).</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => false;
}
