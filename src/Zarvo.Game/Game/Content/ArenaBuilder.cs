using System.Numerics;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Randomness;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game.Content;

/// <summary>
/// A sand circle of the fighters' ten-unit reach on a grass field, edged with a ring of posts, banners on poles beyond
/// it and a crowd on the far side. Everything here is still: it draws as one mesh per material, and the crowd (people in
/// their own colours per vertex) as one more.
/// </summary>
internal static class ArenaBuilder
{
    private const int RingSegments = 72;
    private const int Posts = 24;
    private const int Banners = 10;

    /// <summary>Banners leave this sector behind the player's start (-Z, in degrees either side) open: the camera looks from there.</summary>
    public const float OpenSectorHalfAngle = 40f;

    /// <summary>The crowd's front row; it stands past the banners and fades into the fog.</summary>
    public const float CrowdRadius = 16f;

    /// <summary>The rows of the crowd, front to back.</summary>
    public const int Rows = 3;

    /// <summary>
    /// The crowd fills the far side only (degrees either side of +Z): the camera always looks that way, and every
    /// card is drawn twice a frame (the picture and the sun's shadow map).
    /// </summary>
    public const float CrowdHalfAngle = 110f;

    public static SceneObject Build(Scene scene)
    {
        var arena = scene.CreateObject("Arena");

        var ground = arena.CreateChild("Ground");
        ground.Layer = DuelLayers.Ground;
        var floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(60f, 1f, 60f);
        floor.Center = new Vector3(0, -0.5f, 0);

        Disc(arena, "Field", 30f, 0.1f, -0.05f, DuelPalette.Grass);
        var sand = Disc(arena, "Sand", Fighter.ArenaRadius + 0.6f, 0.02f, 0f, DuelPalette.Sand);

        // Soft tiles and rings drawn in the sand by the lit shader.
        sand.SetFloat("_Pattern", 1f);
        sand.SetFloat("_PatternScale", 1.6f);
        sand.SetColor("_PatternColor", Color.FromHex("#A8885A").WithAlpha(0.3f));

        var ring = arena.CreateChild("Boundary");
        var line = Material.Lit(DuelPalette.Boundary, "Boundary");
        var segmentLength = 2f * MathF.PI * Fighter.ArenaRadius / RingSegments * 1.05f;
        var segment = MeshBuilder.Box(new Vector3(segmentLength, 0.05f, 0.14f));
        for (var i = 0; i < RingSegments; i++)
        {
            var angle = i * 360f / RingSegments;
            var piece = ring.CreateChild("Line" + i);
            piece.Transform.LocalPosition = OnCircle(angle, Fighter.ArenaRadius, 0.03f);
            piece.Transform.LocalEulerAngles = new Vector3(0, angle, 0);
            Render(piece, segment, line);
        }

        var post = MeshBuilder.Cylinder(0.12f, 0.6f);
        for (var i = 0; i < Posts; i++)
        {
            var p = ring.CreateChild("Post" + i);
            p.Transform.LocalPosition = OnCircle((i + 0.5f) * 360f / Posts, Fighter.ArenaRadius + 0.35f, 0.3f);
            Render(p, post, line);
        }

        var banner = Material.Lit(DuelPalette.PlayerCloth, "Banner");
        BuildBanners(arena, line, banner);
        BuildCrowd(arena);
        var view = arena.AddComponent<ArenaView>();
        view.Configure(sand, line, banner);
        view.Dress(ArenaTheme.Default, DuelPalette.Sand);

        // The arena never moves: its discs, ring, posts and banners draw as one mesh per material.
        StaticBatching.Combine(arena);

        // Swaying tufts on the field, after the batch: their own mesh keeps its own phase.
        GrassBuilder.Build(arena);

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(50f, -30f, 0f));
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 1.05f;
        return arena;
    }

    /// <summary>True for an angle (degrees from +Z toward +X) in the open sector behind the player's start.</summary>
    public static bool InOpenSector(float degrees)
    {
        var fromBack = MathF.Abs(((degrees % 360f) + 360f) % 360f - 180f);
        return fromBack < OpenSectorHalfAngle;
    }

    // Tall poles with a flag each, beyond the posts: the theme's banner colour, their poles and crossbars the ring's.
    private static void BuildBanners(SceneObject arena, Material pole, Material flag)
    {
        var banners = arena.CreateChild("Banners");
        var poleMesh = MeshBuilder.Cylinder(0.07f, 3.6f, 8);
        var bar = MeshBuilder.Box(new Vector3(1.1f, 0.08f, 0.08f));
        var cloth = MeshBuilder.Box(new Vector3(1f, 1.5f, 0.04f));
        var tip = MeshBuilder.Sphere(0.12f, 8, 5);
        for (var i = 0; i < Banners; i++)
        {
            var angle = (i + 0.5f) * 360f / Banners;
            if (InOpenSector(angle))
            {
                continue;
            }

            var at = banners.CreateChild("Banner" + i);
            at.Transform.LocalPosition = OnCircle(angle, Fighter.ArenaRadius + 2.4f, 0f);

            // Flags face the ring's centre.
            at.Transform.LocalEulerAngles = new Vector3(0, angle, 0);
            Render(Piece(at, "Pole", new Vector3(0, 1.8f, 0)), poleMesh, pole);
            Render(Piece(at, "Tip", new Vector3(0, 3.65f, 0)), tip, pole);
            Render(Piece(at, "Bar", new Vector3(0, 3.4f, -0.1f)), bar, pole);
            Render(Piece(at, "Flag", new Vector3(0, 2.62f, -0.1f)), cloth, flag);
        }
    }

    // Rows of people standing round the far side, each a flat card (a shirt and a head) facing the ring, in colours of
    // its own: at that distance, in the fog, a card reads as a person. Stands under them were tried and left out: their
    // large faces cost 4 ms a frame in the windowed benchmark (software GL under Xvfb), the cards half a millisecond.
    private static void BuildCrowd(SceneObject arena)
    {
        var random = new GlobalRandom(1234);

        // Shirts in colours of their own, none the HUD's or the fighters' red and blue.
        var shirts = new[]
        {
            Color.FromHex("#B03A48"), Color.FromHex("#4A6FA5"), Color.FromHex("#F2C14E"), Color.FromHex("#5FAF5A"),
            Color.FromHex("#E8E2D4"), Color.FromHex("#8E5CC8"), Color.FromHex("#F08A3C"), Color.FromHex("#2E4A6E"),
        };
        var skins = new[] { DuelPalette.Skin, Color.FromHex("#C89470"), Color.FromHex("#8A5A3C"), Color.FromHex("#F5D6B8") };
        var people = new CardBuilder();
        const float Step = 9f;
        for (var angle = -CrowdHalfAngle; angle < CrowdHalfAngle; angle += Step)
        {
            var mid = angle + (Step / 2f);
            for (var row = 0; row < Rows; row++)
            {
                var radius = CrowdRadius + (row * 1.1f) + 0.5f;
                var chord = (2f * radius * MathF.Sin(Step / 2f * MathUtil.Deg2Rad)) + 0.05f;
                var place = Matrix4x4.CreateRotationY(mid * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(OnCircle(mid, radius, 0f));

                // Three places on each stretch of a row, a few left empty.
                for (var seat = 0; seat < 3; seat++)
                {
                    if (random.Range(0f, 1f) < 0.2f)
                    {
                        continue;
                    }

                    var along = ((seat - 1) * chord / 3f) + random.Range(-0.12f, 0.12f);
                    var stand = Matrix4x4.CreateTranslation(along, 0f, random.Range(-0.3f, 0.3f)) * place;
                    var tall = random.Range(0.85f, 1.05f);
                    people.Card(new Vector3(0.4f, tall, 0f), Matrix4x4.CreateTranslation(0, tall / 2f, 0) * stand, shirts[random.Range(0, shirts.Length)]);
                    people.Card(new Vector3(0.26f, 0.28f, 0f), Matrix4x4.CreateTranslation(0, tall + 0.13f, -0.01f) * stand, skins[random.Range(0, skins.Length)]);
                }
            }
        }

        var crowd = arena.CreateChild("Crowd");
        Render(crowd, people.Build("Crowd"), Material.Lit(Color.White, "Crowd"));
    }

    private static SceneObject Piece(SceneObject parent, string name, Vector3 position)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = position;
        return o;
    }

    // Angle measured from +Z toward +X, matching a yaw about +Y.
    private static Vector3 OnCircle(float degrees, float radius, float height)
    {
        var r = degrees * MathUtil.Deg2Rad;
        return new Vector3(MathF.Sin(r) * radius, height, MathF.Cos(r) * radius);
    }

    private static Material Disc(SceneObject parent, string name, float radius, float height, float top, Color color)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = new Vector3(0, top - (height / 2f), 0);
        var material = Material.Lit(color, name);
        Render(o, MeshBuilder.Cylinder(radius, height, 72), material);
        return material;
    }

    private static void Render(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }

    /// <summary>Flat coloured rectangles, each seen from both sides, gathered into one mesh.</summary>
    private sealed class CardBuilder
    {
        private readonly List<Vector3> m_vertices = new();
        private readonly List<Vector3> m_normals = new();
        private readonly List<Color> m_colors = new();
        private readonly List<int> m_indices = new();

        /// <summary>A rectangle of the size's width and height in the local XY plane, placed by the matrix.</summary>
        public void Card(Vector3 size, Matrix4x4 placement, Color color)
        {
            var i = m_vertices.Count;
            var hx = size.X / 2f;
            var hy = size.Y / 2f;
            var normal = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, placement));
            foreach (var corner in new[] { new Vector3(-hx, -hy, 0), new Vector3(hx, -hy, 0), new Vector3(hx, hy, 0), new Vector3(-hx, hy, 0) })
            {
                m_vertices.Add(Vector3.Transform(corner, placement));
                m_normals.Add(normal);
                m_colors.Add(color);
            }

            // Both windings: the card shows whichever way the renderer culls.
            m_indices.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3, i, i + 2, i + 1, i, i + 3, i + 2 });
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetGeometry(m_vertices.ToArray(), m_indices.ToArray(), m_normals.ToArray(), m_colors.ToArray());
            return mesh;
        }
    }
}
