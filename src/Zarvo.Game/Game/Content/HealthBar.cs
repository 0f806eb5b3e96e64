using System.Numerics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Game.Content;

/// <summary>
/// The opponent's health bar across the top of the screen. The fill turns about its left end, so scaling
/// it horizontally empties the bar toward that end.
/// </summary>
internal static class HealthBar
{
    public static readonly Vector2 Size = new(760, 44);

    /// <summary>Builds the bar's canvas under <paramref name="parent"/> and returns the fill to scale.</summary>
    public static Image Build(SceneObject parent)
    {
        var hud = DuelHud.MakeCanvas(parent.CreateChild("Hud"), 10);

        var frame = RectTransform.CreateChild(hud, "OpponentBar");
        frame.AnchorMin = frame.AnchorMax = new Vector2(0.5f, 1f);
        frame.Pivot = new Vector2(0.5f, 1f);
        frame.AnchoredPosition = new Vector2(0, -150);
        frame.SizeDelta = Size + new Vector2(12, 12);
        var back = frame.SceneObject.AddComponent<Image>();
        back.Color = Color.FromHex("#2A2320CC");
        back.RaycastTarget = false;

        var fillRect = RectTransform.CreateChild(frame.SceneObject, "Fill");
        fillRect.AnchorMin = new Vector2(0f, 0.5f);
        fillRect.AnchorMax = new Vector2(0f, 0.5f);
        fillRect.Pivot = new Vector2(0f, 0.5f);
        fillRect.AnchoredPosition = new Vector2(6, 0);
        fillRect.SizeDelta = Size;
        var fill = fillRect.SceneObject.AddComponent<Image>();
        fill.Color = Color.FromHex("#E0453A");
        fill.RaycastTarget = false;

        var caption = RectTransform.CreateChild(frame.SceneObject, "Caption");
        caption.Stretch();
        var text = caption.SceneObject.AddComponent<TextLabel>();
        text.Text = "OPPONENT";
        text.FontSize = 30f;
        text.Color = Color.White;
        text.RaycastTarget = false;
        return fill;
    }
}
