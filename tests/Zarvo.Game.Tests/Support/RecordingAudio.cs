/*
 * Plays nothing, but appends the clip name and volume of each Play call to a list in call order,
 * so that a test can check which sounds were asked for; pitch, loop and kind are not kept.
 */
using Zarvo.Platform.Audio;

namespace Zarvo.Game.Tests.Support;

/// <summary>An audible device that notes each clip it is asked to play, with its volume.</summary>
internal sealed class RecordingAudio : IAudioBackend
{
    public List<(string Clip, float Volume)> Played { get; } = new();

    public bool IsAudible => true;

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop, AudioSourceKind kind)
    {
        Played.Add((clip.Name, volume));
        return new Voice();
    }

    public float LengthOf(AudioClip clip) => clip.Length;

    public void Update(float realDeltaTime)
    {
    }

    public void Dispose()
    {
    }

    private sealed class Voice : IAudioVoice
    {
        /// <summary>
        /// Stays true until Stop is called: no clip runs out by itself, because Update does
        /// nothing.
        /// </summary>
        public bool IsPlaying { get; private set; } = true;

        public void SetVolume(float volume)
        {
        }

        public void SetPitch(float pitch)
        {
        }

        public void Stop() => IsPlaying = false;
    }
}
