using System.Numerics;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Panels;

/// <summary>
/// Keeps a button's icon just before its text, the two centred together on the face whatever the language makes
/// the text. It measures again only when the text or the font size changes, so a button at rest costs a compare.
/// </summary>
internal sealed class ButtonIconPlacer : Component
{
    private string? m_placedText;
    private float m_placedSize;

    public RectTransform? Icon { get; set; }

    public TextLabel? Label { get; set; }

    /// <summary>Units between the icon and the text.</summary>
    public float Gap { get; set; } = 10f;

    protected override void LateUpdate()
    {
        if (Icon == null || Label == null || (ReferenceEquals(Label.Text, m_placedText) && Label.FontSize == m_placedSize))
        {
            return;
        }

        m_placedText = Label.Text;
        m_placedSize = Label.FontSize;
        Place();
    }

    /// <summary>The label's box is the face less the icon's room at its left; the icon sits before the text in it.</summary>
    internal void Place()
    {
        var box = Label!.RectTransform.Size;
        var text = MathF.Min(Label.PreferredSize.X, box.X);
        var side = Icon!.SizeDelta.X;

        // The label's box is centred between the icon's room and the face's right edge: its centre is the
        // face's centre moved right by half that room, and the icon goes just left of the text within it.
        var room = side + Gap;
        Icon.AnchoredPosition = new Vector2((room / 2f) - (text / 2f) - Gap - (side / 2f), 0f);
    }
}
