using System.Numerics;
using Zarvo.Platform.Assets;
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
        var hud = DuelHud.MakeCanvas(parent.CreateChild("Hud"), DuelHud.BarsOrder);

        // Centred at the top in every window, as the player's is at the bottom: the two read as a pair.
        var frame = UiBlock.Under(hud, "OpponentBar").AnchoredAt(UiBlock.TopCenter).Placed(DuelHud.OpponentBarOffset, Size + new Vector2(12, 12));
        frame.Image(Color.FromHex("#2A2320CC"));
        var fill = frame.Child("Fill").AnchoredAt(UiBlock.MiddleLeft).Placed(new Vector2(6, 0), Size).Image(Color.FromHex("#E0453A"));
        LocalizedText.Attach(frame.Child("Caption").Filling().Text("OPPONENT", 30f, Color.White), "duel_opponent");

        // Built at run time rather than from a template: its caption gets the current language here.
        parent.Engine.ObjectInjector()?.InjectTree(hud);
        return fill;
    }
}
