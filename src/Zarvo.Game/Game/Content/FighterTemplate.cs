using System.Numerics;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Animation;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game.Content;

/// <summary>
/// The fighter: a capsule body with a blocky figure inside it, facing +Z, its origin at its feet.
/// Stones are summoned in front at chest height; the block rises a little farther out.
/// Every instance gets its own cloth material, so <see cref="Dress"/> recolours one fighter only.
/// </summary>
internal static class FighterTemplate
{
    public const float BodyRadius = 0.45f;
    public const float BodyHeight = 1.9f;
    public const float Mass = 60f;

    /// <summary>Chest height, clear of the body by more than a full-size stone's radius.</summary>
    public static readonly Vector3 StonePlacement = new(0, 1.2f, 1.35f);

    /// <summary>The slab's centre: half its height up, so it stands on the ground.</summary>
    public static readonly Vector3 BlockPlacement = new(0, StoneTemplates.BlockSize.Y / 2f, 2.1f);

    // A velocity change of about 7 units per second over one 0.02 s step: clear of a stone's path in a
    // quarter of a second, and friction brings the fighter to rest about three units aside.
    public const float DodgeForce = 350f;

    public const int MaxHp = 10;

    private const string ClothMaterialName = "Cloth";

    // The figure's meshes are the same for every fighter (only the cloth colour differs), so they are built once.
    // Parts that never move against each other are one mesh each: both legs with the belt, the face with its nose.
    private static readonly Mesh LegsMesh = StaticBatching.Merge("Legs", new[]
    {
        (MeshBuilder.Box(new Vector3(0.2f, 0.85f, 0.24f)), Matrix4x4.CreateTranslation(-0.13f, 0.43f, 0)),
        (MeshBuilder.Box(new Vector3(0.2f, 0.85f, 0.24f)), Matrix4x4.CreateTranslation(0.13f, 0.43f, 0)),
        (MeshBuilder.Box(new Vector3(0.58f, 0.1f, 0.34f)), Matrix4x4.CreateTranslation(0, 0.88f, 0)),
    });

    private static readonly Mesh TorsoMesh = MeshBuilder.Box(new Vector3(0.56f, 0.72f, 0.32f));
    private static readonly Mesh FaceMesh = StaticBatching.Merge("Face", new[]
    {
        (MeshBuilder.Sphere(0.21f), Matrix4x4.CreateTranslation(0, 0.2f, 0)),
        (MeshBuilder.Box(new Vector3(0.06f, 0.08f, 0.08f)), Matrix4x4.CreateTranslation(0, 0.18f, 0.21f)),
    });

    private static readonly Mesh BandMesh = MeshBuilder.Cylinder(0.215f, 0.07f);
    private static readonly Mesh SleeveMesh = MeshBuilder.Box(new Vector3(0.16f, 0.42f, 0.16f));
    private static readonly Mesh HandMesh = MeshBuilder.Box(new Vector3(0.13f, 0.26f, 0.13f));

    /// <summary>
    /// A fighter from its template below <paramref name="parent"/>, named and in its cloth colour. Under an inactive
    /// parent it is injected but stays asleep until the caller, having wired it, activates the tree.
    /// </summary>
    public static Fighter Instantiate(SceneObject parent, string name, Color cloth)
    {
        var engine = parent.Engine;
        var fighter = DuelTemplates.Fighter.Instantiate(engine, parent, engine.ObjectInjector()).GetComponent<Fighter>()!;
        Dress(fighter, name, cloth);
        return fighter;
    }

    public static void Dress(Fighter fighter, string name, Color cloth)
    {
        fighter.SceneObject.Name = name;
        foreach (var renderer in fighter.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.SharedMaterial is { Name: ClothMaterialName } material)
            {
                material.Color = cloth;
            }
        }
    }

    /// <summary>The template's build: fills a fresh root, which stays asleep until it is injected.</summary>
    internal static void Build(SceneObject root)
    {
        root.Layer = DuelLayers.Fighter;

        var body = root.AddComponent<Rigidbody>();
        body.Mass = Mass;
        body.FreezeRotation = true;
        body.Friction = 0.6f;
        body.Restitution = 0f;
        body.Drag = 0.5f;

        var shape = root.AddComponent<CapsuleCollider>();
        shape.Radius = BodyRadius;
        shape.Height = BodyHeight;
        shape.Center = new Vector3(0, BodyHeight / 2f, 0);

        BuildFigure(root, DuelPalette.PlayerCloth);

        var animator = root.AddComponent<Animator>();
        animator.Graph = FighterAnimations.Graph;
        var view = root.AddComponent<FighterView>();
        view.Configure(animator);

        var info = root.CreateChild("Info");
        info.Transform.LocalPosition = new Vector3(0, BodyHeight + 0.45f, 0);
        var label = info.AddComponent<TextLabel3D>();
        label.FontSize = 30f;
        label.Color = Color.White;

        // The health bars' badges show the hit points; the label is not drawn, and stays as the point over the
        // fighter's head that the camera keeps in view.
        label.Enabled = false;

        var stonePlacement = root.CreateChild("StonePlacement");
        stonePlacement.Transform.LocalPosition = StonePlacement;
        var blockPlacement = root.CreateChild("BlockPlacement");
        blockPlacement.Transform.LocalPosition = BlockPlacement;

        var fighter = root.AddComponent<Fighter>();
        fighter.Configure(
            infoText: label,
            maxHp: MaxHp,
            stoneBigTemplate: DuelTemplates.StoneBig,
            blockStoneTemplate: DuelTemplates.BlockStone,
            view: view,
            stonePlacement: stonePlacement.Transform,
            blockPlacement: blockPlacement.Transform,
            pushForce: DodgeForce,
            pushAngle: 50f,
            body: body);
    }

    // Smooth low-poly parts: capsule limbs, a rounded torso, a round head; a rim light keeps the silhouette clear.
    private static void BuildFigure(SceneObject root, Color cloth)
    {
        var clothMaterial = Shaded(cloth, ClothMaterialName);
        var skin = Shaded(DuelPalette.Skin, "Skin");
        var trousers = Shaded(DuelPalette.Trousers, "Trousers");

        var figure = root.CreateChild("Figure");
        var leg = MeshBuilder.Capsule(0.115f, 0.9f, Segments, 3);
        Part(figure, "LegL", leg, trousers, new Vector3(-0.13f, 0.45f, 0));
        Part(figure, "LegR", leg, trousers, new Vector3(0.13f, 0.45f, 0));
        Part(figure, "FootL", MeshBuilder.Capsule(0.085f, 0.3f, Segments, 3), trousers, new Vector3(-0.13f, 0.07f, 0.06f), new Vector3(90, 0, 0));
        Part(figure, "FootR", MeshBuilder.Capsule(0.085f, 0.3f, Segments, 3), trousers, new Vector3(0.13f, 0.07f, 0.06f), new Vector3(90, 0, 0));
        Part(figure, "Torso", MeshBuilder.Capsule(0.3f, 0.82f, Segments, 4), clothMaterial, new Vector3(0, 1.2f, 0), scale: new Vector3(1f, 1f, 0.66f));
        Part(figure, "Belt", MeshBuilder.Cylinder(0.27f, 0.09f, Segments), trousers, new Vector3(0, 0.9f, 0), scale: new Vector3(1.04f, 1f, 0.72f));
        var head = figure.CreateChild("Head");
        head.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        Part(head, "Face", MeshBuilder.Sphere(0.22f, Segments, 10), skin, new Vector3(0, 0.2f, 0));

        // A headband in the fighter's colour, so the two read apart from any angle.
        Part(head, "Band", MeshBuilder.Cylinder(0.226f, 0.075f, Segments), clothMaterial, new Vector3(0, 0.27f, 0));
        Part(head, "Nose", MeshBuilder.Sphere(0.045f, 8, 5), skin, new Vector3(0, 0.18f, 0.21f));

        Arm(figure, "ArmL", -1f, clothMaterial, skin);
        Arm(figure, "ArmR", 1f, clothMaterial, skin);

        // Legs and belt move with the figure, face and nose with the head: each set draws as one mesh.
        StaticBatching.Combine(figure, directChildrenOnly: true);
        StaticBatching.Combine(head, directChildrenOnly: true);

        // A soft dark patch on the ground under the feet, fading out to its rim.
        var contact = root.CreateChild("ContactShadow");
        contact.Transform.LocalPosition = new Vector3(0, 0.025f, 0);
        var shadow = contact.AddComponent<MeshRenderer>();
        shadow.Mesh = ContactShadowMesh;
        shadow.SharedMaterial = ContactShadowMaterial;
    }

    private const int Segments = 14;

    /// <summary>A flat disc whose vertex alpha falls from the centre to nothing at the rim.</summary>
    internal static Mesh ContactShadowMesh { get; } = BuildContactShadow(0.62f, 24);

    internal static Material ContactShadowMaterial { get; } = new(ShaderNames.Unlit, "ContactShadow")
    {
        Color = new Color(0.08f, 0.05f, 0.04f, 1f),
        RenderQueue = RenderQueue.Transparent - 10,
    };

    private static Material Shaded(Color color, string name)
    {
        var m = Material.Lit(color, name);
        m.SetFloat("_Rim", 0.45f);
        m.SetFloat("_Specular", 0.25f);
        return m;
    }

    private static Mesh BuildContactShadow(float radius, int segments)
    {
        var vertices = new Vector3[(segments * 2) + 1];
        var colors = new Color[vertices.Length];
        vertices[0] = Vector3.Zero;
        colors[0] = new Color(1, 1, 1, 0.55f);
        for (var i = 0; i < segments; i++)
        {
            var a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            vertices[1 + i] = dir * radius * 0.55f;
            colors[1 + i] = new Color(1, 1, 1, 0.35f);
            vertices[1 + segments + i] = dir * radius;
            colors[1 + segments + i] = new Color(1, 1, 1, 0f);
        }

        var indices = new List<int>();
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % segments;
            indices.AddRange(new[] { 0, 1 + i, 1 + j });
            indices.AddRange(new[] { 1 + i, 1 + segments + i, 1 + segments + j });
            indices.AddRange(new[] { 1 + i, 1 + segments + j, 1 + j });
        }

        var mesh = new Mesh("ContactShadow");
        mesh.SetGeometry(vertices, indices.ToArray(), Enumerable.Repeat(Vector3.UnitY, vertices.Length).ToArray(), colors);
        return mesh;
    }

    // Arms pivot at the shoulder so the clips can swing them.
    private static void Arm(SceneObject figure, string name, float side, Material sleeve, Material skin)
    {
        var arm = figure.CreateChild(name);
        arm.Transform.LocalPosition = new Vector3(0.37f * side, 1.5f, 0);
        arm.Transform.LocalEulerAngles = new Vector3(0, 0, 8 * side);
        Part(arm, "Sleeve", MeshBuilder.Capsule(0.095f, 0.5f, Segments, 3), sleeve, new Vector3(0, -0.2f, 0));
        Part(arm, "Hand", MeshBuilder.Capsule(0.075f, 0.3f, Segments, 3), skin, new Vector3(0, -0.52f, 0));
    }

    private static void Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3? euler = null, Vector3? scale = null)
    {
        var part = parent.CreateChild(name);
        part.Transform.LocalPosition = position;
        if (euler is { } e)
        {
            part.Transform.LocalEulerAngles = e;
        }

        if (scale is { } s)
        {
            part.Transform.LocalScale = s;
        }

        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }
}
