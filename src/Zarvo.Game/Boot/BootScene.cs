/*
 * Builds the object tree shown while the game starts: one root holding the loading controller, its
 * camera, a splash canvas and a loading canvas. Build runs through the scene definition and hands
 * the controller its camera and the two screen controllers. Each screen's builder lays out its
 * rectangles, gives its own controller the parts that change, and returns with the canvas switched
 * off. Nothing here moves or fills anything; that is left to the components wired up.
 */
using System.Numerics;
using Zarvo.Core.Modules.Loading;
using Zarvo.Game.Content;
using Zarvo.Platform.Animation;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Game.Boot;

/// <summary>The first scene: the loading controller with its camera, our splash and the loading screen, all drawn in code.</summary>
public static class BootScene
{
    public const string Name = "boot";

    /// <summary>
    /// Static initialisers run in text order, so Backdrop and Sand are not set yet when this one
    /// runs. Build reads them and must therefore run later, not while the definition is being made.
    /// </summary>
    public static SceneDefinition Definition { get; } = new(Name, Build);

    private static readonly Color Backdrop = Color.FromHex("#1E1A18");
    private static readonly Color Sand = Color.FromHex("#E8C98A");

    private static void Build(Scene scene)
    {
        var root = scene.CreateObject("Loading");
        // The component is added before its references are filled in below, so it cannot count on
        // them while it is being added.
        var controller = root.AddComponent<LoadingController>();

        var cameraObject = root.CreateChild("LoadingCamera");
        var camera = cameraObject.AddComponent<Camera>();
        // The same colour as the splash's backdrop, so the cleared screen and the splash's ground
        // tone match.
        camera.ClearColor = Backdrop;
        controller.LoadingCamera = camera;

        controller.SplashScreenController = BuildSplash(root);
        controller.LoadingScreenController = BuildLoadingScreen(root);
    }

    private static SplashScreenController BuildSplash(SceneObject parent)
    {
        var splash = DuelHud.MakeCanvas(parent.CreateChild("Splash"), 900);
        splash.AddComponent<RectTransform>();
        var back = RectTransform.CreateChild(splash, "Backdrop");
        back.Stretch();
        var backImage = back.SceneObject.AddComponent<Image>();
        backImage.Color = Backdrop;
        backImage.RaycastTarget = false;

        var mark = RectTransform.CreateChild(splash, "Mark");
        mark.Stretch();
        // This group covers the stones, the ground and the name, all children of Mark. The
        // backdrop is a sibling and stays outside it.
        var group = mark.SceneObject.AddComponent<CanvasGroup>();

        // The stones rise out of the ground: below its line they are masked away.
        var field = RectTransform.CreateChild(mark.SceneObject, "Field");
        field.AnchorMin = field.AnchorMax = new Vector2(0.5f, 0.5f);
        // With the pivot on the bottom edge, the position below places that edge, and so the
        // mask's lower limit, exactly on GroundY.
        field.Pivot = new Vector2(0.5f, 0f);
        field.AnchoredPosition = new Vector2(0, SplashArtwork.GroundY);
        field.SizeDelta = new Vector2(520, 420);
        field.SceneObject.AddComponent<RectMask2D>();
        var left = Stone(field.SceneObject, "LeftStone", Color.FromHex("#8D7B68"), new Vector2(150, 230));
        var right = Stone(field.SceneObject, "RightStone", Color.FromHex("#A4907C"), new Vector2(130, 190));
        // Stone anchors to the parent's centre; here both move to the middle of the field's bottom
        // edge, so their positions count from the ground line.
        left.AnchorMin = left.AnchorMax = right.AnchorMin = right.AnchorMax = new Vector2(0.5f, 0f);
        var ground = RectTransform.CreateChild(mark.SceneObject, "Ground");
        ground.AnchorMin = ground.AnchorMax = new Vector2(0.5f, 0.5f);
        ground.SizeDelta = new Vector2(520, 26);
        // Lowered by half its height of 26, so its top edge meets the field's bottom edge at
        // GroundY. It hangs under Mark, not Field, or the mask would cut it off.
        ground.AnchoredPosition = new Vector2(0, SplashArtwork.GroundY - 13);
        var groundImage = ground.SceneObject.AddComponent<Image>();
        groundImage.Color = Sand;
        groundImage.RaycastTarget = false;

        var nameRect = RectTransform.CreateChild(mark.SceneObject, "Name");
        nameRect.AnchorMin = nameRect.AnchorMax = new Vector2(0.5f, 0.5f);
        nameRect.SizeDelta = new Vector2(900, 140);
        nameRect.AnchoredPosition = new Vector2(0, -300);
        // A group of its own inside Mark's, so the name can be changed apart from the stones and
        // the ground.
        var nameGroup = nameRect.SceneObject.AddComponent<CanvasGroup>();
        var name = nameRect.SceneObject.AddComponent<TextLabel>();
        name.Text = "ZARVO GAMES";
        name.FontSize = 96f;
        name.Color = Sand;
        name.RaycastTarget = false;

        var animator = splash.AddComponent<Animator>();
        // The default state loops until the show trigger arrives; "show" then plays its length of
        // 1 once and, at exit time 1, returns to the default state, ready for another trigger.
        animator.Graph = new AnimatorGraphBuilder()
            .Trigger(SplashScreenController.ShowTrigger)
            .Layer("Base", layer => layer
                .State(SplashScreenController.DefaultState, s => s.Length(1f, loop: true).Transition("show", t => t.When(SplashScreenController.ShowTrigger)))
                .State("show", s => s.Length(1f).Transition(SplashScreenController.DefaultState, t => t.AfterExitTime(1f)))
                .Default(SplashScreenController.DefaultState))
            .Build();
        var art = splash.AddComponent<SplashArtwork>();
        art.Configure(animator, group, left, right, nameGroup);

        var controller = splash.AddComponent<SplashScreenController>();
        controller.Animation = animator;
        splash.SetActive(false);
        return controller;
    }

    private static RectTransform Stone(SceneObject parent, string name, Color color, Vector2 size)
    {
        var rect = RectTransform.CreateChild(parent, name);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return rect;
    }

    private static LoadingScreenController BuildLoadingScreen(SceneObject parent)
    {
        var screen = DuelHud.MakeCanvas(parent.CreateChild("LoadingScreen"), 800);
        screen.AddComponent<RectTransform>();
        var back = RectTransform.CreateChild(screen, "Backdrop");
        back.Stretch();
        var backImage = back.SceneObject.AddComponent<Image>();
        backImage.Color = Color.FromHex("#3B2F2A");
        backImage.RaycastTarget = false;

        // The game's icon: our two stones on a sand tile.
        var icon = RectTransform.CreateChild(screen, "GameIcon");
        icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 0.62f);
        icon.SizeDelta = new Vector2(300, 300);
        var iconImage = icon.SceneObject.AddComponent<Image>();
        iconImage.Color = Color.FromHex("#D9B77A");
        iconImage.RaycastTarget = false;
        // Both stones stand on one line before they are tilted: the left one's lower edge is at
        // -10 - 150 / 2 = -85, the right one's at -25 - 120 / 2 = -85. The tilts of 0.2 radians
        // are opposite.
        var leftIcon = Stone(icon.SceneObject, "LeftStone", Color.FromHex("#6E5E4F"), new Vector2(90, 150));
        leftIcon.AnchoredPosition = new Vector2(-45, -10);
        leftIcon.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
        var rightIcon = Stone(icon.SceneObject, "RightStone", Color.FromHex("#8D7B68"), new Vector2(80, 120));
        rightIcon.AnchoredPosition = new Vector2(50, -25);
        rightIcon.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.2f);
        var title = RectTransform.CreateChild(screen, "Title");
        title.AnchorMin = title.AnchorMax = new Vector2(0.5f, 0.45f);
        title.SizeDelta = new Vector2(1000, 160);
        var titleText = title.SceneObject.AddComponent<TextLabel>();
        titleText.Text = "Zarvo Duel";
        titleText.FontSize = 120f;
        titleText.Color = Sand;
        titleText.RaycastTarget = false;

        var frame = RectTransform.CreateChild(screen, "ProgressFrame");
        frame.AnchorMin = frame.AnchorMax = new Vector2(0.5f, 0.22f);
        frame.SizeDelta = new Vector2(760, 60);
        var frameImage = frame.SceneObject.AddComponent<Image>();
        frameImage.Color = Color.FromHex("#1E1A18");
        frameImage.RaycastTarget = false;
        var bar = RectTransform.CreateChild(frame.SceneObject, "Bar");
        bar.Stretch();
        // On a stretched rectangle the size is added to the parent's: 760 - 12 by 60 - 12 gives
        // 748 by 48, which leaves 6 units of frame visible on each side.
        bar.SizeDelta = new Vector2(-12, -12);
        var barImage = bar.SceneObject.AddComponent<Image>();
        barImage.Color = Sand;
        // FillAmount takes effect through the Filled type: 0 shows an empty bar, 0.5 would show
        // 374 of its 748 units.
        barImage.Type = ImageType.Filled;
        barImage.FillMethod = ImageFillMethod.Horizontal;
        barImage.FillAmount = 0f;
        barImage.RaycastTarget = false;

        var percent = RectTransform.CreateChild(screen, "Percent");
        percent.AnchorMin = percent.AnchorMax = new Vector2(0.5f, 0.16f);
        percent.SizeDelta = new Vector2(400, 90);
        // The text is not set here; the controller below receives the label along with the bar.
        var percentText = percent.SceneObject.AddComponent<TextLabel>();
        percentText.FontSize = 64f;
        percentText.Color = Color.White;
        percentText.RaycastTarget = false;

        var controller = screen.AddComponent<LoadingScreenController>();
        controller.ProgressBar = barImage;
        controller.Percent = percentText;
        screen.SetActive(false);
        return controller;
    }
}
