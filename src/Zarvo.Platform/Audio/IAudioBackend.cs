namespace Zarvo.Platform.Audio;

/// <summary>Where sources send their sound: a device, or nowhere.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False for a backend that plays nothing.</summary>
    bool IsAudible { get; }

    /// <summary>Starts the clip; a clip that cannot be loaded yields a voice that has already ended.</summary>
    IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop, AudioSourceKind kind);

    /// <summary>The clip's seconds as this backend knows them: decoded once it has played, else the clip's own <see cref="AudioClip.Length"/>.</summary>
    float LengthOf(AudioClip clip);

    /// <summary>
    /// The caller is done with a voice that has ended and keeps no reference to it: the backend may hand the same
    /// object out again from a later <see cref="Play"/>, so that effects played all through a fight make none.
    /// </summary>
    void Recycle(IAudioVoice voice)
    {
    }

    /// <summary>Once per frame, with real seconds since the last call (streams refill, ended voices are let go).</summary>
    void Update(float realDeltaTime);
}
