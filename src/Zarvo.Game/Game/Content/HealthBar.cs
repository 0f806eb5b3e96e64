using System.Numerics;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Game.Content;

/// <summary>
/// The opponent's health bar across the top of the screen. The fill turns about its left end, so scaling
/// it horizontally empties the bar toward that end. A badge at its right end shows the hit points as numbers.
/// </summary>
internal static class HealthBar
{
    public static readonly Vector2 Size = new(760, 44);

    /// <summary>Builds the bar's canvas under <paramref name="parent"/> and returns the fill to scale.</summary>
    public static Image Build(SceneObject parent)
    {
        var hud = DuelHud.MakeCanvas(parent.CreateChild("Hud"), DuelHud.BarsOrder);

        // Centred at the top in every window, as the player's is at the bottom: the two read as a pair.
        var frame = UiBlock.Under(hud, "OpponentBar").AnchoredAt(UiBlock.TopCenter).Placed(DuelHud.OpponentBarOffset, Size + new Vector2(12, 12));
        var fill = Dress(frame, Color.FromHex("#E0453A"));
        LocalizedText.Attach(frame.Child("Caption").Filling().Text("OPPONENT", 30f, Color.White), "duel_opponent");
        Numbers(frame);

        // Built at run time rather than from a template: its caption gets the current language here.
        parent.Engine.ObjectInjector()?.InjectTree(hud);
        return fill;
    }

    /// <summary>Rounds a bar's frame and gives it its fill, inset by the frame's edge, from the left end.</summary>
    public static Image Dress(UiBlock frame, Color color)
    {
        frame.Image(Frame).CornerRadius = (Size.Y + 12) / 2f;
        var fill = frame.Child("Fill").AnchoredAt(UiBlock.MiddleLeft).Placed(new Vector2(6, 0), Size).Image(color);
        fill.CornerRadius = Size.Y / 2f;
        return fill;
    }

    /// <summary>The hit points' badge at the bar's right end: a dark pill standing a little over the bar, with the numbers on it.</summary>
    public static HealthNumbers Numbers(UiBlock frame)
    {
        var badge = frame.Child("Hp").AnchoredAt(new Vector2(1f, 0.5f)).Placed(new Vector2(8, 0), BadgeSize);
        badge.Image(Badge).CornerRadius = BadgeSize.Y / 2f;
        var text = badge.Child("Text").Filling().Text(string.Empty, 40f, BadgeText);
        var numbers = frame.Object.AddComponent<HealthNumbers>();
        numbers.Label = text;
        return numbers;
    }

    public static readonly Vector2 BadgeSize = new(150, 68);

    private static readonly Color Frame = Color.FromHex("#2A2320CC");
    private static readonly Color Badge = Color.FromHex("#1E1A18");
    private static readonly Color BadgeText = Color.FromHex("#FFF4C2");
}
