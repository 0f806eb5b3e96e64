using System.Numerics;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game;

/// <summary>
/// The shield: a slab that rises in front of its fighter, stops stones, and sinks when released.
/// A slab from a pool goes back to it, release effect and all, where one of its own would be destroyed.
/// </summary>
public sealed class BlockStone : Component, IPooledSummon
{
    private const float EffectLifetime = 2f;
    private const float SinkDepth = 1.3f;

    // Game-time waits end with the same slack as the routine scheduler's.
    private const double TimeSlack = 1e-6;

    internal Func<Scene, ParticleEmitter>? m_appearFxTemplate;
    internal ParticleEmitter? m_releaseParticles;
    internal float m_appearTime = 1f;
    internal float m_offset = 2f;
    internal Collider? m_shape;

    private bool m_released;
    private bool m_inUse = true;
    private Phase m_phase;
    private Vector3 m_localOffset;
    private Transform? m_placement;
    private Vector3 m_from;
    private Vector3 m_to;
    private double m_start;
    private long m_startFrame;
    private double m_removeAt = double.PositiveInfinity;
    private Vector3 m_effectLocalPosition;

    private enum Phase
    {
        None,
        Rising,
        Sinking,
    }

    public bool Released => m_released;

    /// <summary>Counts the summons of this slab, so a holder can tell a later summon from the one it knew.</summary>
    public int Generation { get; private set; }

    /// <summary>In play (sinking included): neither back in its pool nor destroyed.</summary>
    public bool InUse => m_inUse && !IsDestroyed && SceneObject is { IsDestroyed: false, ActiveSelf: true };

    SummonPool? IPooledSummon.Pool { get; set; }

    void IPooledSummon.Finish() => Finish();

    /// <summary>Rises to the placement and stays there; unlike a stone it does not follow the fighter.</summary>
    public void Appear(Transform placement)
    {
        Reset();
        var placed = placement.Position;
        Engine.PlayEffect(SceneObject.Scene, m_appearFxTemplate, new Vector3(placed.X, 0, placed.Z), EffectLifetime);
        SetShape(false);
        m_placement = placement;
        m_from = placed - (Vector3.UnitY * m_offset);
        Transform.Position = m_from;
        Transform.Rotation = placement.Rotation;
        m_start = Engine.Time.RealTime;
        m_startFrame = Engine.Time.FrameCount;
        m_phase = Phase.Rising;
    }

    /// <summary>Sinks the block and plays its release effect; later calls do nothing.</summary>
    public void Release()
    {
        if (m_released)
        {
            return;
        }

        m_released = true;
        m_phase = Phase.None;
        if (m_releaseParticles != null)
        {
            // Left where the slab stood: it does not sink with it.
            var effect = m_releaseParticles.SceneObject;
            effect.SetActive(true);
            effect.Transform.SetParent(null);
            m_releaseParticles.Play();
        }

        m_removeAt = Engine.Time.Time + EffectLifetime;
        m_from = Transform.Position;
        m_to = m_from - (Vector3.UnitY * SinkDepth);
        m_start = Engine.Time.RealTime;
        m_startFrame = Engine.Time.FrameCount;
        m_phase = Phase.Sinking;
    }

    protected override void Awake()
    {
        // The template's own position is the slab's offset from the placement.
        m_localOffset = Transform.Position;
        if (m_releaseParticles != null)
        {
            m_effectLocalPosition = m_releaseParticles.Transform.LocalPosition;
        }
    }

    protected override void OnDisable()
    {
        if (m_phase != Phase.None)
        {
            m_phase = Phase.None;
        }
    }

    protected override void OnDestroy()
    {
        // A release effect left in the scene goes with its slab.
        if (m_releaseParticles != null && !m_releaseParticles.IsDestroyed && m_releaseParticles.Transform.Parent == null)
        {
            Engine.Destroy(m_releaseParticles.SceneObject);
        }
    }

    protected override void Update()
    {
        switch (m_phase)
        {
            case Phase.Rising:
                Rise();
                break;
            case Phase.Sinking:
                Sink();
                break;
        }

        if (m_released && Engine.Time.Time + TimeSlack >= m_removeAt)
        {
            Finish();
        }
    }

    private void Reset()
    {
        Generation++;
        m_inUse = true;
        m_released = false;
        m_phase = Phase.None;
        m_removeAt = double.PositiveInfinity;
        if (m_releaseParticles != null)
        {
            TakeBackEffect();
        }
    }

    // A frame after the call at the earliest, over real seconds, as the rise and the sinking have always been timed.
    private float Fraction(out bool over)
    {
        var time = Engine.Time;
        over = time.RealTime > m_start + m_appearTime;
        return m_appearTime > 0f ? (float)((time.RealTime - m_start) / m_appearTime) : 1f;
    }

    private void Rise()
    {
        if (Engine.Time.FrameCount == m_startFrame)
        {
            return;
        }

        var t = Fraction(out var over);
        Follow(t);
        if (over)
        {
            Follow(1f);
            m_phase = Phase.None;
            SetShape(true);
        }
    }

    private void Follow(float t)
    {
        var placement = m_placement!;
        t = Math.Clamp(t, 0f, 1f);
        Transform.Position = m_from + ((placement.Position + m_localOffset - m_from) * t);
        Transform.Rotation = placement.Rotation;
    }

    private void Sink()
    {
        if (Engine.Time.FrameCount == m_startFrame)
        {
            return;
        }

        var t = Fraction(out var over);
        Transform.Position = Vector3.Lerp(m_from, m_to, Math.Clamp(t, 0f, 1f));
        if (over)
        {
            Transform.Position = m_to;
            m_phase = Phase.None;
        }
    }

    private void TakeBackEffect()
    {
        var effect = m_releaseParticles!;
        if (effect.IsDestroyed)
        {
            return;
        }

        var o = effect.SceneObject;
        o.SetActive(false);
        if (o.Transform.Parent != Transform)
        {
            o.Transform.SetParent(Transform, worldPositionStays: false);
            o.Transform.LocalPosition = m_effectLocalPosition;
            o.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        }
    }

    /// <summary>Its part is over: back to its pool with its effect, or destroyed at the end of the frame when it has none.</summary>
    private void Finish()
    {
        m_phase = Phase.None;
        m_removeAt = double.PositiveInfinity;
        m_placement = null;
        var pool = ((IPooledSummon)this).Pool;
        if (pool.IsAlive())
        {
            if (m_releaseParticles != null)
            {
                TakeBackEffect();
            }

            m_inUse = false;
            pool!.Return(SceneObject);
            return;
        }

        Engine.Destroy(SceneObject);
        if (m_releaseParticles != null && !m_releaseParticles.IsDestroyed)
        {
            Engine.Destroy(m_releaseParticles.SceneObject);
        }
    }

    private void SetShape(bool on)
    {
        if (m_shape != null)
        {
            m_shape.Enabled = on;
        }
    }
}
