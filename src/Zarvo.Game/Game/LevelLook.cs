using System.Numerics;
using Zarvo.Platform.Randomness;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game;

/// <summary>
/// A level's own look over the shared arena: the floor's colour (the level's, or the player's arena theme's), kept
/// apart from the stones' colours; the ring and banners in the theme; the sky; and rocks around the ring.
/// </summary>
public sealed class LevelLook : Component
{
    public const int MaxProps = 16;

    private Camera? m_camera;
    private Content.SceneLookDirector? m_director;
    private MeshRenderer? m_sand;
    private SceneObject? m_props;
    private Content.ArenaView? m_arena;
    private int m_propCount;

    /// <summary>The camera whose sky it sets, the director that fades the picture and the arena a theme paints.</summary>
    internal void Configure(Camera? camera, Content.SceneLookDirector? director, Content.ArenaView? arena = null)
    {
        m_camera = camera;
        m_director = director;
        m_arena = arena;
    }

    public Color SandColor => m_sand?.SharedMaterial?.Color ?? Color.Clear;

    /// <summary>The lost level's picture fades to gray.</summary>
    public void FadeToGrayscale() => m_director?.FadeToGrayscale();

    /// <summary>The rocks set round the ring for this level.</summary>
    public int PropCount => m_props == null || m_props.IsDestroyed ? 0 : m_propCount;

    public void Apply(FightLevelConfig config) => Apply(config, Content.DuelLooks.Default);

    /// <summary>
    /// The floor a level shows: the theme's when the player has one of its own, else the level's; either way moved
    /// clear of the player's and the opponent's stone colours.
    /// </summary>
    public static Color FloorOf(FightLevelConfig config, Content.DuelLooks looks)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(looks);
        // The free theme is the levels' own floors, whatever colours the shop lists for it.
        var floor = looks.Arena.Id == Content.ArenaTheme.Default.Id ? config.Arena : looks.Arena.Floor;
        floor = Content.FloorContrast.Readable(floor, looks.PlayerStones.Base);
        return Content.FloorContrast.Readable(floor, Content.StoneLook.Default.Base);
    }

    public void Apply(FightLevelConfig config, Content.DuelLooks looks)
    {
        ArgumentNullException.ThrowIfNull(config);
        var floor = FloorOf(config, looks);
        m_arena?.Dress(looks.Arena, floor);
        if (m_sand == null || m_sand.IsDestroyed)
        {
            var sand = SceneObject.CreateChild("LevelSand");

            // Just above the shared sand, just inside the ring, so the boundary stays visible.
            sand.Transform.LocalPosition = new Vector3(0, 0.012f, 0);
            m_sand = sand.AddComponent<MeshRenderer>();
            m_sand.Mesh = MeshBuilder.Cylinder(Fighter.ArenaRadius - 0.1f, 0.004f, 72);
        }

        m_sand.SharedMaterial = Material.Lit(floor, "LevelSand");
        m_sand.SharedMaterial.SetFloat("_Pattern", 1f);
        m_sand.SharedMaterial.SetFloat("_PatternScale", 1.6f);
        m_sand.SharedMaterial.SetColor("_PatternColor", Color.Lerp(floor, Color.FromHex("#8A6A40"), 0.5f).WithAlpha(0.35f));
        m_director?.Use(config.Look);
        m_director?.ResetGrayscale();
        if (m_camera != null)
        {
            m_camera.ClearColor = config.Sky;
        }

        if (m_props != null && !m_props.IsDestroyed)
        {
            Engine.DestroyImmediate(m_props);
        }

        m_props = SceneObject.CreateChild("Props");
        var random = new GlobalRandom(config.PropSeed);
        var rock = Material.Lit(Color.Lerp(config.Arena, Color.FromHex("#6B5E55"), 0.6f), "PropRock");
        var count = Math.Clamp(config.Props, 0, MaxProps);
        for (var i = 0; i < count; i++)
        {
            var angle = ((i + random.Range(0.1f, 0.9f)) / Math.Max(1, count)) * MathF.Tau;
            var distance = Fighter.ArenaRadius + random.Range(1.5f, 6f);
            var size = random.Range(0.4f, 1.2f);
            var prop = m_props.CreateChild("Rock" + i);
            prop.Transform.LocalPosition = new Vector3(MathF.Sin(angle) * distance, size * 0.4f, MathF.Cos(angle) * distance);
            var renderer = prop.AddComponent<MeshRenderer>();
            renderer.Mesh = MeshBuilder.Rock(size, config.PropSeed * 31 + i);
            renderer.SharedMaterial = rock;
        }

        // The rocks never move: one draw for all of them.
        StaticBatching.Combine(m_props);
        m_propCount = count;
    }
}
