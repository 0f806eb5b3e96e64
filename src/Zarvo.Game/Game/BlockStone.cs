using System.Numerics;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game;

/// <summary>
/// The shield: a slab that rises in front of its fighter, stops stones, and sinks when released.
/// A slab from a pool goes back to it, release effect and all, where one of its own would be destroyed.
/// </summary>
public sealed class BlockStone : RisingSummon, IPooledSummon
{
    private const float SinkDepth = 1.3f;

    // Game-time waits end with the same slack as the routine scheduler's.
    private const double TimeSlack = 1e-6;

    private ParticleEmitter? m_releaseParticles;
    private MeshRenderer? m_view;

    private bool m_released;
    private bool m_inUse = true;
    private Phase m_phase;
    private Vector3 m_from;
    private Vector3 m_to;
    private double m_removeAt = double.PositiveInfinity;
    private Vector3 m_effectLocalPosition;

    private enum Phase
    {
        None,
        Rising,
        Sinking,
    }

    public bool Released => m_released;

    /// <summary>The dust left where the slab stood when it is released.</summary>
    internal ParticleEmitter? ReleaseParticles => m_releaseParticles;

    /// <summary>Counts the summons of this slab, so a holder can tell a later summon from the one it knew.</summary>
    public int Generation { get; private set; }

    /// <summary>In play (sinking included): neither back in its pool nor destroyed.</summary>
    public bool InUse => m_inUse && !IsDestroyed && SceneObject is { IsDestroyed: false, ActiveSelf: true };

    SummonPool? IPooledSummon.Pool { get; set; }

    void IPooledSummon.Finish() => Finish();

    /// <summary>Sets the slab up: its rise and shape, and the effect it leaves behind when released.</summary>
    /// <summary>The renderer that draws the wall, so a fighter can dress it in its stone look.</summary>
    internal void ConfigureView(MeshRenderer view) => m_view = view;

    /// <summary>Dresses the wall in a look (a pooled wall is dressed again by whoever takes it).</summary>
    internal void Wear(Content.StoneSkin skin)
    {
        if (m_view != null && !m_view.IsDestroyed)
        {
            m_view.Mesh = skin.Wall;
            m_view.SharedMaterial = skin.WallMaterial;
        }
    }

    internal void Configure(Func<Scene, ParticleEmitter>? appearFx, ParticleEmitter? releaseParticles, float appearTime, float offset, Collider? shape)
    {
        ConfigureRise(appearFx, appearTime, offset, shape);
        m_releaseParticles = releaseParticles;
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
        MarkStart();
        m_phase = Phase.Sinking;
    }

    protected override void Awake()
    {
        // The template's own position is the slab's offset from the placement.
        SetRiseOffset(Transform.Position);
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

    /// <summary>Rises to the placement and stays there; unlike a stone it does not follow the fighter once up.</summary>
    protected override void OnRiseStarted() => m_phase = Phase.Rising;

    protected override void OnSummoned()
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

    private void Rise()
    {
        if (StepRise())
        {
            m_phase = Phase.None;
        }
    }

    // A frame after the release at the earliest, over real seconds, as the rise.
    private void Sink()
    {
        if (IsStartFrame())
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
        ForgetPlacement();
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
}
