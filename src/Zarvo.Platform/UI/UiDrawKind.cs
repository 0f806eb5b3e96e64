namespace Zarvo.Platform.UI;

public enum UiDrawKind
{
    /// <summary>A filled rectangle in one colour (an image without a sprite).</summary>
    Rect = 0,
    Image,
    Text,
}
