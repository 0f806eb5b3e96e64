using System.Numerics;
using Zarvo.GameCore;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Panels;

/// <summary>The main menu's panel: the game's name, the coming level, the player's coins and a big play button over the arena.</summary>
internal static class MenuPanelTemplate
{
    public const string PlayText = "PLAY";
    public const string PlayTerm = "menu_play";

    /// <summary>Centre of the play button on the 540 × 960 reference, from the panel's centre.</summary>
    public static readonly Vector2 PlayOffset = new(0, -200);

    public const string SettingsText = "SETTINGS";
    public const string SettingsTerm = "menu_settings";

    /// <summary>Centre of the settings button on the 540 × 960 reference, from the panel's centre.</summary>
    public static readonly Vector2 SettingsOffset = new(0, -310);

    /// <summary>The title's centre from the panel's top, and the level plate's from its centre, on the reference.</summary>
    public static readonly Vector2 TitleOffset = new(0, -70);
    public static readonly Vector2 BandOffset = new(0, -10);

    public const string CoinsText = "COINS";
    public const string CoinsTerm = "menu_coins";

    public const string CrystalsText = "CRYSTALS";
    public const string CrystalsTerm = "menu_crystals";

    public const string ShopText = "SHOP";
    public const string ShopTerm = "menu_shop";

    public const string MapText = "MAP";
    public const string MapTerm = "menu_map";

    /// <summary>Centres of the shop and map buttons on the 540 × 960 reference, either side of the settings button.</summary>
    public static readonly Vector2 ShopOffset = new(-200, -310);

    public static readonly Vector2 MapOffset = new(200, -310);

    public static ObjectTemplate Template { get; } = new("MenuPanel", Build, typeof(MenuPanel));

    private static void Build(SceneObject root)
    {
        RectTransform.Of(root).Stretch();
        var panel = root.AddComponent<MenuPanel>();
        panel.LayerOrder = PanelLayers.Screens;
        // The title in the sky at the top, over nothing: the opponent stands at about a third of the height in every
        // window shape, and the panel keeps the reference's top at the window's top.
        // A dark copy a few units lower makes it read on a bright sky; the title itself is that copy's child, drawn on it.
        var title = PanelWidgets.At(root, "Title", new Vector2(0.5f, 1f), new Vector2(500, 80), TitleOffset);
        var shadow = PanelWidgets.Label(title.SceneObject, "Shadow", "ZARVO DUEL", 56f, Color.FromHex("#2A263099"));
        shadow.RectTransform.AnchoredPosition = new Vector2(0, -4);
        Game.Content.LocalizedText.Attach(shadow, "game_title");
        var titleLabel = PanelWidgets.Label(shadow.SceneObject, "Text", "ZARVO DUEL", 56f, Color.FromHex("#FFF4C2"));
        titleLabel.RectTransform.AnchoredPosition = new Vector2(0, 4);
        Game.Content.LocalizedText.Attach(titleLabel, "game_title");

        // The level and coins on a plate on the floor between the two fighters, clear of the play button under it.
        var band = PanelWidgets.At(root, "Band", new Vector2(0.5f, 0.5f), new Vector2(440, 180), BandOffset);
        PanelWidgets.Paint(band, Color.FromHex("#1E1A18A0")).CornerRadius = PanelStyle.CardRadius;
        var level = PanelWidgets.At(band.SceneObject, "Level", new Vector2(0.5f, 0.5f), new Vector2(380, 56), new Vector2(0, 50));
        panel.LevelLabel = PanelWidgets.Label(level.SceneObject, "Text", "LEVEL 1", 40f, Color.White);
        var counters = root.AddComponent<MenuCounters>();
        panel.CoinsLabel = counters.CoinsLabel = Count(band, "Coins", CoinsText, CoinsTerm, Color.FromHex("#F2B134"), -8);
        counters.CrystalsLabel = Count(band, "Crystals", CrystalsText, CrystalsTerm, Color.FromHex("#7FD3F0"), -56);
        Game.Content.LocalizedText.Bind(level.SceneObject, "menu_level", format => panel.LevelTextFormat = format);
        var (button, label) = PanelWidgets.Button(root, "Play", PlayText, PanelStyle.Confirm, new Vector2(0.5f, 0.5f), new Vector2(280, 96), PlayOffset, icon: PanelIcons.Play);
        Game.Content.LocalizedText.Attach(label, PlayTerm);
        label.FontSize = 36f;
        panel.PlayButton = button;
        button.SceneObject.AddComponent<Core.Modules.Meta.Audio.ButtonClickSound>().SoundName = Game.Content.GameAudio.Click;

        // Settings under the play button: sound, music and language.
        var (settings, settingsLabel) = PanelWidgets.Button(root, "Settings", SettingsText, PanelStyle.Header, new Vector2(0.5f, 0.5f), new Vector2(260, 64), SettingsOffset, icon: PanelIcons.Gear);
        Game.Content.LocalizedText.Attach(settingsLabel, SettingsTerm);
        settingsLabel.Color = PanelStyle.Ink;
        PanelWidgets.IconOf(settings)!.Color = PanelStyle.Ink;
        settings.SceneObject.AddComponent<OpenPanelOnClick>().PanelId = GamePanels.SettingsPanel;
        settings.SceneObject.AddComponent<Core.Modules.Meta.Audio.ButtonClickSound>().SoundName = Game.Content.GameAudio.Click;

        // Either side of the settings: the shop and the level map, each opened by its panel id.
        Opener(root, "Shop", ShopText, ShopTerm, ShopOffset, Core.UI.UIPanels.ShopPanel, PanelIcons.Cart);
        Opener(root, "Map", MapText, MapTerm, MapOffset, Core.UI.UIPanels.LevelMapPanel, PanelIcons.MapPin);

        // The day's gift waits for the menu to be up.
        root.AddComponent<DailyGiftOnMenu>();
    }

    /// <summary>A count in the band: the caption ends and the count begins at the middle, however long either is.</summary>
    private static TextLabel Count(RectTransform band, string name, string text, string term, Color captionColor, float y)
    {
        var row = PanelWidgets.At(band.SceneObject, name, new Vector2(0.5f, 0.5f), new Vector2(420, 48), new Vector2(0, y));
        var caption = PanelWidgets.At(row.SceneObject, "Caption", new Vector2(0.5f, 0.5f), new Vector2(205, 48), new Vector2(-108, 0));
        var captionLabel = PanelWidgets.Label(caption.SceneObject, "Text", text, 32f, captionColor);
        captionLabel.Alignment = TextAnchor.MiddleRight;
        Game.Content.LocalizedText.Attach(captionLabel, term);
        var value = PanelWidgets.At(row.SceneObject, "Value", new Vector2(0.5f, 0.5f), new Vector2(205, 48), new Vector2(108, 0));
        var label = PanelWidgets.Label(value.SceneObject, "Text", "0", 32f, Color.White);
        label.Alignment = TextAnchor.MiddleLeft;
        return label;
    }

    private static void Opener(SceneObject root, string name, string text, string term, Vector2 offset, string panelId, string icon)
    {
        var (button, label) = PanelWidgets.Button(root, name, text, PanelStyle.Header, new Vector2(0.5f, 0.5f), new Vector2(120, 64), offset, term, icon);
        label.Color = PanelStyle.Ink;
        label.FontSize = 22f;
        PanelWidgets.IconOf(button)!.Color = PanelStyle.Ink;
        button.SceneObject.AddComponent<OpenPanelOnClick>().PanelId = panelId;
        button.SceneObject.AddComponent<Core.Modules.Meta.Audio.ButtonClickSound>().SoundName = Game.Content.GameAudio.Click;
    }
}
