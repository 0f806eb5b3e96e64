using System.Numerics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game.Game.Content;

/// <summary>
/// The opponent's health bar, floating over its head and turned with it toward the player. The fill's
/// pivot sits at the bar's left end, so scaling it horizontally empties the bar toward that end.
/// </summary>
internal static class HealthBar
{
    public const float Width = 1.4f;
    public const float Height = 0.14f;

    /// <summary>Builds the bar under <paramref name="parent"/> and returns the node to scale.</summary>
    public static Transform Build(SceneObject parent, Vector3 localPosition)
    {
        var bar = parent.CreateChild("HealthBar");
        bar.Transform.LocalPosition = localPosition;

        // Seen from the player, who looks along the opponent's forward from in front of it: its right is the player's left.
        bar.Transform.LocalEulerAngles = new Vector3(0, 180f, 0);
        var back = bar.CreateChild("Back");
        var backRenderer = back.AddComponent<MeshRenderer>();
        backRenderer.Mesh = MeshBuilder.Box(new Vector3(Width + 0.06f, Height + 0.06f, 0.04f));
        backRenderer.SharedMaterial = Material.Unlit(Color.FromHex("#2A2320"), "BarBack");

        var fill = bar.CreateChild("Fill");
        fill.Transform.LocalPosition = new Vector3(-Width / 2f, 0, -0.03f);
        var inner = fill.CreateChild("Quad");
        inner.Transform.LocalPosition = new Vector3(Width / 2f, 0, 0);
        var fillRenderer = inner.AddComponent<MeshRenderer>();
        fillRenderer.Mesh = MeshBuilder.Box(new Vector3(Width, Height, 0.04f));
        fillRenderer.SharedMaterial = Material.Unlit(Color.FromHex("#E0453A"), "BarFill");
        return fill.Transform;
    }
}
