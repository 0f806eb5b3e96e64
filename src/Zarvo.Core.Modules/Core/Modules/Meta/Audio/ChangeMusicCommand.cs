using System.Collections;
using Zarvo.Core.Commands;
using Zarvo.Platform.Audio;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Routines;

namespace Zarvo.Core.Modules.Meta.Audio;

/// <summary>
/// Fades the music source's track out, swaps in the entry's clip (none leaves silence) and fades it in to the entry's
/// volume. A fade time of 0 or less swaps at once at full volume, never dividing by it. <see cref="StopFade"/> ends a
/// change midway: the command then never completes, and the volume stays where it was.
/// </summary>
public sealed class ChangeMusicCommand : AbstractCommand
{
    private readonly AudioSource m_source;
    private readonly AudioConfig? m_config;
    private readonly float m_fadeTime;
    private readonly AudioClipLoader m_clips;
    private Routine? m_fade;
    private bool m_stopped;

    public ChangeMusicCommand(AudioSource source, AudioConfig? config, float fadeTime, AudioClipLoader clips)
    {
        m_source = source;
        m_config = config;
        m_fadeTime = float.IsFinite(fadeTime) ? fadeTime : 0f;
        m_clips = clips;
    }

    public bool IsFading => m_fade is { IsRunning: true };

    public override void Execute()
    {
        if (m_config == null)
        {
            Run(null);
            return;
        }

        m_clips.TryLoadOrCallback(m_config.AudioClip, Run);
    }

    /// <summary>Stops the running fade (or the one about to start once the clip has loaded).</summary>
    public void StopFade()
    {
        m_stopped = true;
        m_fade?.Stop();
        m_fade = null;
    }

    private void Run(AudioClip? clip)
    {
        if (m_stopped || m_source.IsDestroyed)
        {
            return;
        }

        if (!m_source.IsActiveAndEnabled)
        {
            // Nothing plays on a switched-off source; take the new track so it starts when the source does.
            m_source.Stop();
            m_source.Clip = clip;
            m_source.Volume = m_config?.Volume ?? 0f;
            OnCompleted(true);
            return;
        }

        m_fade = m_source.StartRoutine(Fade(clip));
    }

    private IEnumerator Fade(AudioClip? clip)
    {
        var time = m_source.Engine.Time;
        if (m_fadeTime > 0f && m_source.Clip != null && m_source.IsPlaying)
        {
            var from = m_source.Volume;
            var t = 0f;
            while (true)
            {
                t += time.DeltaTime;
                m_source.Volume = from * Math.Max(0f, 1f - (t / m_fadeTime));
                if (t >= m_fadeTime)
                {
                    break;
                }

                yield return null;
            }
        }

        m_source.Stop();
        m_source.Volume = 0f;
        m_source.Clip = clip;
        if (clip != null)
        {
            var target = m_config!.Volume;
            m_source.Play();
            if (m_fadeTime > 0f)
            {
                yield return null;
                var t = 0f;
                while (true)
                {
                    t += time.DeltaTime;
                    if (t >= m_fadeTime)
                    {
                        break;
                    }

                    m_source.Volume = t / m_fadeTime * target;
                    yield return null;
                }
            }

            m_source.Volume = target;
        }

        m_fade = null;
        OnCompleted(true);
    }

    public sealed class Factory : PlaceholderFactory<AudioSource, AudioConfig?, float, ChangeMusicCommand>
    {
    }
}
