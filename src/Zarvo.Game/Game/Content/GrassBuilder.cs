using System.Numerics;
using Zarvo.Platform.Randomness;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Rendering;

namespace Zarvo.Game.Content;

/// <summary>
/// Tufts of grass on the field around the ring, all in one mesh (one draw), swaying in the wind: the lit shader's
/// "_Wave", with the object's phase from a <see cref="VertexAnimationShifter"/>.
/// </summary>
internal static class GrassBuilder
{
    public const int Tufts = 90;
    public const float Sway = 0.12f;

    public static SceneObject Build(SceneObject parent, int seed = 11)
    {
        var grass = parent.CreateChild("Grass");
        grass.SetActive(false);
        var renderer = grass.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh(seed);
        var material = Material.Lit(Color.White, "Grass");
        material.SetFloat("_Wave", Sway);
        material.SetFloat("_Rim", 0.2f);
        renderer.SharedMaterial = material;
        grass.AddComponent<VertexAnimationShifter>().Offset = seed;
        grass.SetActive(true);
        return grass;
    }

    private static Mesh Mesh(int seed)
    {
        var random = new GlobalRandom(seed);
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        var root = Color.FromHex("#4E7E3E");
        var tip = Color.FromHex("#B8D878");
        for (var t = 0; t < Tufts; t++)
        {
            var angle = random.Range(0f, MathF.Tau);
            var distance = random.Range(Fighter.ArenaRadius + 1.2f, Fighter.ArenaRadius + 9f);
            var centre = new Vector3(MathF.Sin(angle) * distance, 0f, MathF.Cos(angle) * distance);
            var blades = random.Range(3, 6);
            for (var b = 0; b < blades; b++)
            {
                var yaw = random.Range(0f, MathF.Tau);
                var side = new Vector3(MathF.Cos(yaw), 0, MathF.Sin(yaw)) * random.Range(0.05f, 0.08f);
                var lean = new Vector3(MathF.Sin(yaw), 0, -MathF.Cos(yaw)) * random.Range(0.05f, 0.2f);
                var height = random.Range(0.35f, 0.7f);
                var foot = centre + (new Vector3(MathF.Sin(yaw * 3f), 0, MathF.Cos(yaw * 3f)) * 0.12f);
                // Lit as the ground is, from above, so both faces of a blade look alike.
                var normal = Vector3.UnitY;
                var first = vertices.Count;
                vertices.Add(foot - side);
                vertices.Add(foot + side);
                vertices.Add(foot + lean + new Vector3(0, height, 0));
                colors.Add(root);
                colors.Add(root);
                colors.Add(tip);
                normals.Add(normal);
                normals.Add(normal);
                normals.Add(normal);

                // Both faces, so a blade reads from every side.
                indices.AddRange(new[] { first, first + 2, first + 1, first, first + 1, first + 2 });
            }
        }

        var mesh = new Mesh("Grass");
        mesh.SetGeometry(vertices.ToArray(), indices.ToArray(), normals.ToArray(), colors.ToArray());
        return mesh;
    }
}
