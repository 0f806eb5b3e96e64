/*
 * Builds the notification popup as a tree of scene objects: the panel component on the root, a
 * tinted strip below it and a text label inside the strip. Register enters the template in an
 * asset catalogue under the framework's panel id, and BuildNotification is the callback that fills
 * the root.
 */
using System.Numerics;
using Zarvo.Core.UI;
using Zarvo.Core.UI.Popups;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Game.Content.Ui;

/// <summary>The game's look of the framework's popups, registered under the framework's panel ids.</summary>
internal static class PopupTemplates
{
    public const string NotificationAddress = "UI/NotificationPopupPanel";

    /// <summary>A dark strip across the lower middle of the screen, clear of the HUD, with the message in it.</summary>
    public static ObjectTemplate Notification { get; } = new("NotificationPopupPanel", BuildNotification, typeof(NotificationPopupPanel));

    public static void Register(AssetCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        // An entry already held under this id is kept, so a second call changes nothing.
        if (!catalogue.TryFind(UIPanels.NotificationPopupPanel, out _))
        {
            catalogue.RegisterTemplate(UIPanels.NotificationPopupPanel, NotificationAddress, Notification);
        }
    }

    private static void BuildNotification(SceneObject root)
    {
        RectTransform.Of(root).Stretch();
        var panel = root.AddComponent<NotificationPopupPanel>();

        var strip = RectTransform.CreateChild(root, "Strip");
        strip.AnchorMin = new Vector2(0.08f, 0.34f);
        strip.AnchorMax = new Vector2(0.92f, 0.42f);
        // With no size delta the anchors alone set the size: 0.92 - 0.08 gives 84% of the root's
        // width, 0.42 - 0.34 gives 8% of its height.
        strip.SizeDelta = Vector2.Zero;
        var back = strip.SceneObject.AddComponent<Image>();
        back.Color = Color.FromHex("#1E1A16E6");
        back.RaycastTarget = false;

        var text = RectTransform.CreateChild(strip.SceneObject, "Message");
        text.Stretch();
        // Relative to the stretched anchors, so the text area is 40 units narrower and 20 shorter
        // than the strip.
        text.SizeDelta = new Vector2(-40, -20);
        var label = text.SceneObject.AddComponent<TextLabel>();
        label.FontSize = 48f;
        label.Color = Color.FromHex("#FFF4E0");
        label.RaycastTarget = false;
        panel.MessageLabel = label;
    }
}
