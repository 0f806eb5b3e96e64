/*
 * Update advances the listed voices by real seconds, then drops those that have ended. Recycle
 * moves an ended voice to a spare stack, which Play draws on before it allocates. The holder must
 * let go of a voice it recycles, since a later Play restarts the same object.
 */
namespace Zarvo.Platform.Audio;

/// <summary>
/// Plays nothing but keeps time: a voice counts as playing for its clip's length (forever when looping), so game
/// logic that waits on sources behaves as it does with a device.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<SilentVoice> m_voices = new();
    private readonly Stack<SilentVoice> m_spare = new();

    public bool IsAudible => false;

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop, AudioSourceKind kind)
    {
        SilentVoice voice;
        if (m_spare.Count > 0)
        {
            voice = m_spare.Pop();
            voice.Restart(clip.Length, loop, pitch);
        }
        else
        {
            voice = new SilentVoice(clip.Length, loop, pitch);
        }

        // A zero-length clip that does not loop has already ended, so its voice is not listed.
        if (voice.IsPlaying)
        {
            m_voices.Add(voice);
        }

        return voice;
    }

    public float LengthOf(AudioClip clip) => clip.Length;

    public void Recycle(IAudioVoice voice)
    {
        // The IsSpare test ignores a second recycle, which would otherwise let two plays share one
        // voice.
        if (voice is SilentVoice { IsPlaying: false, IsSpare: false } silent)
        {
            silent.IsSpare = true;
            // A voice stopped since the last Update is still listed; left there, a replay would
            // list it twice and advance it doubly.
            m_voices.Remove(silent);
            m_spare.Push(silent);
        }
    }

    public void Update(float realDeltaTime)
    {
        foreach (var v in m_voices)
        {
            v.Advance(realDeltaTime);
        }

        m_voices.RemoveAll(v => !v.IsPlaying);
    }

    public void Dispose() => m_voices.Clear();

    private sealed class SilentVoice : IAudioVoice
    {
        private float m_length;
        private bool m_loop;
        private float m_pitch;
        private float m_played;
        private bool m_stopped;

        public SilentVoice(float length, bool loop, float pitch) => Restart(length, loop, pitch);

        /// <summary>Waiting in the backend for its next play.</summary>
        public bool IsSpare { get; set; }

        public void Restart(float length, bool loop, float pitch)
        {
            m_length = length;
            m_loop = loop;
            m_pitch = pitch;
            m_played = 0f;
            m_stopped = false;
            IsSpare = false;
        }

        public bool IsPlaying => !m_stopped && (m_loop || m_played < m_length);

        /// <summary>
        /// Counts clip seconds, not real ones: at pitch 2, half a second adds 1, so a 3-second clip
        /// ends after 1.5.
        /// </summary>
        public void Advance(float seconds) => m_played += seconds * Math.Abs(m_pitch);

        public void SetVolume(float volume)
        {
        }

        public void SetPitch(float pitch) => m_pitch = pitch;

        public void Stop() => m_stopped = true;
    }
}
