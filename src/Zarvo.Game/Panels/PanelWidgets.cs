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

    /// <summary>
    /// A raised button with rounded corners: a shadow under a coloured face with white text and, when
    /// <paramref name="icon"/> names one of <see cref="PanelIcons"/>, that icon before the text. It lightens under the
    /// pointer; held, it darkens and sinks toward its shadow.
    /// </summary>
    public static (Button Button, TextLabel Label) Button(SceneObject parent, string name, string text, Color face, Vector2 anchor, Vector2 size, Vector2 offset = default, string? term = null, string? icon = null)
    {
        var rect = At(parent, name, anchor, size, offset);
        var radius = PanelStyle.CornerRadius(size.Y);
        var shadow = At(rect.SceneObject, "Shadow", new Vector2(0.5f, 0.5f), size, new Vector2(0, -PanelStyle.ButtonDepth));
        Paint(shadow, PanelStyle.ButtonShadow).CornerRadius = radius;
        var faceRect = Fill(rect.SceneObject, "Face");
        var faceImage = Paint(faceRect, face, catchesPointer: true);
        faceImage.CornerRadius = radius;
        TextLabel label;
        if (icon != null)
        {
            // The icon and the text centred together: the label's box leaves the icon's room at the left, and the
            // placer puts the icon just before the text as the text changes.
            var side = MathF.Min(size.Y * 0.5f, PanelStyle.ButtonIconSize);
            var iconRect = At(faceRect.SceneObject, "Icon", new Vector2(0.5f, 0.5f), new Vector2(side, side));
            Paint(iconRect, PanelStyle.ButtonText).Sprite = icon;
            var textRect = RectTransform.CreateChild(faceRect.SceneObject, "TextArea").Stretch();
            var placer = faceRect.SceneObject.AddComponent<ButtonIconPlacer>();
            textRect.OffsetMin = new Vector2(side + placer.Gap, 0);
            label = Label(textRect.SceneObject, "Text", text, PanelStyle.ButtonTextSize, PanelStyle.ButtonText);
            placer.Icon = iconRect;
            placer.Label = label;
        }
        else
        {
            label = Label(faceRect.SceneObject, "Text", text, PanelStyle.ButtonTextSize, PanelStyle.ButtonText);
        }

        if (term != null)
        {
            Game.Content.LocalizedText.Attach(label, term);
        }

        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        button.HoverTint = PanelStyle.HoverTint;
        button.PressedTint = PanelStyle.PressedTint;
        button.PressedOffset = new Vector2(0, -PanelStyle.ButtonPressDepth);
        return (button, label);
    }

    /// <summary>The icon image of a button made with one, to tint it with a dark label; null for a button without.</summary>
    public static Image? IconOf(Button button) =>
        button.SceneObject.Transform.Find("Face")?.Find("Icon")?.SceneObject.GetComponent<Image>();

    /// <summary>A light card with rounded corners and a dark edge, and a sand header band carrying <paramref name="title"/> (the term <paramref name="titleTerm"/> where localized).</summary>
    public static RectTransform Card(SceneObject parent, string title, Vector2 size, string? titleTerm = null)
    {
        var card = At(parent, "Card", new Vector2(0.5f, 0.5f), size);
        Paint(card, PanelStyle.CardEdge, catchesPointer: true).CornerRadius = PanelStyle.CardRadius;
        var face = Fill(card.SceneObject, "Face", 3f);
        Paint(face, PanelStyle.Card).CornerRadius = PanelStyle.CardRadius - 3f;

        // Inset from the face's edges, so its own round corners sit inside the face's.
        var header = RectTransform.CreateChild(face.SceneObject, "Header");
        header.AnchorMin = new Vector2(0f, 1f);
        header.AnchorMax = new Vector2(1f, 1f);
        header.Pivot = new Vector2(0.5f, 1f);
        header.SizeDelta = new Vector2(-2 * PanelStyle.HeaderInset, 56);
        header.AnchoredPosition = new Vector2(0, -PanelStyle.HeaderInset);
        Paint(header, PanelStyle.Header).CornerRadius = PanelStyle.CardRadius - 6f;
        var label = Label(header.SceneObject, "Title", title, PanelStyle.TitleSize, PanelStyle.Ink);
        if (titleTerm != null)
        {
            Game.Content.LocalizedText.Attach(label, titleTerm);
        }

        return card;
    }
}
