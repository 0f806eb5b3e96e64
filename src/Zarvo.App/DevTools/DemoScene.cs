/*
 * Builds a small duel arena entirely in code, through the Build callback that Definition carries.
 * Build first sets the sky and fog on the engine's render world, then creates the camera rig and
 * sun, the solid shapes, the dust and the title. Fighter builds on Solid, which gives a shape its
 * object, mesh and lit material. DemoFeedback is wired last because it needs the rig, the dust
 * emitter and the player's label that earlier steps made.
 */
using System.Numerics;
using Zarvo.Platform;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.App.DevTools;

/// <summary>
/// A stand-in arena until the game's own levels exist: ground, sky, two capsule fighters with hit-point
/// labels, a stone, a few primitives, dust and a camera rig that shakes on a tap.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    private static void Build(Scene scene)
    {
        var world = scene.Engine.Rendering();
        var sky = new Material(ShaderNames.Sky, "Sky");
        sky.SetColor("_TopColor", Color.FromHex("#5B8FD6"));
        sky.SetColor("_BottomColor", Color.FromHex("#E8D9C0"));
        world.Skybox = sky;
        world.Globals.EnableKeyword("SCREENSPACE_FOG");
        world.Globals.SetColor("_FogTopColor", Color.FromHex("#C9D8EC").WithAlpha(0.7f));
        world.Globals.SetColor("_FogBottomColor", Color.FromHex("#E8D9C0").WithAlpha(0.9f));
        world.Globals.SetFloat("_FogStart", 14f);
        world.Globals.SetFloat("_FogLength", 30f);

        var rigObject = scene.CreateObject("Camera Rig");
        var rig = rigObject.AddComponent<CameraRig>();
        // Alpha 0 keeps the tint invisible at first; DemoFeedback's flash keeps this red and
        // animates only the alpha.
        rig.Vignette.Color = new Color(0.85f, 0.05f, 0.05f, 0f);
        var cameraObject = rigObject.CreateChild("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(0f, 5.5f, -9f);
        // Aims from the position set just above, so the camera must be placed before it is turned.
        cameraObject.Transform.LookAt(new Vector3(0f, 1f, 1.5f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.ClearColor = Color.FromHex("#5B8FD6");

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 1.05f;

        Solid(scene, "Ground", MeshBuilder.Plane(40f, 60f, 4, 6), Color.FromHex("#7FA35B"), Vector3.Zero);
        // The height of 0.1 is half the disc's 0.2 thickness, so it rests on the ground at y = 0
        // with its top at 0.2.
        Solid(scene, "Arena", MeshBuilder.Cylinder(4.5f, 0.2f, 48), Color.FromHex("#C2A57A"), new Vector3(0f, 0.1f, 1.5f));

        // Only the player's label is kept, for the tap counter below; the opponent's label stays
        // at its starting text.
        var player = Fighter(scene, "Player", Color.FromHex("#3B6FD9"), new Vector3(-1.8f, 0f, -1.2f));
        Fighter(scene, "Opponent", Color.FromHex("#D94B3B"), new Vector3(1.8f, 0f, 4.2f));

        var rock = Solid(scene, "Stone", MeshBuilder.Rock(0.8f, seed: 5), Color.FromHex("#8C8378"), new Vector3(0.2f, 0.7f, 1.5f));
        rock.AddComponent<DemoSpinner>().DegreesPerSecond = 20f;

        var cube = Solid(scene, "Crate", MeshBuilder.Cube(1f), Color.FromHex("#D9A93B"), new Vector3(-3.6f, 0.7f, 5.5f));
        var spinner = cube.AddComponent<DemoSpinner>();
        // The crate's centre swings 0.25 either side of its starting height of 0.7, between 0.45
        // and 0.95.
        spinner.BobHeight = 0.25f;
        // The tilted vector is about 1.06 long, so it is scaled to unit length before DemoSpinner
        // rotates about it.
        spinner.Axis = Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f));
        var ball = Solid(scene, "Ball", MeshBuilder.Sphere(0.6f), Color.FromHex("#E8E2D6"), new Vector3(3.8f, 0.6f, 0.2f));
        ball.Transform.LocalScale = new Vector3(1f, 1f, 1f);
        Solid(scene, "Pillar", MeshBuilder.Cylinder(0.45f, 3f), Color.FromHex("#9C9488"), new Vector3(-4.8f, 1.5f, 9f));
        Solid(scene, "Pillar", MeshBuilder.Cylinder(0.45f, 3f), Color.FromHex("#9C9488"), new Vector3(4.8f, 1.5f, 9f));

        var glass = Solid(scene, "Shield", MeshBuilder.Box(new Vector3(1.6f, 1.2f, 0.25f)), Color.FromHex("#7FD0E8").WithAlpha(0.45f), new Vector3(-1.8f, 0.8f, 0.4f));
        // Solid has just added the renderer and its material, so neither lookup is null here. The
        // colour's alpha of 0.45 needs the transparent queue, drawn after opaque shapes, for what
        // lies behind to show through.
        glass.GetComponent<MeshRenderer>()!.SharedMaterial!.RenderQueue = RenderQueue.Transparent;

        var dustObject = scene.CreateObject("Dust");
        dustObject.Transform.Position = new Vector3(0.2f, 0.3f, 1.5f);
        var dust = dustObject.AddComponent<ParticleEmitter>();
        dust.BurstCount = 40;
        dust.RatePerSecond = 18f;
        dust.Duration = 1f;
        dust.Looping = true;
        dust.SpreadAngle = 35f;
        dust.StartRadius = 1.3f;
        dust.MinSpeed = 0.8f;
        dust.MaxSpeed = 2.2f;
        dust.Gravity = new Vector3(0, -2.5f, 0);
        dust.StartSize = 0.3f;
        dust.EndSize = 0.05f;
        dust.StartColor = Color.FromHex("#FFFFFF");
        // The last two hex digits are the alpha, so particles fade out completely while they
        // shrink from 0.3 to 0.05.
        dust.EndColor = Color.FromHex("#9A8A7000");
        dust.Play();

        var title = scene.CreateObject("Title");
        title.Transform.Position = new Vector3(0f, 4.3f, 4f);
        var label = title.AddComponent<TextLabel3D>();
        label.Text = "ZARVO DUEL";
        label.FontSize = 52f;
        label.Color = Color.FromHex("#FFF4D6");

        var feedback = scene.CreateObject("Feedback").AddComponent<DemoFeedback>();
        feedback.Impulse = rigObject.AddComponent<ImpulseSource>();
        feedback.Rig = rig;
        feedback.Dust = dust;
        feedback.Counter = player;
    }

    /// <summary>
    /// The position is the fighter's point on the ground: the body's centre goes 0.9 above it, half
    /// the capsule's height of 1.8. The head is a child of the body, 1.15 above that centre, so it
    /// ends up 2.05 above the ground and moves with the body.
    /// </summary>
    private static TextLabel3D Fighter(Scene scene, string name, Color color, Vector3 position)
    {
        var body = Solid(scene, name, MeshBuilder.Capsule(0.45f, 1.8f), color, position + new Vector3(0, 0.9f, 0));
        var head = body.CreateChild("Head");
        head.Transform.LocalPosition = new Vector3(0, 1.15f, 0);
        var r = head.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Sphere(0.32f);
        r.SharedMaterial = Material.Lit(Color.FromHex("#F1C7A1"), "Skin");
        var label = body.AddComponent<TextLabel3D>();
        // Matches what DemoFeedback writes for zero taps, so the first tap takes the player's
        // label from 3 to 2.
        label.Text = "Hp 3 .";
        label.Offset = new Vector3(0, 1.9f, 0);
        return label;
    }

    private static SceneObject Solid(Scene scene, string name, Mesh mesh, Color color, Vector3 position)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = Material.Lit(color, name);
        return o;
    }
}
