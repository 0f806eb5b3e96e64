namespace Zarvo.Platform.Audio;

/// <summary>One playing instance of a clip.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }

    void SetVolume(float volume);

    void SetPitch(float pitch);

    void Stop();
}
