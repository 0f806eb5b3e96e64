/*
 * Builds the duel scene out of objects and components: the arena, the camera rig, the look, the
 * canvas with its hint and result panel, and last the object that runs the fights. The standalone
 * definition uses Build alone; the module definition runs the same Build and then hands the camera
 * and the "Sandbox" object to a DuelModule. The order matters at the end, because DuelSandbox is
 * configured with the banner, the panel and the camera follower made before it.
 */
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
        // Found by name among the root objects, so it must match the name Build gives the sandbox
        // object; after a rename on one side only, Environment would be null.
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

        var lookObject = scene.CreateObject("Look");
        // Inactive while the director is added, so that it first becomes active with its Camera
        // already set.
        lookObject.SetActive(false);
        lookObject.AddComponent<SceneLookDirector>().Camera = camera;
        lookObject.SetActive(true);

        var hud = DuelHud.MakeCanvas(scene.CreateObject("SandboxHud"), 20);
        BuildHint(hud);

        // The result: a dark card across the middle, the outcome big, how to go on below it.
        var panel = UiBlock.Under(hud, "ResultPanel").Across(0.5f).Placed(new Vector2(0, 200), new Vector2(-120, 400));
        panel.Image(Color.FromHex("#1E1A18F0"));
        var banner = panel.Child("Banner").Across(0.5f).Placed(new Vector2(0, 60), new Vector2(0, 160)).Text(string.Empty, 110f, Color.FromHex("#FFF4C2"));
        LocalizedText.Attach(panel.Child("PlayAgain").Across(0.5f).Placed(new Vector2(0, -100), new Vector2(0, 80)).Text(DuelSandbox.RestartHint, 54f, Color.White), DuelSandbox.RestartTerm);
        // Hidden until a fight ends: DuelSandbox shows the panel when it sets a non-empty banner
        // and hides it again with an empty one.
        panel.Object.SetActive(false);

        var sandboxObject = scene.CreateObject("Sandbox");
        var sounds = sandboxObject.AddComponent<DuelSounds>();
        // No level builder is passed, so DuelSandbox uses DuelLevel.Build and builds each next
        // fight on the last one's objects while their root is alive.
        sandboxObject.AddComponent<DuelSandbox>().Configure(sounds, banner, panel.Object, follow);
    }

    private static void BuildHint(SceneObject hud)
    {
        var hint = UiBlock.Under(hud, "ControlsHint").Across(1f).Placed(new Vector2(0, -230), new Vector2(-80, 160));
        hint.Image(Color.FromHex("#1E1A1870"));
        var landscape = hint.Object.AddComponent<LandscapePlacement>();
        landscape.Anchor = new Vector2(0f, 1f);
        landscape.Position = new Vector2(40, -40);
        landscape.Size = new Vector2(900, 160);
        LocalizedText.Attach(hint.Child("Text").Filling().Text(ControlsHint.Text, 34f, Color.White), ControlsHint.Term);
        hint.Object.AddComponent<ControlsHint>().FadeWith(hint.Object.AddComponent<CanvasGroup>());
    }
}
