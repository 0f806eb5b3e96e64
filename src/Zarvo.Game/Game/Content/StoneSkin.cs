using System.Numerics;
using Zarvo.Platform.Randomness;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game.Content;

/// <summary>
/// A <see cref="StoneLook"/> made drawable: a faceted rock and a stone wall whose facets and blocks carry their own
/// shades of the look's colours (vertex colours under a white material, so each draws in one call), built once per look.
/// </summary>
internal sealed class StoneSkin
{
    /// <summary>The wall's courses of blocks, bottom to top.</summary>
    public const int Courses = 3;

    /// <summary>The gap between a wall's blocks, where the mortar behind them shows.</summary>
    public const float MortarGap = 0.05f;

    private static readonly Dictionary<StoneLook, StoneSkin> Made = new();

    private StoneSkin(StoneLook look)
    {
        Look = look;
        Rock = BuildRock(look);
        Wall = BuildWall(look);
        RockMaterial = Material.Lit(Color.White, "Rock");
        WallMaterial = Material.Lit(Color.White, "Wall");

        // A smooth stone (low roughness) catches a sharper, brighter highlight.
        var specular = 0.05f + (0.45f * (1f - Math.Clamp(look.Roughness, 0f, 1f)));
        RockMaterial.SetFloat("_Specular", specular);
        RockMaterial.SetFloat("_Rim", 0.25f);
        WallMaterial.SetFloat("_Specular", specular * 0.6f);
        WallMaterial.SetFloat("_Rim", 0.2f);
    }

    public static StoneSkin Default => Of(StoneLook.Default);

    public StoneLook Look { get; }

    public Mesh Rock { get; }

    public Mesh Wall { get; }

    public Material RockMaterial { get; }

    public Material WallMaterial { get; }

    /// <summary>The skin of a look, made the first time the look is asked for (at a fight's build, never in play).</summary>
    public static StoneSkin Of(StoneLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        lock (Made)
        {
            if (!Made.TryGetValue(look, out var skin))
            {
                skin = new StoneSkin(look);
                Made[look] = skin;
            }

            return skin;
        }
    }

    /// <summary>
    /// A chunky rock of few large facets, each a shade of the base colour (darker facing down, as if shadowed by
    /// itself), with a band of facets in the vein colour running across it.
    /// </summary>
    private static Mesh BuildRock(StoneLook look)
    {
        var mesh = MeshBuilder.Rock(StoneTemplates.StoneRadius, seed: 7, lumpiness: 0.26f, subdivisions: 1);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var indices = mesh.Indices;
        var colors = new Color[vertices.Count];
        Array.Fill(colors, look.Base);
        var random = new GlobalRandom(11);
        var vein = Vector3.Normalize(new Vector3(0.6f, 1f, 0.3f));
        for (var t = 0; t < indices.Count; t += 3)
        {
            var a = indices[t];
            var centre = (vertices[a] + vertices[indices[t + 1]] + vertices[indices[t + 2]]) / 3f;
            var facing = (Vector3.Normalize(normals[a]).Y * 0.5f) + 0.5f;
            var shade = random.Range(0.86f, 1.06f) * (0.78f + (0.22f * facing));
            var inVein = MathF.Abs(Vector3.Dot(centre, vein)) < StoneTemplates.StoneRadius * 0.14f;
            var color = Scaled(inVein ? look.Vein : look.Base, shade);
            colors[a] = colors[indices[t + 1]] = colors[indices[t + 2]] = color;
        }

        mesh.SetColors(colors);
        mesh.Name = "Rock " + look.Id;
        return mesh;
    }

    /// <summary>
    /// Courses of hewn blocks, each course set half a block along from the one below, in front of a dark mortar core
    /// that shows in the gaps; every block its own shade, one in four toward the vein colour.
    /// </summary>
    private static Mesh BuildWall(StoneLook look)
    {
        var size = StoneTemplates.BlockSize;
        var random = new GlobalRandom(5);
        var pieces = new List<(Mesh, Matrix4x4)>();
        var mortar = Scaled(look.Base, 0.45f);
        pieces.Add((MeshColors.Tinted(MeshBuilder.Box(new Vector3(size.X - 0.06f, size.Y - 0.04f, size.Z * 0.7f)), mortar), Matrix4x4.Identity));

        var courseHeight = size.Y / Courses;
        var blockWidth = size.X / 3f;
        for (var course = 0; course < Courses; course++)
        {
            var y = (-size.Y / 2f) + ((course + 0.5f) * courseHeight);

            // Odd courses start with a half block, so no joint runs straight up the wall.
            var x = -size.X / 2f;
            var first = true;
            while (x < (size.X / 2f) - 0.01f)
            {
                var width = course % 2 == 1 && first ? blockWidth / 2f : blockWidth;
                width = MathF.Min(width, (size.X / 2f) - x);
                first = false;
                var shade = random.Range(0.84f, 1.08f);
                // Dressed blocks a little lighter than the rough stone, so a wall standing in its own shadow still
                // shows its courses.
                var color = Color.Lerp(look.Base, random.Range(0f, 1f) < 0.25f ? look.Vein : Color.White, 0.3f);
                var jut = random.Range(-0.02f, 0.03f);
                var block = new Vector3(width - MortarGap, courseHeight - MortarGap, size.Z + jut);
                pieces.Add((MeshColors.Tinted(MeshBuilder.Box(block), Scaled(color, shade)), Matrix4x4.CreateTranslation(x + (width / 2f), y, 0)));
                x += width;
            }
        }

        var wall = StaticBatching.Merge("Wall " + look.Id, pieces.ToArray());
        return wall;
    }

    private static Color Scaled(Color c, float k) =>
        new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);
}
