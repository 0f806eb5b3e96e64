using System.Numerics;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game.Content;

/// <summary>A sand circle of the fighters' ten-unit reach on a grass field, edged with a white ring of posts.</summary>
internal static class ArenaBuilder
{
    private const int RingSegments = 72;
    private const int Posts = 24;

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

        // The arena never moves: its discs, ring and posts draw as one mesh per material.
        StaticBatching.Combine(arena);

        // Swaying tufts on the field, after the batch: their own mesh keeps its own phase.
        GrassBuilder.Build(arena);

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(50f, -30f, 0f));
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 1.05f;
        return arena;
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
