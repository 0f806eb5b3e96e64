/*
 * Holds two templates: one puts a UIManager on its root, the other builds the loading overlay
 * through BuildLoading. The overlay's root carries the LoadingPanel, which is handed its
 * background image and spinner object as they are made. Nothing is registered here; a caller takes
 * the templates and the address.
 */
using System.Numerics;
using Zarvo.Core.UI;
using Zarvo.Core.UI.Loading;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Game.Content.Ui;

/// <summary>The UI manager's object and the game's loading overlay: a dark veil with a turning stone.</summary>
internal static class UiTemplates
{
    public const string LoadingAddress = "UI/LoadingPanel";

    public static ObjectTemplate Manager { get; } = new("UI", root => root.AddComponent<UIManager>(), typeof(UIManager));

    public static ObjectTemplate Loading { get; } = new("LoadingPanel", BuildLoading, typeof(LoadingPanel));

    private static void BuildLoading(SceneObject root)
    {
        RectTransform.Of(root).Stretch();
        var panel = root.AddComponent<LoadingPanel>();
        var veil = RectTransform.CreateChild(root, "Veil");
        veil.Stretch();
        var bg = veil.SceneObject.AddComponent<Image>();
        bg.Color = Color.FromHex("#1E1A18");
        panel.BgImage = bg;

        var spinner = RectTransform.CreateChild(root, "Spinner");
        // Both anchors share one point, so the size delta is the full size: 120 by 120 whatever
        // the root measures.
        spinner.AnchorMin = spinner.AnchorMax = new Vector2(0.5f, 0.5f);
        spinner.SizeDelta = new Vector2(120, 120);
        var stone = spinner.SceneObject.AddComponent<Image>();
        stone.Color = Color.FromHex("#A4907C");
        stone.RaycastTarget = false;
        // The panel gets the whole object, not the image; no rotation is set up here.
        panel.LoadingTransform = spinner.SceneObject;
    }
}
