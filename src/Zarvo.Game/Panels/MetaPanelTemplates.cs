/*
 * Builds the menu's three cards as scene object trees, each behind a template that holds its
 * builder. A builder calls Card first, which stretches the root, adds the panel component and lays
 * the backdrop and the card, and then fills that card with widgets. What the panel has to reach
 * later is handed over through its properties and lists. The builders attach no tap handlers and
 * read no progress; buttons get only their click sound here. Card contents are placed by offsets
 * from the card's centre, with y growing upwards.
 */
using System.Numerics;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Panels;

/// <summary>The menu's own cards: the level map, the daily gift and the chest that opens from it.</summary>
internal static class MetaPanelTemplates
{
    public const string PlayText = "PLAY";
    /// <summary>
    /// At three to a row, 12 levels fill four rows, the top one at y 220. The card's height is
    /// fixed, so there is little room for more: a fifth row at y 355 would reach 403 of the 410
    /// units above the centre.
    /// </summary>
    public const int MapLevels = 12;

    /// <summary>Columns of the map's path; its rows wind back and forth from the first level at the bottom left.</summary>
    public const int MapColumns = 3;

    /// <summary>The gift's take and the chest's button, where the menu's play is: one place to tap through each.</summary>
    public static readonly Vector2 TakeOffset = MenuPanelTemplate.PlayOffset;

    /// <summary>Centres of the map's back and play buttons on the 540 × 960 reference, from the panel's centre.</summary>
    public static readonly Vector2 MapBackOffset = new(-120, -330);

    /// <summary>
    /// Buttons 200 wide at ±120 leave a gap of 40 between them. Their tops, at -294, stay below the
    /// lowest row of levels, which ends at -233.
    /// </summary>
    public static readonly Vector2 MapPlayOffset = new(120, -330);

    /// <summary>
    /// Bounded by the path's dots. On the 135-unit step between rows a dot's centre is 0.42 × 135 =
    /// 56.7 from the level's, and its near edge 50.7, just outside half of 96; from about 101 the
    /// node would touch it.
    /// </summary>
    private const float NodeSize = 96f;

    public static ObjectTemplate LevelMap { get; } = new("LevelMapPanel", BuildMap, typeof(LevelMapPanel));

    public static ObjectTemplate Gifts { get; } = new("GiftsPanel", BuildGifts, typeof(GiftsPanel));

    public static ObjectTemplate Lootbox { get; } = new("LootboxPanel", BuildLootbox, typeof(LootboxPanel));

    /// <summary>Where level <paramref name="index"/>'s place is on the card, from its centre.</summary>
    public static Vector2 NodeOffset(int index)
    {
        // Integer division counts rows from the bottom. The index is not checked here, so the
        // caller must keep it within 0 to MapLevels - 1.
        var row = index / MapColumns;
        var column = index % MapColumns;
        if (row % 2 == 1)
        {
            // Odd rows run right to left, which puts the start of a row straight above the end of
            // the one before: index 2 is at (150, -185), and index 3, turned from column 0 to
            // column 2, is at (150, -50). Neighbouring levels are thus one straight step apart, as
            // the path's dots need.
            column = MapColumns - 1 - column;
        }

        return new Vector2(-150 + (150 * column), -185 + (135 * row));
    }

    private static void BuildMap(SceneObject root)
    {
        var panel = Card<LevelMapPanel>(root, "LEVEL MAP", LevelMapPanel.TitleTerm, new Vector2(500, 820), out var card);
        for (var i = 0; i < MapLevels; i++)
        {
            // Dots are made along with the level they lead to, so the first level has none and i -
            // 1 stays in range.
            if (i > 0)
            {
                // The path: two dots on the way from each level to the next, clear of both.
                var from = NodeOffset(i - 1);
                var to = NodeOffset(i);
                foreach (var share in new[] { 0.42f, 0.58f })
                {
                    // The name joins the level's index and the share as a percentage: the dots
                    // leading to index 1 are Path1_42 and Path1_58.
                    var dot = PanelWidgets.At(card.SceneObject, $"Path{i}_{share * 100:0}", new Vector2(0.5f, 0.5f), new Vector2(12, 12), Vector2.Lerp(from, to, share));
                    PanelWidgets.Paint(dot, PanelStyle.CardEdge.WithAlpha(0.45f)).CornerRadius = 6f;
                }
            }

            // Added in index order, so Nodes[i] stands for level i + 1.
            panel.Nodes.Add(Node(card, i));
        }

        var (back, _) = PanelWidgets.Button(card.SceneObject, "Back", "BACK", PanelStyle.Decline, new Vector2(0.5f, 0.5f), new Vector2(200, 72), MapBackOffset, LevelMapPanel.BackTerm);
        var (play, _) = PanelWidgets.Button(card.SceneObject, "Play", PlayText, PanelStyle.Confirm, new Vector2(0.5f, 0.5f), new Vector2(200, 72), MapPlayOffset, MenuPanelTemplate.PlayTerm);
        Click(back);
        Click(play);
        panel.BackButton = back;
        panel.PlayButton = play;
    }

    private static LevelMapNode Node(RectTransform card, int index)
    {
        // Object names and the printed number count from one, while the index counts from zero.
        var rect = PanelWidgets.At(card.SceneObject, "Level" + (index + 1), new Vector2(0.5f, 0.5f), new Vector2(NodeSize, NodeSize), NodeOffset(index));
        var node = rect.SceneObject.AddComponent<LevelMapNode>();
        node.Face = PanelWidgets.Paint(rect, LevelMapNode.LockedFace);
        node.Face.CornerRadius = 28f;
        // The number takes y -9 to 41 of the face and the stars row -39 to -13, so the two don't
        // meet.
        var number = PanelWidgets.At(rect.SceneObject, "Number", new Vector2(0.5f, 0.5f), new Vector2(NodeSize, 50), new Vector2(0, 16));
        node.Number = PanelWidgets.Label(number.SceneObject, "Text", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 34f, PanelStyle.Ink);
        var stars = PanelWidgets.At(rect.SceneObject, "Stars", new Vector2(0.5f, 0.5f), new Vector2(84, 26), new Vector2(0, -26));
        node.StarsRow = stars.SceneObject;
        for (var s = 0; s < 3; s++)
        {
            // Centres at -28, 0 and 28 leave 4 units between stars, and the three take 80 of the
            // row's 84. They join node.Stars from left to right.
            var star = PanelWidgets.At(stars.SceneObject, "Star" + (s + 1), new Vector2(0.5f, 0.5f), new Vector2(24, 24), new Vector2(-28 + (28 * s), 0));
            var image = PanelWidgets.Paint(star, Platform.Rendering.Color.White);
            image.Sprite = LevelMapNode.StarOff;
            node.Stars.Add(image);
        }

        // Lies on the same spot as the stars row and would overlap it. The node therefore gets
        // both as whole objects, which can be switched on and off separately.
        var next = PanelWidgets.At(rect.SceneObject, "Next", new Vector2(0.5f, 0.5f), new Vector2(88, 28), new Vector2(0, -26));
        Game.Content.LocalizedText.Attach(PanelWidgets.Label(next.SceneObject, "Text", "NEXT", 18f, PanelStyle.ToastText), LevelMapPanel.NextTerm);
        node.NextMark = next.SceneObject;
        return node;
    }

    private static void BuildGifts(SceneObject root)
    {
        var panel = Card<GiftsPanel>(root, "DAILY GIFT", GiftsPanel.TitleTerm, new Vector2(440, 600), out var card);
        var day = PanelWidgets.At(card.SceneObject, "Day", new Vector2(0.5f, 0.5f), new Vector2(380, 48), new Vector2(0, 190));
        panel.DayLabel = PanelWidgets.Label(day.SceneObject, "Text", "Day 1", PanelStyle.TitleSize, PanelStyle.Ink);
        var icon = PanelWidgets.At(card.SceneObject, "Icon", new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(0, 50));
        // No sprite is set here, unlike the chest's; the image is handed to the panel without one.
        panel.Icon = PanelWidgets.Paint(icon, Platform.Rendering.Color.White);
        var amount = PanelWidgets.At(card.SceneObject, "Amount", new Vector2(0.5f, 0.5f), new Vector2(300, 60), new Vector2(0, -70));
        panel.AmountLabel = PanelWidgets.Label(amount.SceneObject, "Text", "+0", 44f, PanelStyle.Ink);
        // The label that comes back with the button is dropped, as the panel is given only the
        // button itself.
        var (take, _) = PanelWidgets.Button(card.SceneObject, "Take", "TAKE", PanelStyle.Confirm, new Vector2(0.5f, 0.5f), new Vector2(280, 96), TakeOffset, GiftsPanel.TakeTerm);
        Click(take);
        panel.TakeButton = take;
    }

    private static void BuildLootbox(SceneObject root)
    {
        var panel = Card<LootboxPanel>(root, "CHEST", LootboxPanel.TitleTerm, new Vector2(440, 600), out var card);
        // Named as the result card's rays: a decoration that may lie under anything.
        var rays = PanelWidgets.At(card.SceneObject, "Rays", new Vector2(0.5f, 0.5f), new Vector2(320, 320), new Vector2(0, 80));
        PanelWidgets.Paint(rays, Platform.Rendering.Color.White.WithAlpha(0.8f)).Sprite = Results.ResultPanelTemplates.RaysImage;
        // Starts inactive; the panel gets the transform and with it the means to turn the rays on.
        rays.SceneObject.SetActive(false);
        panel.Rays = rays;
        // Shares the rays' centre; at 320 units against 180 they stick out 70 on each side.
        var chest = PanelWidgets.At(card.SceneObject, "Chest", new Vector2(0.5f, 0.5f), new Vector2(180, 180), new Vector2(0, 80));
        PanelWidgets.Paint(chest, Platform.Rendering.Color.White).Sprite = "Content/Rewards/Icons/chest.png";
        panel.Chest = chest;
        for (var i = 0; i < 10; i++)
        {
            // Named as the result screen's flying coins: decorations that may pass over anything.
            var coin = PanelWidgets.At(chest.SceneObject, "Coin", new Vector2(0.5f, 0.5f), new Vector2(36, 36));
            PanelWidgets.Paint(coin, Platform.Rendering.Color.White).Sprite = Results.ResultPanelTemplates.CoinImage;
            // Coins wait inactive as children of the chest, so they move and scale with it and
            // can't be seen while it is inactive.
            coin.SceneObject.SetActive(false);
            panel.Burst.Add(coin);
        }

        var amount = PanelWidgets.At(card.SceneObject, "Amount", new Vector2(0.5f, 0.5f), new Vector2(300, 60), new Vector2(0, -80));
        panel.AmountLabel = PanelWidgets.Label(amount.SceneObject, "Text", "+0", 44f, PanelStyle.Ink);
        var (ok, _) = PanelWidgets.Button(card.SceneObject, "Ok", "GREAT!", PanelStyle.Confirm, new Vector2(0.5f, 0.5f), new Vector2(280, 96), TakeOffset, LootboxPanel.OkTerm);
        Click(ok);
        panel.OkButton = ok;
    }

    /// <summary>A dimmed backdrop that takes every tap and a card that pops up over the menu.</summary>
    private static T Card<T>(SceneObject root, string title, string titleTerm, Vector2 size, out RectTransform card)
        where T : Core.UI.UIPanel, new()
    {
        RectTransform.Of(root).Stretch();
        var panel = root.AddComponent<T>();
        // Popups is 10: above the screens, results and coins, below notifications and the loading
        // cover.
        panel.LayerOrder = PanelLayers.Popups;
        var backdrop = PanelWidgets.Fill(root, "Backdrop");
        // The backdrop catches taps only when fully in: its motion target lets its group block
        // raycasts from a visibility of 0.999, so taps pass through it during the fade.
        PanelWidgets.Paint(backdrop, PanelStyle.Backdrop, catchesPointer: true);
        card = PanelWidgets.Card(root, title, size, titleTerm);
        // Backdrop and card have an animator each, since one fades and the other pops. Both must
        // be in the panel's list, and with no config given they start without a delay set here.
        panel.Animators.Add(PanelAnimations.Animate(backdrop.SceneObject, PanelMotion.Fade));
        panel.Animators.Add(PanelAnimations.Animate(card.SceneObject, PanelMotion.Pop));
        return panel;
    }

    /// <summary>
    /// Each call adds another sound component, so call it once per button.
    /// </summary>
    private static void Click(Button button) =>
        button.SceneObject.AddComponent<Core.Modules.Meta.Audio.ButtonClickSound>().SoundName = Game.Content.GameAudio.Click;
}
