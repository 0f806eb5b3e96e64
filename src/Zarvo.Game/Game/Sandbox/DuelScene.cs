using System.Numerics;
using Zarvo.Game.Game.Content;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Game.Game.Sandbox;

/// <summary>The duel sandbox scene: the arena, a camera behind the player, and fights back to back.</summary>
public static class DuelScene
{
    public const string Name = "duel";

    public static SceneDefinition Definition { get; } = new(Name, Build);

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

        var hud = scene.CreateObject("SandboxHud");
        hud.AddComponent<Canvas>().SortingOrder = 20;
        var scaler = hud.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0f;
        var bannerRect = RectTransform.CreateChild(hud, "Banner");
        bannerRect.AnchorMin = new Vector2(0f, 0.5f);
        bannerRect.AnchorMax = new Vector2(1f, 0.5f);
        bannerRect.AnchoredPosition = new Vector2(0, 260);
        bannerRect.SizeDelta = new Vector2(0, 240);
        var banner = bannerRect.SceneObject.AddComponent<TextLabel>();
        banner.FontSize = 72f;
        banner.Color = Color.FromHex("#FFF4C2");
        banner.RaycastTarget = false;

        var sandboxObject = scene.CreateObject("Sandbox");
        var sounds = sandboxObject.AddComponent<DuelSounds>();
        var sandbox = sandboxObject.AddComponent<DuelSandbox>();
        sandbox.m_sounds = sounds;
        sandbox.m_banner = banner;
        sandbox.m_camera = follow;
    }
}
