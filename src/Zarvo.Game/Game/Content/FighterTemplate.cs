using System.Numerics;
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
        view.m_animationMachine = animator;

        var info = root.CreateChild("Info");
        info.Transform.LocalPosition = new Vector3(0, BodyHeight + 0.45f, 0);
        var label = info.AddComponent<TextLabel3D>();
        label.FontSize = 30f;
        label.Color = Color.White;

        var stonePlacement = root.CreateChild("StonePlacement");
        stonePlacement.Transform.LocalPosition = StonePlacement;
        var blockPlacement = root.CreateChild("BlockPlacement");
        blockPlacement.Transform.LocalPosition = BlockPlacement;

        var fighter = root.AddComponent<Fighter>();
        fighter.m_infoText = label;
        fighter.m_maxHp = MaxHp;
        fighter.m_hp = MaxHp;
        fighter.m_stoneBigTemplate = DuelTemplates.StoneBig;
        fighter.m_blockStoneTemplate = DuelTemplates.BlockStone;
        fighter.m_fighterView = view;
        fighter.m_stonePlacement = stonePlacement.Transform;
        fighter.m_blocklacement = blockPlacement.Transform;
        fighter.m_pushForce = DodgeForce;
        fighter.m_pushAngle = 50f;
        fighter.m_body = body;
    }

    private static void BuildFigure(SceneObject root, Color cloth)
    {
        var clothMaterial = Material.Lit(cloth, ClothMaterialName);
        var skin = Material.Lit(DuelPalette.Skin, "Skin");
        var trousers = Material.Lit(DuelPalette.Trousers, "Trousers");

        var figure = root.CreateChild("Figure");
        Part(figure, "Legs", LegsMesh, trousers, Vector3.Zero);
        Part(figure, "Torso", TorsoMesh, clothMaterial, new Vector3(0, 1.21f, 0));
        var head = figure.CreateChild("Head");
        head.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        Part(head, "Face", FaceMesh, skin, Vector3.Zero);

        // A headband in the fighter's colour, so the two read apart from any angle.
        Part(head, "Band", BandMesh, clothMaterial, new Vector3(0, 0.27f, 0));

        Arm(figure, "ArmL", -1f, clothMaterial, skin);
        Arm(figure, "ArmR", 1f, clothMaterial, skin);
    }

    // Arms pivot at the shoulder so the clips can swing them.
    private static void Arm(SceneObject figure, string name, float side, Material sleeve, Material skin)
    {
        var arm = figure.CreateChild(name);
        arm.Transform.LocalPosition = new Vector3(0.37f * side, 1.52f, 0);
        arm.Transform.LocalEulerAngles = new Vector3(0, 0, 8 * side);
        Part(arm, "Sleeve", SleeveMesh, sleeve, new Vector3(0, -0.2f, 0));
        Part(arm, "Hand", HandMesh, skin, new Vector3(0, -0.53f, 0));
    }

    private static void Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var part = parent.CreateChild(name);
        part.Transform.LocalPosition = position;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }
}
