using Zarvo.Core.Commands;
using Zarvo.Platform.Audio;
using Zarvo.Platform.Injection;

namespace Zarvo.Core.Modules.Meta.Audio;

/// <summary>
/// Plays one effect over whatever the shared source is playing, at the entry's volume and the given pitch; each
/// <see cref="Execute"/> plays it again, so one command serves every play of its sound.
/// </summary>
public sealed class PlaySoundCommand : AbstractCommand
{
    private readonly AudioSource m_source;
    private readonly AudioConfig m_config;
    private readonly float m_pitch;
    private readonly AudioClipLoader m_clips;
    private readonly Action<AudioClip?> m_play;

    public PlaySoundCommand(AudioSource source, AudioConfig config, float pitch, AudioClipLoader clips)
    {
        m_source = source;
        m_config = config;
        m_pitch = pitch;
        m_clips = clips;
        m_play = Play;
    }

    public override void Execute() => m_clips.TryLoadOrCallback(m_config.AudioClip, m_play);

    private void Play(AudioClip? clip)
    {
        if (clip == null || m_source.IsDestroyed)
        {
            OnCompleted(false);
            return;
        }

        // The pitch stays on the shared source until the next effect sets its own.
        m_source.Pitch = m_pitch;
        m_source.PlayOneShot(clip, m_config.Volume);
        OnCompleted(true);
    }

    public sealed class Factory : PlaceholderFactory<AudioSource, AudioConfig, float, PlaySoundCommand>
    {
    }
}
