/*
 * Stands in for an audio device in tests. Play builds a Voice, appends it to Voices in call order
 * and hands the same object back, so a test can read there what its caller later did through
 * SetVolume, SetPitch or Stop. Time has no effect, because Update is empty.
 */
using Zarvo.Platform.Audio;

namespace Zarvo.Platform.Tests.Audio;

/// <summary>A device that remembers every voice it was asked to play.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    public RecordingAudioBackend(bool audible = true) => IsAudible = audible;

    public bool IsAudible { get; }

    public bool Disposed { get; private set; }

    public List<Voice> Voices { get; } = new();

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop, AudioSourceKind kind)
    {
        var v = new Voice(clip, loop, kind) { Volume = volume, Pitch = pitch };
        Voices.Add(v);
        return v;
    }

    public float LengthOf(AudioClip clip) => clip.Length;

    public void Update(float realDeltaTime)
    {
    }

    public void Dispose() => Disposed = true;

    internal sealed class Voice : IAudioVoice
    {
        public Voice(AudioClip clip, bool loop, AudioSourceKind kind)
        {
            Clip = clip;
            Loop = loop;
            Kind = kind;
        }

        public AudioClip Clip { get; }

        public bool Loop { get; }

        public AudioSourceKind Kind { get; }

        public float Volume { get; set; }

        public float Pitch { get; set; }

        /// <summary>
        /// Starts true and does not change by itself; a test sets it to false to imitate a clip
        /// that has run out.
        /// </summary>
        public bool IsPlaying { get; set; } = true;

        public void SetVolume(float volume) => Volume = volume;

        public void SetPitch(float pitch) => Pitch = pitch;

        public void Stop() => IsPlaying = false;
    }
}
