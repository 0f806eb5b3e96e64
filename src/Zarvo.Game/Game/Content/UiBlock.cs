using System.Numerics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Game.Content;

/// <summary>
/// Builds one rectangle of a hand-made screen: where it sits (anchors, pivot, offset, size), then what it shows
/// (a flat image or a text). Nothing it makes takes input, as the duel's screens are read, not pressed.
/// </summary>
internal sealed class UiBlock
{
    public static readonly Vector2 TopCenter = new(0.5f, 1f);
    public static readonly Vector2 MiddleLeft = new(0f, 0.5f);

    private UiBlock(RectTransform rect)
    {
        Rect = rect;
    }

    public RectTransform Rect { get; }

    public SceneObject Object => Rect.SceneObject;

    /// <summary>A new rectangle under <paramref name="parent"/>, centred on it until placed.</summary>
    public static UiBlock Under(SceneObject parent, string name) => new(RectTransform.CreateChild(parent, name));

    public UiBlock Child(string name) => Under(Object, name);

    /// <summary>Anchored to one point of the parent (the pivot there too, unless given).</summary>
    public UiBlock AnchoredAt(Vector2 anchor, Vector2? pivot = null) => Anchored(anchor, anchor, pivot ?? anchor);

    /// <summary>A band across the parent's width at a height fraction (the pivot at its centre, unless given).</summary>
    public UiBlock Across(float height, Vector2? pivot = null) => Anchored(new Vector2(0f, height), new Vector2(1f, height), pivot ?? new Vector2(0.5f, height));

    /// <summary>Offset from the anchors and size (or, for a band, width less the parent's).</summary>
    public UiBlock Placed(Vector2 offset, Vector2 size)
    {
        Rect.AnchoredPosition = offset;
        Rect.SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent.</summary>
    public UiBlock Filling()
    {
        Rect.Stretch();
        return this;
    }

    public Image Image(Color color)
    {
        var image = Object.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    public TextLabel Text(string text, float fontSize, Color color)
    {
        var label = Object.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }

    private UiBlock Anchored(Vector2 min, Vector2 max, Vector2 pivot)
    {
        Rect.AnchorMin = min;
        Rect.AnchorMax = max;
        Rect.Pivot = pivot;
        return this;
    }
}
