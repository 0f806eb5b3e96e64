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

    public const string CoinsText = "COINS";
    public const string CoinsTerm = "menu_coins";

    public const string CrystalsText = "CRYSTALS";
    public const string CrystalsTerm = "menu_crystals";

    public const string ShopText = "SHOP";
    public const string ShopTerm = "menu_shop";

    public const string MapText = "MAP";
    public const string MapTerm = "menu_map";

    /// <summary>Centres of the shop and map buttons on the 540 × 960 reference, either side of the settings button.</summary>
    public static readonly Vector2 ShopOffset = new(-190, -310);

    public static readonly Vector2 MapOffset = new(190, -310);

    public static ObjectTemplate Template { get; } = new("MenuPanel", Build, typeof(MenuPanel));

    private static void Build(SceneObject root)
    {
        RectTransform.Of(root).Stretch();
        var panel = root.AddComponent<MenuPanel>();
        panel.LayerOrder = PanelLayers.Screens;
        // Clear of the play button under it: a button half on the band reads as part of it.
        var band = PanelWidgets.At(root, "Band", new Vector2(0.5f, 0.5f), new Vector2(540, 380), new Vector2(0, 60));
        PanelWidgets.Paint(band, Color.FromHex("#1E1A18A0"));
        var title = PanelWidgets.At(band.SceneObject, "Title", new Vector2(0.5f, 1f), new Vector2(500, 80), new Vector2(0, -70));
        Game.Content.LocalizedText.Attach(PanelWidgets.Label(title.SceneObject, "Text", "ZARVO DUEL", 52f, Color.FromHex("#FFF4C2")), "game_title");
        var level = PanelWidgets.At(band.SceneObject, "Level", new Vector2(0.5f, 0.5f), new Vector2(400, 60), new Vector2(0, 10));
        panel.LevelLabel = PanelWidgets.Label(level.SceneObject, "Text", "LEVEL 1", 40f, Color.White);
        var counters = root.AddComponent<MenuCounters>();
        panel.CoinsLabel = counters.CoinsLabel = Count(band, "Coins", CoinsText, CoinsTerm, Color.FromHex("#F2B134"), -60);
        counters.CrystalsLabel = Count(band, "Crystals", CrystalsText, CrystalsTerm, Color.FromHex("#7FD3F0"), -112);
        Game.Content.LocalizedText.Bind(level.SceneObject, "menu_level", format => panel.LevelTextFormat = format);
        var (button, label) = PanelWidgets.Button(root, "Play", PlayText, PanelStyle.Confirm, new Vector2(0.5f, 0.5f), new Vector2(280, 96), PlayOffset);
        Game.Content.LocalizedText.Attach(label, PlayTerm);
        panel.PlayButton = button;
        button.SceneObject.AddComponent<Core.Modules.Meta.Audio.ButtonClickSound>().SoundName = Game.Content.GameAudio.Click;

        // Settings under the play button: sound, music and language.
        var (settings, settingsLabel) = PanelWidgets.Button(root, "Settings", SettingsText, PanelStyle.Header, new Vector2(0.5f, 0.5f), new Vector2(220, 64), SettingsOffset);
        Game.Content.LocalizedText.Attach(settingsLabel, SettingsTerm);
        settingsLabel.Color = PanelStyle.Ink;
        settings.SceneObject.AddComponent<OpenPanelOnClick>().PanelId = GamePanels.SettingsPanel;
        settings.SceneObject.AddComponent<Core.Modules.Meta.Audio.ButtonClickSound>().SoundName = Game.Content.GameAudio.Click;

        // Either side of the settings: the shop and the level map, each opened by its panel id.
        Opener(root, "Shop", ShopText, ShopTerm, ShopOffset, Core.UI.UIPanels.ShopPanel);
        Opener(root, "Map", MapText, MapTerm, MapOffset, Core.UI.UIPanels.LevelMapPanel);

        // The day's gift waits for the menu to be up.
        root.AddComponent<DailyGiftOnMenu>();
    }

    /// <summary>A count in the band: the caption ends and the count begins at the middle, however long either is.</summary>
    private static TextLabel Count(RectTransform band, string name, string text, string term, Color captionColor, float y)
    {
        var row = PanelWidgets.At(band.SceneObject, name, new Vector2(0.5f, 0.5f), new Vector2(480, 48), new Vector2(0, y));
        var caption = PanelWidgets.At(row.SceneObject, "Caption", new Vector2(0.5f, 0.5f), new Vector2(230, 48), new Vector2(-125, 0));
        var captionLabel = PanelWidgets.Label(caption.SceneObject, "Text", text, 32f, captionColor);
        captionLabel.Alignment = TextAnchor.MiddleRight;
        Game.Content.LocalizedText.Attach(captionLabel, term);
        var value = PanelWidgets.At(row.SceneObject, "Value", new Vector2(0.5f, 0.5f), new Vector2(230, 48), new Vector2(125, 0));
        var label = PanelWidgets.Label(value.SceneObject, "Text", "0", 32f, Color.White);
        label.Alignment = TextAnchor.MiddleLeft;
        return label;
    }

    private static void Opener(SceneObject root, string name, string text, string term, Vector2 offset, string panelId)
    {
        var (button, label) = PanelWidgets.Button(root, name, text, PanelStyle.Header, new Vector2(0.5f, 0.5f), new Vector2(140, 64), offset, term);
        label.Color = PanelStyle.Ink;
        button.SceneObject.AddComponent<OpenPanelOnClick>().PanelId = panelId;
        button.SceneObject.AddComponent<Core.Modules.Meta.Audio.ButtonClickSound>().SoundName = Game.Content.GameAudio.Click;
    }
}
