namespace Zarvo.Platform.UI;

/// <summary>A component told when the pointer comes over it (its own graphics or its children's) and leaves again.</summary>
public interface IPointerHoverHandler
{
    void OnPointerEnter();

    void OnPointerExit();
}
