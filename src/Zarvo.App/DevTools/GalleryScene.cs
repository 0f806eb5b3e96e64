/*
 * Sets up a scene holding a camera that clears to sky blue and an opener object, and supplies the
 * template of the panel shown over it. Build instantiates the opener, whose GalleryOpener asks the
 * UI manager for the gallery panel; BuildPanel lays that panel out when its template is
 * instantiated. Buttons, FirstButtonY and ButtonSpacing feed both BuildPanel and ButtonCentre, so
 * a change of spacing reaches the input scripts' coordinates too.
 */
using Zarvo.Panels;
using System.Numerics;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.App.DevTools;

/// <summary>The panel gallery scene (<c>--scene gallery</c>): a sky backdrop and a column of buttons over it.</summary>
public static class GalleryScene
{
    public const string Name = "gallery";

    /// <summary>Button labels top to bottom; button i sits <see cref="ButtonSpacing"/> × i below the first.</summary>
    public static readonly string[] Buttons =
    {
        "Confirm popup", "Dialogue popup", "Notification", "Loading overlay", "Confirm, then change", "Hide everything",
    };

    /// <summary>
    /// Height of the first button above the page's centre. Button 5 sits at 250 - 5 × 84 = -170,
    /// below the centre, which ButtonCentre turns into 480 + 170 = 650 pixels from the top.
    /// </summary>
    public const float FirstButtonY = 250f;
    public const float ButtonSpacing = 84f;

    public static SceneDefinition Definition { get; } = new(Name, Build);

    /// <summary>Where button <paramref name="index"/> is on a 540 × 960 window, in top-left pixels (for input scripts).</summary>
    public static Vector2 ButtonCentre(int index) => new(270, 480 - (FirstButtonY - (index * ButtonSpacing)));

    /// <summary>The gallery's own panel, catalogued under <see cref="GamePanels.GalleryPanel"/>.</summary>
    internal static ObjectTemplate Panel { get; } = new("GalleryPanel", BuildPanel, typeof(PanelGallery));

    private static ObjectTemplate Opener { get; } = new("GalleryOpener", root => root.AddComponent<GalleryOpener>(), typeof(GalleryOpener));

    private static void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = Color.FromHex("#9CC7E8");
        // The injector fills GalleryOpener's private UI manager and container fields, which its
        // Start and OnDestroy rely on.
        Opener.Instantiate(scene, scene.Engine.ObjectInjector());
    }

    private static void BuildPanel(SceneObject root)
    {
        RectTransform.Of(root).Stretch();
        var gallery = root.AddComponent<PanelGallery>();
        gallery.LayerOrder = PanelLayers.Screens;

        var page = PanelWidgets.At(root, "Page", new Vector2(0.5f, 0.5f), PanelStyle.ReferenceResolution);
        PanelWidgets.Paint(page, PanelStyle.Page);
        var title = PanelWidgets.At(page.SceneObject, "Title", new Vector2(0.5f, 1f), new Vector2(500, 60), new Vector2(0, -70));
        PanelWidgets.Label(title.SceneObject, "Text", "Panel gallery", 40f, PanelStyle.Ink);
        var hint = PanelWidgets.At(page.SceneObject, "Hint", new Vector2(0.5f, 1f), new Vector2(500, 40), new Vector2(0, -120));
        PanelWidgets.Label(hint.SceneObject, "Text", "Every popup and the loading overlay, one tap away", 18f, PanelStyle.Ink);

        // Matched to Buttons by index, so both lists must keep the same order and length; a label
        // added without an action here would make actions[i] throw while the panel is being built.
        var actions = new Action[] { gallery.ShowConfirm, gallery.ShowDialogue, gallery.ShowNotification, gallery.ShowLoading, gallery.ConfirmThenChange, gallery.HideAll };
        for (var i = 0; i < Buttons.Length; i++)
        {
            var face = i == Buttons.Length - 1 ? PanelStyle.Decline : PanelStyle.Confirm;
            var (button, _) = PanelWidgets.Button(page.SceneObject, "Button " + Buttons[i], Buttons[i], face, new Vector2(0.5f, 0.5f), new Vector2(360, PanelStyle.ButtonHeight), new Vector2(0, FirstButtonY - (i * ButtonSpacing)));
            button.OnClick.AddListener(actions[i]);
        }

        var status = PanelWidgets.At(page.SceneObject, "Status", new Vector2(0.5f, 0f), new Vector2(500, 50), new Vector2(0, 110));
        PanelWidgets.Paint(status, PanelStyle.Card.WithAlpha(0.8f));
        // Starts empty and is filled by PanelGallery.Show, which skips the line while Status is
        // null.
        gallery.Status = PanelWidgets.Label(status.SceneObject, "Text", string.Empty, 22f, PanelStyle.Ink);
    }
}
