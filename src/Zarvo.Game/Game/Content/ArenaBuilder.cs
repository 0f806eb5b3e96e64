using System.Numerics;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Randomness;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game.Content;

/// <summary>
/// A sand circle of the fighters' ten-unit reach on a grass field, edged with a ring of posts, banners on poles beyond it
/// and a seated crowd on tiered stands farther out. Everything here is still: it draws as one mesh per material, and
/// the crowd (stands and people in their own colours per vertex) as one more.
/// </summary>
internal static class ArenaBuilder
{
    private const int RingSegments = 72;
    private const int Posts = 24;
    private const int Banners = 10;

    /// <summary>The stands' inner edge; the camera's nearest framing stays inside it, the crowd fades into the fog.</summary>
    public const float StandsRadius = 16f;

    /// <summary>Stands and banners leave this sector behind the player's start (-Z, in degrees either side) open: the camera looks from there.</summary>
    public const float OpenSectorHalfAngle = 40f;

    /// <summary>The tiers of the stands, front to back.</summary>
    public const int Tiers = 3;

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

    // Tiered stands round the ring with people seated on them, each in a shirt of its own colour; one mesh in all.
    private static void BuildCrowd(SceneObject arena)
    {
        var random = new GlobalRandom(1234);
        var pieces = new List<(Mesh, Matrix4x4)>();
        // Few sides each: at the stands' distance, in the fog, nobody counts them, and there are hundreds.
        var body = MeshBuilder.Capsule(0.2f, 0.62f, 6, 2);
        var head = MeshBuilder.Sphere(0.14f, 6, 4);
        // Shirts in colours of their own, none the HUD's or the fighters' red and blue.
        var shirts = new[]
        {
            Color.FromHex("#B03A48"), Color.FromHex("#4A6FA5"), Color.FromHex("#F2C14E"), Color.FromHex("#5FAF5A"),
            Color.FromHex("#E8E2D4"), Color.FromHex("#8E5CC8"), Color.FromHex("#F08A3C"), Color.FromHex("#2E4A6E"),
        };
        var skins = new[] { DuelPalette.Skin, Color.FromHex("#C89470"), Color.FromHex("#8A5A3C"), Color.FromHex("#F5D6B8") };
        var stone = Color.FromHex("#9A8F84");
        var wood = Color.FromHex("#8A6344");
        const float Step = 9f;
        for (var angle = 0f; angle < 360f; angle += Step)
        {
            var mid = angle + (Step / 2f);
            if (InOpenSector(mid))
            {
                continue;
            }

            for (var tier = 0; tier < Tiers; tier++)
            {
                var radius = StandsRadius + (tier * 1.3f) + 0.65f;
                var height = 0.5f + (tier * 0.55f);
                var chord = 2f * radius * MathF.Sin(Step / 2f * MathUtil.Deg2Rad) + 0.05f;
                var place = Matrix4x4.CreateRotationY(mid * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(OnCircle(mid, radius, 0f));
                pieces.Add((MeshColors.Tinted(MeshBuilder.Box(new Vector3(chord, height, 1.3f)), tier % 2 == 0 ? stone : wood),
                    Matrix4x4.CreateTranslation(0, height / 2f, 0) * place));

                // Two or three seats on each stretch of a tier, a few left empty.
                for (var seat = 0; seat < 3; seat++)
                {
                    if (random.Range(0f, 1f) < 0.2f)
                    {
                        continue;
                    }

                    var along = ((seat - 1) * chord / 3f) + random.Range(-0.12f, 0.12f);
                    var sway = random.Range(-0.08f, 0.08f);
                    var sit = Matrix4x4.CreateTranslation(along, height, random.Range(-0.15f, 0.15f)) * place;
                    var shirt = shirts[random.Range(0, shirts.Length)];
                    pieces.Add((MeshColors.Tinted(body, shirt), Matrix4x4.CreateRotationZ(sway) * Matrix4x4.CreateTranslation(0, 0.32f, 0) * sit));
                    pieces.Add((MeshColors.Tinted(head, skins[random.Range(0, skins.Length)]), Matrix4x4.CreateTranslation(sway * -3f, 0.8f, 0) * sit));
                }
            }
        }

        var crowd = arena.CreateChild("Crowd");
        Render(crowd, StaticBatching.Merge("Crowd", pieces.ToArray()), Material.Lit(Color.White, "Crowd"));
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
}
