using System.Numerics;
using Zarvo.Platform.Physics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game;

/// <summary>
/// What a stone and a block slab share: each rises out of the ground to its fighter's placement with its shape off,
/// following the placement while it rises, and its shape comes on once it is up.
/// </summary>
public abstract class RisingSummon : Component
{
    /// <summary>Seconds a one-shot effect of a summon plays before its pool takes it back.</summary>
    protected const float EffectLifetime = 2f;

    private Func<Scene, ParticleEmitter>? m_appearFxTemplate;
    private float m_appearTime = 1f;
    private float m_offset = 2f;
    private Collider? m_shape;
    private Transform? m_placement;
    private Vector3 m_riseFrom;
    private Vector3 m_riseOffset;
    private double m_riseStart;
    private long m_riseFrame;

    /// <summary>Real seconds the rise takes.</summary>
    internal float AppearTime => m_appearTime;

    /// <summary>How far below its placement the rise starts.</summary>
    internal float Offset => m_offset;

    /// <summary>Off while it rises.</summary>
    internal Collider? Shape => m_shape;

    /// <summary>The placement it rose or rises to; none once its part is over.</summary>
    protected Transform? Placement => m_placement;

    /// <summary>Starts the rise to the placement: from below it, shape off, following the placement until it is up.</summary>
    public void Appear(Transform placement)
    {
        ArgumentNullException.ThrowIfNull(placement);
        OnSummoned();
        var placed = placement.Position;
        Engine.PlayEffect(SceneObject.Scene, m_appearFxTemplate, new Vector3(placed.X, 0, placed.Z), EffectLifetime);
        SetShape(false);
        m_placement = placement;
        m_riseFrom = placed - (Vector3.UnitY * m_offset);
        Transform.Position = m_riseFrom;
        Transform.Rotation = placement.Rotation;
        MarkStart();
        OnRiseStarted();
    }

    /// <summary>Sets up the rise: its effect, how long it takes, how deep it starts, and the shape it switches.</summary>
    protected void ConfigureRise(Func<Scene, ParticleEmitter>? appearFx, float appearTime, float offset, Collider? shape)
    {
        m_appearFxTemplate = appearFx;
        m_appearTime = appearTime;
        m_offset = offset;
        m_shape = shape;
    }

    /// <summary>Where it stands from its placement once up; the placement itself unless set.</summary>
    protected void SetRiseOffset(Vector3 offset) => m_riseOffset = offset;

    /// <summary>Made ready for a new summon, before its rise starts.</summary>
    protected abstract void OnSummoned();

    /// <summary>The rise has started: the summon steps it with <see cref="StepRise"/> from its next frame.</summary>
    protected abstract void OnRiseStarted();

    /// <summary>One frame of the rise; true on the frame it is up, its shape then on.</summary>
    protected bool StepRise()
    {
        // A frame after the summon at the earliest; real seconds, as the rise has always been timed.
        if (IsStartFrame())
        {
            return false;
        }

        Follow(Fraction(out var over));
        if (!over)
        {
            return false;
        }

        Follow(1f);
        SetShape(true);
        return true;
    }

    /// <summary>The fraction of <see cref="AppearTime"/> since the last start; <paramref name="over"/> once it has run out.</summary>
    protected float Fraction(out bool over)
    {
        var time = Engine.Time;
        over = time.RealTime > m_riseStart + m_appearTime;
        return m_appearTime > 0f ? (float)((time.RealTime - m_riseStart) / m_appearTime) : 1f;
    }

    /// <summary>A timed move starts now (the rise, or a later one of the summon's own).</summary>
    protected void MarkStart()
    {
        m_riseStart = Engine.Time.RealTime;
        m_riseFrame = Engine.Time.FrameCount;
    }

    /// <summary>Still the frame of the last start: a timed move first steps on the next one.</summary>
    protected bool IsStartFrame() => Engine.Time.FrameCount == m_riseFrame;

    /// <summary>Its part is over: it follows no placement any more.</summary>
    protected void ForgetPlacement() => m_placement = null;

    protected void SetShape(bool on)
    {
        if (m_shape != null)
        {
            m_shape.Enabled = on;
        }
    }

    private void Follow(float t)
    {
        var placement = m_placement!;
        t = Math.Clamp(t, 0f, 1f);
        Transform.Position = m_riseFrom + ((placement.Position + m_riseOffset - m_riseFrom) * t);
        Transform.Rotation = placement.Rotation;
    }
}
