namespace Zarvo.Platform.UI;

public enum ImageType
{
    Simple = 0,

    /// <summary>Only <see cref="Image.FillAmount"/> of the image is shown, by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}
