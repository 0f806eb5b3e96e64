using System.Numerics;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;

namespace Zarvo.Game;

/// <summary>
/// Keeps a scene's one-shot effects for reuse: an effect that has played out is switched off and waits for the next
/// call of the same template, so a fight makes no new effect objects once each kind has been seen a few times.
/// </summary>
public sealed class EffectPool : ScenePool<EffectPool, Func<Scene, ParticleEmitter>, ParticleEmitter>
{
    private readonly List<(ParticleEmitter Effect, Func<Scene, ParticleEmitter> Template, double Until)> m_playing = [];
    private int m_made;

    /// <summary>Makes <paramref name="count"/> idle effects of a template ahead of their first use, each ready to play without making anything.</summary>
    public void Warm(Func<Scene, ParticleEmitter> template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        var idle = IdleOf(template);
        while (idle.Count < count)
        {
            var effect = template(SceneObject.Scene);
            effect.SceneObject.SetActive(false);
            effect.Prepare();
            idle.Push(effect);
            m_made++;
        }

        // Every effect made ahead may be playing at once.
        m_playing.EnsureCapacity(m_made);
    }

    /// <summary>Plays an effect of the template at a point and takes it back after its lifetime (game seconds).</summary>
    public void Play(Func<Scene, ParticleEmitter> template, Vector3 position, float lifetime)
    {
        ArgumentNullException.ThrowIfNull(template);
        var idle = IdleOf(template);
        ParticleEmitter? effect = null;
        while (idle.Count > 0 && effect == null)
        {
            var candidate = idle.Pop();
            effect = candidate.IsAlive() ? candidate : null;
        }

        if (effect == null)
        {
            effect = template(SceneObject.Scene);
            m_made++;

            // Room for it among the playing ones and, played out, among its template's idle ones, so neither grows later.
            var ofTemplate = idle.Count + 1;
            foreach (var playing in m_playing)
            {
                ofTemplate += playing.Template == template ? 1 : 0;
            }

            idle.EnsureCapacity(ofTemplate);
            m_playing.EnsureCapacity(m_made);
        }

        var o = effect.SceneObject;
        o.Transform.Position = position;
        o.Transform.Rotation = Quaternion.Identity;
        o.SetActive(true);
        effect.Play();
        m_playing.Add((effect, template, Engine.Time.Time + lifetime));
    }

    protected override void Update()
    {
        var now = Engine.Time.Time;
        for (var i = m_playing.Count - 1; i >= 0; i--)
        {
            var (effect, template, until) = m_playing[i];
            if (!effect.IsAlive())
            {
                m_playing.RemoveAt(i);
                continue;
            }

            if (now < until)
            {
                continue;
            }

            m_playing.RemoveAt(i);
            effect.SceneObject.SetActive(false);
            IdleOf(template).Push(effect);
        }
    }
}
