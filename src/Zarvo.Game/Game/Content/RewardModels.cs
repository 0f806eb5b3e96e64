/*
 * Builds three reward models from primitive meshes, each behind a shared template that holds its
 * build method. ByName finds a template by its case-sensitive content name. The build methods add
 * their pieces to the given root through Part, which makes one child per mesh; Shiny supplies the
 * glossy materials.
 */
using System.Numerics;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Rendering;

namespace Zarvo.Game.Content;

/// <summary>
/// The rewards' 3D models, built in code and named in the content manifest under "Models/" and "Gifts/ui_"
/// (each with and without the template extension): a coin, a treasure chest and a two-tone crystal.
/// </summary>
internal static class RewardModels
{
    public static ObjectTemplate Coin { get; } = new("CoinModel", BuildCoin);

    public static ObjectTemplate Chest { get; } = new("ChestModel", BuildChest);

    public static ObjectTemplate Crystal { get; } = new("CrystalModel", BuildCrystal);

    /// <summary>
    /// Static initialisers run in source order, so this table must stay below the three templates;
    /// above them it would store nulls.
    /// </summary>
    public static IReadOnlyDictionary<string, ObjectTemplate> ByName { get; } = new Dictionary<string, ObjectTemplate>(StringComparer.Ordinal)
    {
        ["Rewards/Coin"] = Coin,
        ["Rewards/Chest"] = Chest,
        ["Rewards/Crystal"] = Crystal,
    };

    private static Material Shiny(string hex, string name)
    {
        var m = Material.Lit(Color.FromHex(hex), name);
        m.SetFloat("_Specular", 0.8f);
        m.SetFloat("_Rim", 0.3f);
        return m;
    }

    private static void BuildCoin(SceneObject root)
    {
        var gold = Shiny("#F2C230", "Gold");
        Part(root, "Disc", MeshBuilder.Cylinder(0.4f, 0.08f, 28), gold, Vector3.Zero, new Vector3(90, 0, 0));
        // At 0.1 thick against the disc's 0.08, the five-sided piece stands out 0.01 on both
        // faces.
        Part(root, "Star", MeshBuilder.Cylinder(0.2f, 0.1f, 5), Shiny("#FFE48A", "GoldLight"), Vector3.Zero, new Vector3(90, 0, 0));
    }

    private static void BuildChest(SceneObject root)
    {
        var wood = Material.Lit(Color.FromHex("#8A5A32"), "Wood");
        var gold = Shiny("#F2C230", "Gold");
        Part(root, "Box", MeshBuilder.Box(new Vector3(0.9f, 0.5f, 0.6f)), wood, new Vector3(0, 0.25f, 0));
        // Turned to lie along X and centred on the box's top at 0.5, with radius 0.3 matching half
        // the box's 0.6 depth, so the upper half shows as a rounded lid.
        Part(root, "Lid", MeshBuilder.Cylinder(0.3f, 0.9f, 16), wood, new Vector3(0, 0.5f, 0), new Vector3(0, 0, 90));
        // Slightly larger than what it wraps, so the faces do not coincide: 0.64 deep against 0.6,
        // and its top at 0.42 + 0.43 = 0.85 clears the lid's 0.8.
        Part(root, "Band", MeshBuilder.Box(new Vector3(0.12f, 0.86f, 0.64f)), gold, new Vector3(0, 0.42f, 0));
        Part(root, "Lock", MeshBuilder.Box(new Vector3(0.16f, 0.18f, 0.06f)), gold, new Vector3(0, 0.45f, 0.31f));
    }

    private static void BuildCrystal(SceneObject root)
    {
        var gem = Part(root, "Gem", MeshBuilder.Sphere(0.32f, 6, 4), new Material(ShaderNames.ColorMix, "Crystal"), new Vector3(0, 0.4f, 0));
        gem.Transform.LocalScale = new Vector3(0.8f, 1.5f, 0.8f);
        var mixer = gem.AddComponent<ColorMixer>();
        mixer.SetColors(Color.FromHex("#5AD2FF"), Color.FromHex("#8A6BFF"), Color.FromHex("#FFFFFF"), Color.FromHex("#FFFFFF"));
        mixer.SetVisualColorRatio(2, new Vector4(0.5f, 0f, 0f, 0f));
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3? euler = null)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = position;
        if (euler is { } e)
        {
            o.Transform.LocalEulerAngles = e;
        }

        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return o;
    }
}
