using System.Numerics;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game.Content;

/// <summary>
/// Keeps the view high behind the player's right shoulder, looking at the opponent, so a portrait screen
/// shows the player in the lower part, the stone it holds beside its head rather than hidden by it, and
/// the opponent up the middle whichever way the two have moved.
/// </summary>
internal sealed class DuelCamera : Component
{
    private Transform? m_player;
    private Transform? m_target;
    private readonly float m_distance = 5.5f;
    private readonly float m_height = 7.2f;

    /// <summary>To the player's right: from straight behind, its body hides the stone held in front of it.</summary>
    private readonly float m_side = 0.9f;

    /// <summary>Below the opponent's feet, which lifts the player's whole figure into the picture.</summary>
    private readonly float m_lookHeight = -2.2f;
    private readonly float m_sharpness = 6f;

    /// <summary>Frames a new fight's two fighters, jumping there at once.</summary>
    public void SnapTo(Transform? player, Transform? target)
    {
        m_player = player;
        m_target = target;
        Snap();
    }

    /// <summary>Jumps to the framing at once (a new fight), instead of gliding there.</summary>
    public void Snap()
    {
        if (TryFrame(out var position, out var look))
        {
            Transform.Position = position;
            Transform.LookAt(look);
        }
    }

    protected override void LateUpdate()
    {
        if (!TryFrame(out var position, out var look))
        {
            return;
        }

        var k = 1f - MathF.Exp(-m_sharpness * Engine.Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, position, k);
        Transform.LookAt(look);
    }

    private bool TryFrame(out Vector3 position, out Vector3 look)
    {
        position = default;
        look = default;
        if (m_player == null || m_target == null || m_player.SceneObject.IsDestroyed || m_target.SceneObject.IsDestroyed)
        {
            return false;
        }

        var player = m_player.Position;
        var target = m_target.Position;
        var flat = new Vector3(target.X - player.X, 0, target.Z - player.Z);
        var along = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var right = new Vector3(along.Z, 0, -along.X);
        position = player - (along * m_distance) + (Vector3.UnitY * m_height) + (right * m_side);
        look = target + (Vector3.UnitY * m_lookHeight);
        return true;
    }
}
