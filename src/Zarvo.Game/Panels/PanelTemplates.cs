/*
 * Declares the UI manager, its layer, the popups and the loading cover as templates, and lists the
 * panel templates of the game by manifest name. The confirm and dialogue popups start from Popup,
 * which lays the backdrop and card, and put their text in with Message; the toast and the loading
 * cover build their own trees. Each builder hands its widgets to the panel component and registers
 * its animated elements in the panel's Animators. Static initialisers run from top to bottom, so
 * ByName, which copies the template references, has to stay below the templates declared here.
 */
using System.Numerics;
using Zarvo.Core.UI;
using Zarvo.Core.UI.Animation;
using Zarvo.Core.UI.Loading;
using Zarvo.Core.UI.Popups;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Panels;

/// <summary>
/// The game's panel templates, catalogued under their panel ids: the three popups and the loading overlay, plus
/// the UI manager and its layer. Everything is laid out on the 540 × 960 portrait reference and scaled to fit.
/// </summary>
internal static class PanelTemplates
{
    /// <summary>
    /// Layer is declared further down and still null while this property is initialised. The lambda
    /// reads it only when it runs, so the manager must not be built before this class has finished
    /// initialising.
    /// </summary>
    public static ObjectTemplate Manager { get; } = new("UI", root =>
    {
        var manager = root.AddComponent<UIManager>();
        manager.LayerTemplate = Layer;
        manager.PathProviderAssemblies.Add(typeof(GamePanels).Assembly);
    }, typeof(UIManager));

    public static ObjectTemplate Layer { get; } = new("PanelLayer", root =>
    {
        // Switched off before any component is added, so the canvas, scaler and layer are set up
        // on an inactive object. The builder doesn't switch it on again; that is left to whoever
        // uses the layer.
        root.SetActive(false);
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = PanelStyle.ReferenceResolution;
        scaler.ScreenMatchMode = CanvasScreenMatchMode.Shrink;
        root.AddComponent<PanelLayer>();
    }, typeof(PanelLayer));

    public static ObjectTemplate ConfirmPopup { get; } = new("ConfirmPopupPanel", root =>
    {
        var panel = Popup<ConfirmPopupPanel>(root, "Notice", "popup_notice", out var card);
        panel.MessageLabel = Message(card);
        // Anchored to the card's bottom edge: with its centre 56 up and a height of 64 the button
        // covers 24 to 88, which leaves 12 units to the message area that begins at 100.
        var (button, label) = PanelWidgets.Button(card.SceneObject, "Button", "Got it", PanelStyle.Confirm, new Vector2(0.5f, 0f), new Vector2(220, PanelStyle.ButtonHeight), new Vector2(0, 56), "popup_ok");
        panel.Button = button;
        // The label goes to the panel along with the button, so the caption can be changed for
        // each message.
        panel.ButtonNameLabel = label;
    }, typeof(ConfirmPopupPanel));

    public static ObjectTemplate DialoguePopup { get; } = new("DialoguePopupPanel", root =>
    {
        var panel = Popup<DialoguePopupPanel>(root, "Question", "popup_question", out var card);
        panel.MessageLabel = Message(card);
        var size = new Vector2(180, PanelStyle.ButtonHeight);
        // Two buttons of 180 at ±100 leave 20 units between them and 30 to each side of the
        // 440-wide card.
        var (decline, declineLabel) = PanelWidgets.Button(card.SceneObject, "Decline", "Not now", PanelStyle.Decline, new Vector2(0.5f, 0f), size, new Vector2(-100, 56), "popup_not_now");
        var (confirm, confirmLabel) = PanelWidgets.Button(card.SceneObject, "Confirm", "Yes", PanelStyle.Confirm, new Vector2(0.5f, 0f), size, new Vector2(100, 56), "popup_yes");
        panel.ConfirmButton = confirm;
        panel.ConfirmButtonNameLabel = confirmLabel;
        panel.DeclineButton = decline;
        panel.DeclineButtonNameLabel = declineLabel;
    }, typeof(DialoguePopupPanel));

    /// <summary>
    /// A dark toast across the lower middle, between the fighters and clear of the duel's HUD, that slides up into
    /// view; it takes no taps, so the fight goes on under it.
    /// </summary>
    public static ObjectTemplate NotificationPopup { get; } = new("NotificationPopupPanel", root =>
    {
        RectTransform.Of(root).Stretch();
        var panel = root.AddComponent<NotificationPopupPanel>();
        panel.LayerOrder = PanelLayers.Notifications;
        // Anchored at 38% of the height, about 365 units up on the 960 reference, with 40 units
        // free on either side of its 460.
        var toast = PanelWidgets.At(root, "Toast", new Vector2(0.5f, 0.38f), new Vector2(460, 92));
        PanelWidgets.Paint(toast, PanelStyle.Toast);
        // A strip along the toast's bottom edge: 5 high with its centre 2.5 up, it fills exactly
        // the lowest 5 units.
        var edge = PanelWidgets.At(toast.SceneObject, "Edge", new Vector2(0.5f, 0f), new Vector2(460, 5), new Vector2(0, 2.5f));
        PanelWidgets.Paint(edge, PanelStyle.Header);
        panel.MessageLabel = PanelWidgets.Label(toast.SceneObject, "Message", string.Empty, PanelStyle.MessageSize, PanelStyle.ToastText, 12f);
        // One config serves both ways, so the toast leaves where it came in. Sliding to the bottom
        // moves it half the parent's height: at 960, from 365 down 480 to -115, where its top, 46
        // higher, is still off the screen.
        var slide = new UIPanelAnimator.Config { VerticalAlign = MoveVerticalAlign.Bottom };
        panel.Animators.Add(PanelAnimations.Animate(toast.SceneObject, PanelMotion.Slide, slide, slide));
    }, typeof(NotificationPopupPanel));

    /// <summary>A full-screen cover with a turning ring of dots and a word; the overlay fades it in itself.</summary>
    public static ObjectTemplate Loading { get; } = new("LoadingPanel", root =>
    {
        RectTransform.Of(root).Stretch();
        var panel = root.AddComponent<LoadingPanel>();
        panel.LayerOrder = PanelLayers.Loading;
        // Holds the background, ring and word under one object, so a single fade at the end covers
        // them all.
        var content = PanelWidgets.Fill(root, "Content");
        // Catches the pointer so that taps don't reach what the cover hides.
        panel.BgImage = PanelWidgets.Paint(PanelWidgets.Fill(content.SceneObject, "Background"), PanelStyle.LoadingBack, catchesPointer: true);
        var spinner = PanelWidgets.At(content.SceneObject, "Spinner", new Vector2(0.5f, 0.5f), new Vector2(96, 96), new Vector2(0, 30));
        const int Dots = 8;
        for (var i = 0; i < Dots; i++)
        {
            // Eight dots 45° apart on a radius of 38; with their own 8 they reach 46, inside the
            // spinner's half size of 48.
            var angle = i * MathF.Tau / Dots;
            var dot = PanelWidgets.At(spinner.SceneObject, "Dot" + i, new Vector2(0.5f, 0.5f), new Vector2(16, 16), new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 38f);
            // Alpha climbs from 0.25 on the first dot to 1 on the last, which makes the ring's
            // turning visible. Multiplying by 0.75f first keeps the division in floats; i / (Dots
            // - 1) alone would be 0 for all but the last.
            PanelWidgets.Paint(dot, PanelStyle.Spinner.WithAlpha(0.25f + (0.75f * i / (Dots - 1))));
        }

        panel.LoadingTransform = spinner.SceneObject;
        var word = PanelWidgets.At(content.SceneObject, "Word", new Vector2(0.5f, 0.5f), new Vector2(300, 40), new Vector2(0, -50));
        // The caption is created fully transparent and then given to FadeWith as its target, with
        // the background as the source.
        var caption = Game.Content.LocalizedText.Attach(PanelWidgets.Label(word.SceneObject, "Text", "Loading…", PanelStyle.MessageSize, PanelStyle.Card.WithAlpha(0f)), "loading_overlay");
        var fade = word.SceneObject.AddComponent<FadeWith>();
        // Reads panel.BgImage, so the background has to be assigned to the panel before this
        // point.
        fade.Source = panel.BgImage;
        fade.Target = caption;

        // Fading the whole cover out on hide; showing keeps it invisible until the overlay decides to appear.
        panel.Animators.Add(PanelAnimations.Animate(content.SceneObject, PanelMotion.Fade));
    }, typeof(LoadingPanel));

    /// <summary>The panel templates by the name the content manifest gives them; their ids are the manifest's.</summary>
    public static IReadOnlyList<KeyValuePair<string, ObjectTemplate>> ByName { get; } = new KeyValuePair<string, ObjectTemplate>[]
    {
        new("UI/ConfirmPopupPanel", ConfirmPopup),
        new("UI/DialoguePopupPanel", DialoguePopup),
        new("UI/NotificationPopupPanel", NotificationPopup),
        new("UI/LoadingPanel", Loading),
        new("UI/SettingsPanel", SettingsPanelTemplate.Template),
        new("UI/ShopPanel", ShopPanelTemplate.Template),
        new("UI/LevelMapPanel", MetaPanelTemplates.LevelMap),
        new("UI/GiftsPanel", MetaPanelTemplates.Gifts),
        new("UI/LootboxPanel", MetaPanelTemplates.Lootbox),
        new("UI/CoinsPanel", Results.ResultPanelTemplates.CoinsPanel),
        new("UI/ResultPanel", Results.ResultPanelTemplates.ResultPanel),
        new("UI/LosePanel", Results.ResultPanelTemplates.LosePanel),
        new("UI/RestartPanel", Results.ResultPanelTemplates.RestartPanel),
        new("Modules/ResultScreenModule", Results.ResultPanelTemplates.Module),
    };

    /// <summary>A dimmed backdrop that takes every click, and a card that pops up in its middle.</summary>
    private static T Popup<T>(SceneObject root, string title, string titleTerm, out RectTransform card)
        where T : UIPanel, new()
    {
        RectTransform.Of(root).Stretch();
        var panel = root.AddComponent<T>();
        // Puts popups above the result panels but below toasts, which stay visible over an open
        // popup.
        panel.LayerOrder = PanelLayers.Popups;
        var backdrop = PanelWidgets.Fill(root, "Backdrop");
        PanelWidgets.Paint(backdrop, PanelStyle.Backdrop, catchesPointer: true);
        card = PanelWidgets.Card(root, title, new Vector2(440, 300), titleTerm);
        panel.Animators.Add(PanelAnimations.Animate(backdrop.SceneObject, PanelMotion.Fade));
        // The card starts 0.05 seconds after the backdrop when showing. No hide config is passed,
        // so this delay applies to showing only.
        panel.Animators.Add(PanelAnimations.Animate(card.SceneObject, PanelMotion.Pop, new UIPanelAnimator.Config { Delay = 0.05f }));
        return panel;
    }

    private static TextLabel Message(RectTransform card)
    {
        // Stretched over the card with fixed margins: 24 at the sides, 100 at the bottom for the
        // buttons and 64 at the top for the title. On the 440 × 300 card that leaves 392 × 136 for
        // the text.
        var area = RectTransform.CreateChild(card.SceneObject, "MessageArea");
        area.AnchorMin = new Vector2(0f, 0f);
        area.AnchorMax = new Vector2(1f, 1f);
        area.OffsetMin = new Vector2(24, 100);
        // Measured from the card's top right corner, hence negative: positive values would push
        // the area out of the card.
        area.OffsetMax = new Vector2(-24, -64);
        return PanelWidgets.Label(area.SceneObject, "Message", string.Empty, PanelStyle.MessageSize, PanelStyle.Ink);
    }
}
