using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tweens;

namespace Zarvo.Game;

/// <summary>On every change of the player's hit points: a camera impulse and a short red vignette flash.</summary>
public sealed class CameraShaker : Component
{
    public const float MaxAlpha = 0.15f;

    internal float m_hitAnimTime = 0.5f;
    internal AnimationCurve? m_animationCurve;
    internal CameraRig? m_postEffects;
    internal ImpulseSource? m_impulseSource;
    internal Fighter? m_player;
    private Fighter? m_watched;
    private Platform.Routines.Routine? m_flash;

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

    private void OnHpChanged(Fighter fighter, int hp)
    {
        m_impulseSource?.GenerateImpulse();
        if (m_postEffects == null || !IsActiveAndEnabled)
        {
            return;
        }

        StopRoutine(m_flash);
        m_flash = StartRoutine(Flash(m_postEffects.Vignette));
    }

    private System.Collections.IEnumerator Flash(Vignette vignette)
    {
        vignette.Enabled = true;
        yield return RoutineUtility.LerpRoutine(Engine.Time, t =>
        {
            var shape = m_animationCurve?.Evaluate(t) ?? MathF.Sin(t * MathF.PI);
            var c = vignette.Color;
            vignette.Color = new Color(c.R, c.G, c.B, Math.Clamp(MaxAlpha * shape, 0f, MaxAlpha));
        }, m_hitAnimTime);
        vignette.Enabled = false;
    }
}
