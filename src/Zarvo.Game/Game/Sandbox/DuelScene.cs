using System.Numerics;
using Zarvo.Game.Game.Content;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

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

        var bannerObject = scene.CreateObject("Banner");
        bannerObject.Transform.Position = new Vector3(0, 3.2f, 0);
        var banner = bannerObject.AddComponent<TextLabel3D>();
        banner.FontSize = 44f;
        banner.Color = Color.FromHex("#FFF4C2");

        var sandbox = scene.CreateObject("Sandbox").AddComponent<DuelSandbox>();
        sandbox.m_banner = banner;
        sandbox.m_camera = follow;
    }
}
