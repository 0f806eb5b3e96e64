using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Panels;

/// <summary>One row of the shop's shelf: a button with the entry's colour, its name and its price or state.</summary>
public sealed class ShopRow
{
    public SceneObject? Root { get; set; }

    public Button? Button { get; set; }

    public Image? Face { get; set; }

    public Image? Swatch { get; set; }

    public TextLabel? Name { get; set; }

    public TextLabel? State { get; set; }
}
