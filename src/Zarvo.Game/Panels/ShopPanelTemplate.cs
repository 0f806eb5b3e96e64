using System.Numerics;
using Zarvo.Core.Modules.Meta.Audio;
using Zarvo.Core.UI.Animation;
using Zarvo.Game.Shop;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Panels;

/// <summary>
/// The shop's card in the upper two thirds of the screen, so the menu's fighter stays in view under it: the
/// balances, the three shelves' tabs, the rows of one shelf, a line for a failed save, then the action and back buttons.
/// </summary>
internal static class ShopPanelTemplate
{
    public static readonly Vector2 CardSize = new(500, 640);

    /// <summary>The card's centre above the screen's, on the 540 × 960 reference.</summary>
    public static readonly Vector2 CardOffset = new(0, 140);

    public const float RowSpacing = 78f;
    public const float FirstRowY = -230f;

    public static ObjectTemplate Template { get; } = new("ShopPanel", Build, typeof(ShopPanel));

    private static readonly string[] TabNames = ["SKINS", "STONES", "ARENAS"];

    private static void Build(SceneObject root)
    {
        RectTransform.Of(root).Stretch();
        var panel = root.AddComponent<ShopPanel>();
        panel.LayerOrder = PanelLayers.Popups;

        // The backdrop takes every tap, so the menu's buttons under the shop stay out of reach; it is light enough
        // for the fighter below the card to show what it is trying on.
        var backdrop = PanelWidgets.Fill(root, "Backdrop");
        PanelWidgets.Paint(backdrop, PanelStyle.Backdrop.WithAlpha(0.45f), catchesPointer: true);
        var card = PanelWidgets.Card(root, "SHOP", CardSize, ShopPanel.TitleTerm);
        card.AnchoredPosition = CardOffset;

        var coins = PanelWidgets.At(card.SceneObject, "Coins", new Vector2(0.5f, 1f), new Vector2(230, 40), new Vector2(-120, -90));
        panel.CoinsLabel = PanelWidgets.Label(coins.SceneObject, "Text", "COINS: 0", 24f, Color.FromHex("#B07A10"));
        var crystals = PanelWidgets.At(card.SceneObject, "Crystals", new Vector2(0.5f, 1f), new Vector2(230, 40), new Vector2(120, -90));
        panel.CrystalsLabel = PanelWidgets.Label(crystals.SceneObject, "Text", "CRYSTALS: 0", 24f, Color.FromHex("#3A6EA8"));

        for (var i = 0; i < ShopCatalogue.Kinds.Count; i++)
        {
            var (tab, label) = PanelWidgets.Button(card.SceneObject, "Tab" + TabNames[i], TabNames[i], PanelStyle.Header, new Vector2(0.5f, 1f), new Vector2(148, 52), new Vector2((i - 1) * 156, -150), ShopPanel.TabTerms[i]);
            label.Color = PanelStyle.Ink;
            tab.SceneObject.AddComponent<ButtonClickSound>().SoundName = nameof(AudioClips.SfxBtn);
            panel.TabButtons[i] = tab;
            panel.TabFaces[i] = (Image)tab.TargetGraphic!;
        }

        for (var i = 0; i < ShopPanel.RowCount; i++)
        {
            panel.Rows[i] = Row(card, i);
        }

        var status = PanelWidgets.At(card.SceneObject, "Status", new Vector2(0.5f, 1f), new Vector2(460, 34), new Vector2(0, FirstRowY - (ShopPanel.RowCount * RowSpacing) + 12));
        panel.StatusLabel = PanelWidgets.Label(status.SceneObject, "Text", string.Empty, 20f, PanelStyle.Decline);

        var (action, actionLabel) = PanelWidgets.Button(card.SceneObject, "Action", "BUY", PanelStyle.Confirm, new Vector2(0.5f, 0f), new Vector2(280, PanelStyle.ButtonHeight), new Vector2(-80, 52));
        action.SceneObject.AddComponent<ButtonClickSound>().SoundName = nameof(AudioClips.SfxBtn);
        panel.ActionButton = action;
        panel.ActionLabel = actionLabel;
        panel.ActionFace = (Image)action.TargetGraphic!;
        var (close, _) = PanelWidgets.Button(card.SceneObject, "Back", "BACK", PanelStyle.Decline, new Vector2(0.5f, 0f), new Vector2(150, PanelStyle.ButtonHeight), new Vector2(150, 52), ShopPanel.BackTerm);
        close.SceneObject.AddComponent<ButtonClickSound>().SoundName = nameof(AudioClips.SfxBtn);
        panel.CloseButton = close;

        panel.Animators.Add(PanelAnimations.Animate(backdrop.SceneObject, PanelMotion.Fade));
        panel.Animators.Add(PanelAnimations.Animate(card.SceneObject, PanelMotion.Pop));
    }

    // A light button across the card: the entry's colour on the left, its name, its price or state on the right.
    private static ShopRow Row(RectTransform card, int index)
    {
        var (button, name) = PanelWidgets.Button(card.SceneObject, "Item" + index, string.Empty, PanelStyle.Card, new Vector2(0.5f, 1f), new Vector2(460, 64), new Vector2(0, FirstRowY - (index * RowSpacing)));
        button.SceneObject.AddComponent<ButtonClickSound>().SoundName = nameof(AudioClips.SfxBtn);
        var face = (Image)button.TargetGraphic!;
        var swatch = PanelWidgets.At(face.SceneObject, "Swatch", new Vector2(0f, 0.5f), new Vector2(44, 44), new Vector2(34, 0));
        var swatchImage = PanelWidgets.Paint(swatch, Color.White);
        name.Color = PanelStyle.Ink;
        name.Alignment = TextAnchor.MiddleLeft;
        var nameRect = RectTransform.Of(name.SceneObject);
        nameRect.OffsetMin = new Vector2(70, 0);
        nameRect.OffsetMax = new Vector2(-180, 0);
        var stateRect = PanelWidgets.At(face.SceneObject, "State", new Vector2(1f, 0.5f), new Vector2(170, 44), new Vector2(-95, 0));
        var state = PanelWidgets.Label(stateRect.SceneObject, "Text", string.Empty, 20f, PanelStyle.Ink);
        state.Alignment = TextAnchor.MiddleRight;
        return new ShopRow { Root = button.SceneObject, Button = button, Face = face, Swatch = swatchImage, Name = name, State = state };
    }
}
