using System.Numerics;
using Zarvo.Game.Content;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Game.Sandbox;

/// <summary>The duel sandbox scene: the arena, a camera behind the player, and fights back to back.</summary>
public static class DuelScene
{
    public const string Name = "duel";

    /// <summary>The duel as a module's scene: the same fight, whose camera and fights wait until the module is shown.</summary>
    public const string ModuleSceneName = "DuelModule";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    public static SceneDefinition ModuleDefinition { get; } = new(ModuleSceneName, BuildModule);

    private static void BuildModule(Scene scene)
    {
        Build(scene);
        var module = scene.CreateObject("DuelModule").AddComponent<Zarvo.Game.Boot.DuelModule>();
        module.Camera = scene.FindAll<Camera>(includeInactive: true).FirstOrDefault();
        module.Environment = scene.RootObjects.FirstOrDefault(o => o.Name == "Sandbox");
    }

    private static void Build(Scene scene)
    {
        ArenaBuilder.Build(scene);

        var rig = scene.CreateObject("CameraRig");
        rig.AddComponent<CameraRig>();
        var cameraObject = rig.CreateChild("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 48f;
        camera.ClearColor = Color.FromHex("#9CC7E8");
        var follow = cameraObject.AddComponent<DuelCamera>();

        var hud = DuelHud.MakeCanvas(scene.CreateObject("SandboxHud"), 20);
        BuildHint(hud);

        // The result: a dark card across the middle, the outcome big, how to go on below it.
        var panelRect = RectTransform.CreateChild(hud, "ResultPanel");
        panelRect.AnchorMin = new Vector2(0f, 0.5f);
        panelRect.AnchorMax = new Vector2(1f, 0.5f);
        panelRect.AnchoredPosition = new Vector2(0, 200);
        panelRect.SizeDelta = new Vector2(-120, 400);
        var card = panelRect.SceneObject.AddComponent<Image>();
        card.Color = Color.FromHex("#1E1A18F0");
        card.RaycastTarget = false;

        var bannerRect = RectTransform.CreateChild(panelRect.SceneObject, "Banner");
        bannerRect.AnchorMin = new Vector2(0f, 0.5f);
        bannerRect.AnchorMax = new Vector2(1f, 0.5f);
        bannerRect.AnchoredPosition = new Vector2(0, 60);
        bannerRect.SizeDelta = new Vector2(0, 160);
        var banner = bannerRect.SceneObject.AddComponent<TextLabel>();
        banner.FontSize = 110f;
        banner.Color = Color.FromHex("#FFF4C2");
        banner.RaycastTarget = false;

        var againRect = RectTransform.CreateChild(panelRect.SceneObject, "PlayAgain");
        againRect.AnchorMin = new Vector2(0f, 0.5f);
        againRect.AnchorMax = new Vector2(1f, 0.5f);
        againRect.AnchoredPosition = new Vector2(0, -100);
        againRect.SizeDelta = new Vector2(0, 80);
        var again = againRect.SceneObject.AddComponent<TextLabel>();
        again.Text = DuelSandbox.RestartHint;
        again.FontSize = 54f;
        again.Color = Color.White;
        again.RaycastTarget = false;
        panelRect.SceneObject.SetActive(false);

        var sandboxObject = scene.CreateObject("Sandbox");
        var sounds = sandboxObject.AddComponent<DuelSounds>();
        var sandbox = sandboxObject.AddComponent<DuelSandbox>();
        sandbox.m_sounds = sounds;
        sandbox.m_banner = banner;
        sandbox.m_resultPanel = panelRect.SceneObject;
        sandbox.m_camera = follow;
    }

    private static void BuildHint(SceneObject hud)
    {
        var rect = RectTransform.CreateChild(hud, "ControlsHint");
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0, -230);
        rect.SizeDelta = new Vector2(-80, 110);
        var back = rect.SceneObject.AddComponent<Image>();
        back.Color = Color.FromHex("#1E1A1870");
        back.RaycastTarget = false;
        var textRect = RectTransform.CreateChild(rect.SceneObject, "Text");
        textRect.Stretch();
        var text = textRect.SceneObject.AddComponent<TextLabel>();
        text.Text = ControlsHint.Text;
        text.FontSize = 34f;
        text.Color = Color.White;
        text.RaycastTarget = false;
        var hint = rect.SceneObject.AddComponent<ControlsHint>();
        hint.m_group = rect.SceneObject.AddComponent<CanvasGroup>();
    }
}
