namespace Zarvo.Platform.Audio;

/// <summary>
/// Plays clips: one main clip (<see cref="Play"/>, may loop) and any number of overlapping one-shots. Volume, pitch and
/// mute apply at once to everything the source is playing. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Scenes.Component
{
    private readonly List<(IAudioVoice Voice, float Scale)> m_oneShots = new();
    private IAudioVoice? m_main;
    private float m_volume = 1f;
    private float m_pitch = 1f;
    private bool m_mute;

    public AudioClip? Clip { get; set; }

    public AudioSourceKind Kind { get; set; } = AudioSourceKind.Effect;

    public bool Loop { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => m_volume;
        set
        {
            m_volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public float Pitch
    {
        get => m_pitch;
        set
        {
            m_pitch = value;
            m_main?.SetPitch(value);
            foreach (var (voice, _) in m_oneShots)
            {
                voice.SetPitch(value);
            }
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => m_mute;
        set
        {
            m_mute = value;
            ApplyVolume();
        }
    }

    public bool IsPlaying
    {
        get
        {
            Prune();
            return m_main is { IsPlaying: true } || m_oneShots.Count > 0;
        }
    }

    /// <summary>Starts <see cref="Clip"/> from the beginning, replacing the main clip if it is playing.</summary>
    public void Play()
    {
        m_main?.Stop();
        m_main = null;
        if (Clip == null || !IsActiveAndEnabled)
        {
            return;
        }

        m_main = Engine.Services.Get<AudioSystem>().Backend.Play(Clip, EffectiveVolume(1f), m_pitch, Loop, Kind);
    }

    /// <summary>Plays the clip once over whatever is playing, at this source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled)
        {
            return;
        }

        Prune();
        var voice = Engine.Services.Get<AudioSystem>().Backend.Play(clip, EffectiveVolume(volumeScale), m_pitch, false, AudioSourceKind.Effect);
        m_oneShots.Add((voice, volumeScale));
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        m_main?.Stop();
        m_main = null;
        foreach (var (voice, _) in m_oneShots)
        {
            voice.Stop();
        }

        Recycle();
    }

    protected override void OnDisable() => Stop();

    private float EffectiveVolume(float scale) => m_mute ? 0f : m_volume * scale;

    private void ApplyVolume()
    {
        m_main?.SetVolume(EffectiveVolume(1f));
        foreach (var (voice, scale) in m_oneShots)
        {
            voice.SetVolume(EffectiveVolume(scale));
        }
    }

    /// <summary>Lets go of one-shots that have ended, handing them back to the backend for its next play.</summary>
    private void Prune()
    {
        var backend = m_oneShots.Count > 0 && SceneObjectOrNull != null ? Engine.Services.Get<AudioSystem>().Backend : null;
        for (var i = m_oneShots.Count - 1; i >= 0; i--)
        {
            var voice = m_oneShots[i].Voice;
            if (!voice.IsPlaying)
            {
                m_oneShots.RemoveAt(i);
                backend?.Recycle(voice);
            }
        }
    }

    /// <summary>Every one-shot has been stopped: all go back to the backend.</summary>
    private void Recycle()
    {
        var backend = m_oneShots.Count > 0 && SceneObjectOrNull != null ? Engine.Services.Get<AudioSystem>().Backend : null;
        foreach (var (voice, _) in m_oneShots)
        {
            if (!voice.IsPlaying)
            {
                backend?.Recycle(voice);
            }
        }

        m_oneShots.Clear();
    }
}
