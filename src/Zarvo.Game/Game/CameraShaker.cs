using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tweens;

namespace Zarvo.Game;

/// <summary>On every change of the player's hit points: a camera impulse and a short red vignette flash.</summary>
public sealed class CameraShaker : Component
{
    public const float MaxAlpha = 0.15f;

    private readonly float m_hitAnimTime = 0.5f;
    private AnimationCurve? m_animationCurve;
    private CameraRig? m_postEffects;
    private ImpulseSource? m_impulseSource;
    private Fighter? m_player;
    private Fighter? m_watched;

    // The vignette flash in progress, timed in real seconds from the hit: its first step is the next frame's.
    private Vignette? m_flashing;
    private double m_flashStart;
    private long m_flashFrame;

    /// <summary>What it shakes and flashes, and the flash's strength over its time.</summary>
    internal void Configure(CameraRig? postEffects, ImpulseSource? impulseSource, AnimationCurve? animationCurve)
    {
        m_postEffects = postEffects;
        m_impulseSource = impulseSource;
        m_animationCurve = animationCurve;
    }

    /// <summary>Follows a new fight's player fighter (the level builds one per fight).</summary>
    public void Watch(Fighter? player)
    {
        if (m_watched != null)
        {
            m_watched.HpChanged -= OnHpChanged;
        }

        m_player = player;
        m_watched = player;
        if (player != null)
        {
            player.HpChanged += OnHpChanged;
        }
    }

    protected override void Start() => Watch(m_player);

    protected override void OnDestroy() => Watch(null);

    protected override void OnDisable() => m_flashing = null;

    protected override void Update()
    {
        var vignette = m_flashing;
        if (vignette == null || Engine.Time.FrameCount == m_flashFrame)
        {
            return;
        }

        var now = Engine.Time.RealTime;
        var fraction = m_hitAnimTime > 0f ? (float)((now - m_flashStart) / m_hitAnimTime) : 1f;
        Shade(vignette, fraction);
        if (now > m_flashStart + m_hitAnimTime)
        {
            Shade(vignette, 1f);
            vignette.Enabled = false;
            m_flashing = null;
        }
    }

    private void OnHpChanged(Fighter fighter, int hp)
    {
        m_impulseSource?.GenerateImpulse();
        if (m_postEffects == null || !IsActiveAndEnabled)
        {
            return;
        }

        // A new hit starts the flash over.
        var vignette = m_postEffects.Vignette;
        vignette.Enabled = true;
        m_flashing = vignette;
        m_flashStart = Engine.Time.RealTime;
        m_flashFrame = Engine.Time.FrameCount;
        if (m_hitAnimTime < 0f)
        {
            Shade(vignette, 1f);
            vignette.Enabled = false;
            m_flashing = null;
        }
    }

    private void Shade(Vignette vignette, float t)
    {
        var shape = m_animationCurve?.Evaluate(t) ?? MathF.Sin(t * MathF.PI);
        var c = vignette.Color;
        vignette.Color = new Color(c.R, c.G, c.B, Math.Clamp(MaxAlpha * shape, 0f, MaxAlpha));
    }
}
