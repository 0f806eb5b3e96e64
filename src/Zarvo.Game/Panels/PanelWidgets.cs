using System.Numerics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Panels;

/// <summary>Builds the rectangles, cards, labels and buttons the panel templates are made of.</summary>
internal static class PanelWidgets
{
    /// <summary>A child element anchored at one point of its parent (shares 0..1), with a size and an offset.</summary>
    public static RectTransform At(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var rect = RectTransform.CreateChild(parent, name);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset;
        return rect;
    }

    /// <summary>A child element covering its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(SceneObject parent, string name, float inset = 0f)
    {
        var rect = RectTransform.CreateChild(parent, name).Stretch();
        rect.SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return rect;
    }

    public static Image Paint(RectTransform rect, Color color, bool catchesPointer = false)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = catchesPointer;
        return image;
    }

    public static TextLabel Label(SceneObject parent, string name, string text, float size, Color color, float inset = 0f)
    {
        var label = Fill(parent, name, inset).SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }

    /// <summary>A raised button: a shadow under a coloured face with white text; it lightens under the pointer and darkens when held.</summary>
    public static (Button Button, TextLabel Label) Button(SceneObject parent, string name, string text, Color face, Vector2 anchor, Vector2 size, Vector2 offset = default, string? term = null)
    {
        var rect = At(parent, name, anchor, size, offset);
        var shadow = At(rect.SceneObject, "Shadow", new Vector2(0.5f, 0.5f), size, new Vector2(0, -5));
        Paint(shadow, PanelStyle.ButtonShadow);
        var faceRect = Fill(rect.SceneObject, "Face");
        var faceImage = Paint(faceRect, face, catchesPointer: true);
        var label = Label(faceRect.SceneObject, "Text", text, PanelStyle.ButtonTextSize, PanelStyle.ButtonText);
        if (term != null)
        {
            Game.Content.LocalizedText.Attach(label, term);
        }

        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        button.HoverTint = PanelStyle.HoverTint;
        button.PressedTint = PanelStyle.PressedTint;
        return (button, label);
    }

    /// <summary>A light card with a dark edge and a sand header band carrying <paramref name="title"/> (the term <paramref name="titleTerm"/> where localized).</summary>
    public static RectTransform Card(SceneObject parent, string title, Vector2 size, string? titleTerm = null)
    {
        var card = At(parent, "Card", new Vector2(0.5f, 0.5f), size);
        Paint(card, PanelStyle.CardEdge, catchesPointer: true);
        var face = Fill(card.SceneObject, "Face", 3f);
        Paint(face, PanelStyle.Card);
        var header = RectTransform.CreateChild(face.SceneObject, "Header");
        header.AnchorMin = new Vector2(0f, 1f);
        header.AnchorMax = new Vector2(1f, 1f);
        header.Pivot = new Vector2(0.5f, 1f);
        header.SizeDelta = new Vector2(0, 56);
        Paint(header, PanelStyle.Header);
        var label = Label(header.SceneObject, "Title", title, PanelStyle.TitleSize, PanelStyle.Ink);
        if (titleTerm != null)
        {
            Game.Content.LocalizedText.Attach(label, titleTerm);
        }

        return card;
    }
}
