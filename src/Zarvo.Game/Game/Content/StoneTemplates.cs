using System.Numerics;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game.Content;

/// <summary>The stone, the block and their dust and shard effects.</summary>
internal static class StoneTemplates
{
    public const float StoneRadius = 0.5f;
    public const float StoneStartScale = 0.4f;
    public const float StoneMaxScale = 1.2f;

    // A throw is one step of acceleration: 700 × 0.02 s gives 14 units per second, so a stone crosses
    // the twelve units between the fighters in under a second, inside its one-second flight.
    public const float ThrowForce = 700f;

    public const float StoneAppearTime = 0.7f;
    public const float BlockAppearTime = 0.35f;
    public const float StoneMass = 8f;

    /// <summary>Wide enough to cover a dodge-free fighter, low enough to sink below a thrown stone's path.</summary>
    public static readonly Vector3 BlockSize = new(2.2f, 1.8f, 0.45f);


    // A stone coming back at its thrower: red rock and a "!" over it.
    private static readonly Material TurnedBackMaterial = Material.Lit(Color.FromHex("#D8452E"), "RockTurnedBack");
    private static readonly Material MarkerMaterial = Material.Unlit(Color.FromHex("#FF3B1F"), "TurnedBackMarker");
    private static readonly Mesh MarkerBar = MeshBuilder.Box(new Vector3(0.16f, 0.5f, 0.16f));
    private static readonly Mesh MarkerDot = MeshBuilder.Cube(0.17f);

    /// <summary>The stone template's build; the root stays asleep until it is injected.</summary>
    internal static void BuildStone(SceneObject root)
    {
        root.Layer = DuelLayers.Stone;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Mass = StoneMass;
        body.Friction = 0.4f;
        body.Restitution = 0.2f;

        // Shape and model share the growing node, so the stone hits as big as it looks.
        var view = root.CreateChild("View");
        view.Layer = DuelLayers.Stone;
        view.Transform.LocalScale = new Vector3(StoneStartScale);
        var renderer = view.AddComponent<MeshRenderer>();
        // The default look; a fighter dresses the stones it summons in its own (see Fighter.StoneSkin).
        var skin = StoneSkin.Default;
        renderer.Mesh = skin.Rock;
        renderer.SharedMaterial = skin.RockMaterial;
        var shape = view.AddComponent<SphereCollider>();
        shape.Radius = StoneRadius;

        var stone = root.AddComponent<Stone>();
        stone.Configure(
            appearFx: RiseDust,
            hitFx: Shards,
            view: view.Transform,
            maxScale: new Vector3(StoneMaxScale),
            pushForce: ThrowForce,
            appearTime: StoneAppearTime,
            offset: 2f,
            shape: shape,
            body: body);

        var marker = root.CreateChild("TurnedBackMarker");
        marker.Layer = DuelLayers.Effects;
        var bar = marker.CreateChild("Bar");
        bar.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        var barRenderer = bar.AddComponent<MeshRenderer>();
        barRenderer.Mesh = MarkerBar;
        barRenderer.SharedMaterial = MarkerMaterial;
        var dot = marker.CreateChild("Dot");
        dot.Transform.LocalPosition = new Vector3(0, -0.2f, 0);
        var dotRenderer = dot.AddComponent<MeshRenderer>();
        dotRenderer.Mesh = MarkerDot;
        dotRenderer.SharedMaterial = MarkerMaterial;
        stone.ConfigureCues(Clash, renderer, TurnedBackMaterial, marker);
        stone.ConfigureImpact(Impact);
    }

    /// <summary>The block template's build; the root stays asleep until it is injected.</summary>
    internal static void BuildBlock(SceneObject root)
    {
        root.Layer = DuelLayers.Block;
        var shape = root.AddComponent<BoxCollider>();
        shape.Size = BlockSize;

        var view = root.CreateChild("View");
        var wall = view.AddComponent<MeshRenderer>();
        wall.Mesh = StoneSkin.Default.Wall;
        wall.SharedMaterial = StoneSkin.Default.WallMaterial;

        var release = root.CreateChild("ReleaseParticles");
        release.Layer = DuelLayers.Effects;
        Dust(release.AddComponent<ParticleEmitter>(), 30, BlockSize.X / 2f);
        release.SetActive(false);

        var block = root.AddComponent<BlockStone>();
        block.Configure(RiseDust, release.GetComponent<ParticleEmitter>(), BlockAppearTime, offset: 2f, shape);
        block.ConfigureView(wall);
    }

    public static ParticleEmitter RiseDust(Scene scene)
    {
        var emitter = Effect(scene, "RiseDust");
        Dust(emitter, 24, 0.6f);
        return emitter;
    }

    public static ParticleEmitter Shards(Scene scene)
    {
        var emitter = Effect(scene, "Shards");
        emitter.BurstCount = 16;
        emitter.SpreadAngle = 180f;
        emitter.MinSpeed = 2f;
        emitter.MaxSpeed = 5f;
        emitter.MinLifetime = 0.35f;
        emitter.MaxLifetime = 0.7f;
        emitter.StartSize = 0.16f;
        emitter.EndSize = 0.04f;
        emitter.StartColor = DuelPalette.Rock;
        emitter.EndColor = DuelPalette.Rock.WithAlpha(0f);
        emitter.Gravity = new Vector3(0, -12f, 0);
        return emitter;
    }

    /// <summary>Two stones breaking on each other: more, faster, brighter shards than a stone's knock, with a puff of dust.</summary>
    public static ParticleEmitter Clash(Scene scene)
    {
        var emitter = Effect(scene, "Clash");
        emitter.BurstCount = 40;
        emitter.SpreadAngle = 180f;
        emitter.StartRadius = 0.3f;
        emitter.MinSpeed = 4f;
        emitter.MaxSpeed = 9f;
        emitter.MinLifetime = 0.4f;
        emitter.MaxLifetime = 0.85f;
        emitter.StartSize = 0.3f;
        emitter.EndSize = 0.06f;
        emitter.StartColor = Color.FromHex("#FFF1C8");
        emitter.EndColor = DuelPalette.Rock.WithAlpha(0f);
        emitter.Gravity = new Vector3(0, -14f, 0);
        emitter.Drag = 0.8f;
        return emitter;
    }

    /// <summary>
    /// A stone striking a fighter or a wall: a bright flash of sparks flung wide and fast, fading through warm dust,
    /// under the stone's own shards.
    /// </summary>
    public static ParticleEmitter Impact(Scene scene)
    {
        var emitter = Effect(scene, "Impact");
        emitter.BurstCount = 26;
        emitter.SpreadAngle = 180f;
        emitter.StartRadius = 0.15f;
        emitter.MinSpeed = 5f;
        emitter.MaxSpeed = 10f;
        emitter.MinLifetime = 0.18f;
        emitter.MaxLifetime = 0.4f;
        emitter.StartSize = 0.55f;
        emitter.EndSize = 0.1f;
        emitter.SizeVariation = 0.5f;
        emitter.StartColor = Color.FromHex("#FFF6D8");
        emitter.EndColor = Color.FromHex("#FFB050").WithAlpha(0f);
        emitter.Gravity = new Vector3(0, -4f, 0);
        emitter.Drag = 4f;
        return emitter;
    }

    /// <summary>An effect's object on the effects layer, with its emitter.</summary>
    private static ParticleEmitter Effect(Scene scene, string name)
    {
        var o = scene.CreateObject(name);
        o.Layer = DuelLayers.Effects;
        return o.AddComponent<ParticleEmitter>();
    }

    private static void Dust(ParticleEmitter emitter, int burst, float radius)
    {
        emitter.BurstCount = burst;
        emitter.SpreadAngle = 70f;
        emitter.StartRadius = radius;
        emitter.MinSpeed = 1f;
        emitter.MaxSpeed = 2.8f;
        emitter.MinLifetime = 0.5f;
        emitter.MaxLifetime = 1.1f;
        emitter.StartSize = 0.28f;
        emitter.EndSize = 0.08f;
        emitter.StartColor = DuelPalette.Dust;
        emitter.EndColor = DuelPalette.Dust.WithAlpha(0f);
        emitter.Gravity = new Vector3(0, -2f, 0);
        emitter.Drag = 1.5f;
    }
}
