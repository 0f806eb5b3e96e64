using System.Numerics;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Animation;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game.Content;

/// <summary>
/// The fighter: a capsule body with a rounded figure inside it, facing +Z, its origin at its feet.
/// Stones are summoned in front at chest height; the block rises a little farther out.
/// Every instance gets its own cloth, trim and headwear materials, so <see cref="Dress(Fighter, string, FighterSkin)"/>
/// dresses one fighter only.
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
    private const string AccentMaterialName = "Accent";
    private const string HeadwearMaterialName = "Headwear";

    /// <summary>The face every skin falls back to when it names one this game does not draw.</summary>
    public const string DefaultFace = FighterFaces.Calm;

    private const int Segments = 14;

    // The figure's meshes are the same for every fighter (only the colours and the face differ), so they are built
    // once. Parts that never move against each other are one mesh each: both legs with the feet and the belt, the
    // head with its nose and ears, each hand with its thumb.
    private static readonly Mesh LowerMesh = StaticBatching.Merge("Lower", new[]
    {
        (MeshBuilder.Capsule(0.115f, 0.9f, Segments, 3), Matrix4x4.CreateTranslation(-0.13f, 0.45f, 0)),
        (MeshBuilder.Capsule(0.115f, 0.9f, Segments, 3), Matrix4x4.CreateTranslation(0.13f, 0.45f, 0)),
        (MeshBuilder.Capsule(0.085f, 0.3f, Segments, 3), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(-0.13f, 0.07f, 0.06f)),
        (MeshBuilder.Capsule(0.085f, 0.3f, Segments, 3), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0.13f, 0.07f, 0.06f)),
        (MeshBuilder.Cylinder(0.27f, 0.09f, Segments), Matrix4x4.CreateScale(1.04f, 1f, 0.72f) * Matrix4x4.CreateTranslation(0, 0.9f, 0)),
    });

    private static readonly Mesh TorsoMesh = MeshBuilder.Capsule(0.3f, 0.82f, Segments, 4);

    private static readonly Mesh SleeveMesh = MeshBuilder.Capsule(0.095f, 0.5f, Segments, 3);

    // A round fist with its thumb across the front, so a hand reads as a hand and not as the end of a stick.
    private static readonly Mesh HandMesh = StaticBatching.Merge("Hand", new[]
    {
        (MeshBuilder.Sphere(0.085f, 10, 6), Matrix4x4.CreateScale(1f, 1.1f, 0.9f) * Matrix4x4.CreateTranslation(0, -0.52f, 0)),
        (MeshBuilder.Capsule(0.032f, 0.11f, 8, 2), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, -0.5f, 0.07f)),
        (MeshBuilder.Capsule(0.05f, 0.16f, 8, 2), Matrix4x4.CreateTranslation(0, -0.42f, 0)),
    });

    private static readonly Mesh BandMesh = StaticBatching.Merge("Band", new[]
    {
        (MeshBuilder.Cylinder(0.228f, 0.075f, Segments), Matrix4x4.CreateTranslation(0, 0.27f, 0)),

        // The knot's two tails hang at the back of the head.
        (MeshBuilder.Box(new Vector3(0.05f, 0.16f, 0.02f)), Matrix4x4.CreateRotationZ(0.35f) * Matrix4x4.CreateTranslation(-0.04f, 0.2f, -0.235f)),
        (MeshBuilder.Box(new Vector3(0.05f, 0.14f, 0.02f)), Matrix4x4.CreateRotationZ(-0.4f) * Matrix4x4.CreateTranslation(0.05f, 0.21f, -0.235f)),
    });

    private static readonly Mesh HatMesh = StaticBatching.Merge("Hat", new[]
    {
        (MeshBuilder.Cylinder(0.34f, 0.035f, 18), Matrix4x4.CreateTranslation(0, 0.33f, 0)),
        (MeshBuilder.Cylinder(0.19f, 0.2f, 18), Matrix4x4.CreateTranslation(0, 0.44f, 0)),
    });

    /// <summary>The heads by face id; each is one small mesh.</summary>
    internal static IReadOnlyDictionary<string, FighterFace> Faces { get; } = FighterFaces.Build();

    private static readonly Material SkinMaterial = Shaded(DuelPalette.Skin, "Skin");
    private static readonly Material HeadMaterial = Shaded(Color.White, "Head");

    /// <summary>
    /// A fighter from its template below <paramref name="parent"/>, named and dressed in its skin. Under an inactive
    /// parent it is injected but stays asleep until the caller, having wired it, activates the tree.
    /// </summary>
    public static Fighter Instantiate(SceneObject parent, string name, FighterSkin skin)
    {
        var engine = parent.Engine;
        var fighter = DuelTemplates.Fighter.Instantiate(engine, parent, engine.ObjectInjector()).GetComponent<Fighter>()!;
        Dress(fighter, name, skin);
        return fighter;
    }

    /// <summary>A fighter in the default skin with its cloth (and headwear) in one colour.</summary>
    public static Fighter Instantiate(SceneObject parent, string name, Color cloth) => Instantiate(parent, name, SkinIn(cloth));

    /// <summary>The default skin in another cloth colour, its band matching: the opponents' look.</summary>
    public static FighterSkin SkinIn(Color cloth) => FighterSkin.Default with { Body = cloth, HeadwearColor = cloth };

    public static void Dress(Fighter fighter, string name, Color cloth) => Dress(fighter, name, SkinIn(cloth));

    /// <summary>
    /// Names the fighter and dresses it: cloth and trim colours on its own materials, the skin's face and headwear.
    /// A face this game does not draw shows the default one, with a warning in the log.
    /// </summary>
    public static void Dress(Fighter fighter, string name, FighterSkin skin)
    {
        ArgumentNullException.ThrowIfNull(fighter);
        ArgumentNullException.ThrowIfNull(skin);
        fighter.SceneObject.Name = name;
        foreach (var renderer in fighter.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            switch (renderer.SharedMaterial?.Name)
            {
                case ClothMaterialName:
                    renderer.SharedMaterial.Color = skin.Body;
                    break;
                case AccentMaterialName:
                    renderer.SharedMaterial.Color = skin.Accent;
                    break;
                case HeadwearMaterialName:
                    renderer.SharedMaterial.Color = skin.HeadwearColor;
                    break;
            }
        }

        var head = fighter.Transform.Find("Figure")?.Find("Head");
        if (head?.Find("Face")?.SceneObject.GetComponent<MeshRenderer>() is { } features)
        {
            if (!Faces.TryGetValue(skin.Face ?? string.Empty, out var face))
            {
                fighter.Engine.Log.Warning($"Skin '{skin.Id}' names face '{skin.Face}', which this game does not draw; it shows '{DefaultFace}'.");
                face = Faces[DefaultFace];
            }

            features.Mesh = face.Head;
        }

        if (head?.Find("Headwear")?.SceneObject is { } headwear)
        {
            headwear.SetActive(skin.Headwear != Headwear.None);
            headwear.GetComponent<MeshRenderer>()!.Mesh = skin.Headwear == Headwear.Hat ? HatMesh : BandMesh;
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

    // Smooth low-poly parts: capsule limbs, a rounded torso, a round head with a face; a rim light keeps the
    // silhouette clear. The cloth, trim and headwear materials are this fighter's own; skin and face are shared.
    private static void BuildFigure(SceneObject root, Color cloth)
    {
        var clothMaterial = Shaded(cloth, ClothMaterialName);
        var accent = Shaded(DuelPalette.Trousers, AccentMaterialName);
        var headwearMaterial = Shaded(cloth, HeadwearMaterialName);

        var figure = root.CreateChild("Figure");
        Part(figure, "Lower", LowerMesh, accent, Vector3.Zero);
        Part(figure, "Torso", TorsoMesh, clothMaterial, new Vector3(0, 1.2f, 0), scale: new Vector3(1f, 1f, 0.66f));
        var head = figure.CreateChild("Head");
        head.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        Part(head, "Face", Faces[DefaultFace].Head, HeadMaterial, Vector3.Zero);

        // A band or a hat in the skin's colour, so the two fighters read apart from any angle.
        Part(head, "Headwear", BandMesh, headwearMaterial, Vector3.Zero);

        Arm(figure, "ArmL", -1f, clothMaterial);
        Arm(figure, "ArmR", 1f, clothMaterial);

        // A soft dark patch on the ground under the feet, fading out to its rim.
        var contact = root.CreateChild("ContactShadow");
        contact.Transform.LocalPosition = new Vector3(0, 0.025f, 0);
        var shadow = contact.AddComponent<MeshRenderer>();
        shadow.Mesh = ContactShadowMesh;
        shadow.SharedMaterial = ContactShadowMaterial;
    }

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
    private static void Arm(SceneObject figure, string name, float side, Material sleeve)
    {
        var arm = figure.CreateChild(name);
        arm.Transform.LocalPosition = new Vector3(0.37f * side, 1.5f, 0);
        arm.Transform.LocalEulerAngles = new Vector3(0, 0, 8 * side);
        Part(arm, "Sleeve", SleeveMesh, sleeve, new Vector3(0, -0.2f, 0));
        Part(arm, "Hand", HandMesh, SkinMaterial, Vector3.Zero);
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
