using System.Collections;
using System.Numerics;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game;

/// <summary>The shield: a slab that rises in front of its fighter, stops stones, and sinks when released.</summary>
public sealed class BlockStone : Component
{
    private const float EffectLifetime = 2f;
    private const float SinkDepth = 1.3f;

    internal Func<Scene, ParticleEmitter>? m_appearFxTemplate;
    internal ParticleEmitter? m_releaseParticles;
    internal float m_appearTime = 1f;
    internal float m_offset = 2f;
    internal Collider? m_shape;

    private bool m_released;

    public bool Released => m_released;

    /// <summary>Rises to the placement and stays there; unlike a stone it does not follow the fighter.</summary>
    public IEnumerator Appear(Transform placement)
    {
        var placed = placement.Position;
        Engine.PlayEffect(SceneObject.Scene, m_appearFxTemplate, new Vector3(placed.X, 0, placed.Z), EffectLifetime);

        // The template's own position is the slab's offset from the placement.
        var localOffset = Transform.Position;
        SetShape(false);
        yield return Transform.RiseTo(Engine.Time, placement, placed - (Vector3.UnitY * m_offset), localOffset, m_appearTime);
        SetShape(true);
    }

    /// <summary>Sinks the block and plays its release effect; later calls do nothing.</summary>
    public void Release()
    {
        if (m_released)
        {
            return;
        }

        m_released = true;
        StopAllRoutines();
        if (m_releaseParticles != null)
        {
            var effect = m_releaseParticles.SceneObject;
            effect.SetActive(true);
            effect.Transform.SetParent(null);
            Engine.DestroyAfter(effect, EffectLifetime);
            m_releaseParticles.Play();
        }

        Engine.DestroyAfter(SceneObject, EffectLifetime);
        var from = Transform.Position;
        var to = from - (Vector3.UnitY * SinkDepth);
        StartRoutine(RoutineUtility.LerpRoutine(Engine.Time, t => Transform.Position = Vector3.Lerp(from, to, Math.Clamp(t, 0f, 1f)), m_appearTime));
    }

    private void SetShape(bool on)
    {
        if (m_shape != null)
        {
            m_shape.Enabled = on;
        }
    }
}
