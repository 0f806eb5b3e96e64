/*
 * TryOpen hands out an instance only when the device is ready; from then on Play turns a clip into
 * a running voice and keeps it in a shared list. Update has to be called regularly: it walks that
 * list, refills or restarts what is still going and drops what has ended. An ended effect can be
 * given back through Recycle, so a later Play reuses the object. Failures while playing never
 * reach the caller as null or as an exception from this code: they become one warning per clip and
 * a silent voice. Dispose releases voices, then sounds, then the device.
 */
using Raylib_cs;
using Zarvo.Platform.Audio;
using Zarvo.Platform.Logging;

namespace Zarvo.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. Effects load once per file and play through aliases so they can overlap;
/// music opens a stream per play and is refilled every frame. Files are found under the content root.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly string m_contentRoot;
    private readonly ILog m_log;
    /// <summary>
    /// A null value marks a file that failed to decode, so later plays skip the load instead of
    /// trying again.
    /// </summary>
    private readonly Dictionary<string, Sound?> m_sounds = new(StringComparer.Ordinal);
    /// <summary>
    /// Clip paths already warned about. Missing, undecodable and unopenable clips share this set,
    /// so a path gets one warning whatever goes wrong with it later.
    /// </summary>
    private readonly HashSet<string> m_reported = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> m_lengths = new(StringComparer.Ordinal);
    /// <summary>
    /// Voices Update still has to visit. A stopped voice stays here until the next Update or until
    /// Recycle takes it out.
    /// </summary>
    private readonly List<IRaylibVoice> m_voices = new();
    /// <summary>
    /// Effect objects without a live alias; StartEffect gives them a new one through Restart.
    /// </summary>
    private readonly Stack<EffectVoice> m_spareEffects = new();
    private bool m_disposed;

    /// <summary>
    /// Private so that an instance exists only after TryOpen has seen the device ready.
    /// </summary>
    private RaylibAudioBackend(string contentRoot, ILog log)
    {
        m_contentRoot = contentRoot;
        m_log = log;
    }

    private interface IRaylibVoice : IAudioVoice
    {
        /// <summary>Refills or restarts; false once the voice has ended and released what it held.</summary>
        bool Update();

        /// <summary>
        /// Must tolerate repeated calls: Dispose also calls it on voices that were stopped but not
        /// yet removed from the list.
        /// </summary>
        void Release();
    }

    public bool IsAudible => !m_disposed;

    /// <summary>
    /// Opens the default device; null when there is none (the caller then goes silent and says so once).
    /// Raylib's own chatter while probing is held back so a missing device makes one warning, not several;
    /// the trace level is set back to Raylib's info level afterwards.
    /// </summary>
    public static RaylibAudioBackend? TryOpen(string contentRoot, ILog log) => TryOpen(contentRoot, log, TraceLogLevel.Info);

    // The level to go back to is Raylib's own type, so only this assembly may name it.
    internal static RaylibAudioBackend? TryOpen(string contentRoot, ILog log, TraceLogLevel traceLevel)
    {
        if (!MightHaveSound())
        {
            // Probing would only make the sound libraries print pages of errors to the console.
            return null;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            // In a finally so that a throwing probe cannot leave the library's log level at Error.
            Raylib.SetTraceLogLevel(traceLevel);
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            return null;
        }

        log.Info("Audio device open.");
        return new RaylibAudioBackend(contentRoot, log);
    }

    /// <summary>False only where a Linux machine plainly has no sound: no sound card and no sound server.</summary>
    internal static bool MightHaveSound()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        // The folder alone proves nothing; it needs at least one entry to count.
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any())
        {
            return true;
        }

        // A sound server shows itself by its socket here: with /run/user/1000, the paths tried are
        // /run/user/1000/pulse/native and /run/user/1000/pipewire-0.
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop, AudioSourceKind kind)
    {
        if (m_disposed)
        {
            return EndedVoice.Instance;
        }

        var file = Path.Combine(m_contentRoot, clip.Path);
        if (!File.Exists(file))
        {
            ReportOnce(clip.Path, $"Audio clip '{clip.Path}' not found under {m_contentRoot}.");
            return EndedVoice.Instance;
        }

        IRaylibVoice? voice = kind == AudioSourceKind.Music ? StartMusic(clip, file, loop) : StartEffect(clip, file, loop);
        if (voice == null)
        {
            return EndedVoice.Instance;
        }

        voice.SetVolume(volume);
        voice.SetPitch(pitch);
        m_voices.Add(voice);
        return voice;
    }

    /// <summary>
    /// After this call the object belongs to the pool and a later Play may return it for another
    /// clip, so the caller must drop its reference. Music voices and the shared ended voice are
    /// ignored.
    /// </summary>
    public void Recycle(IAudioVoice voice)
    {
        // Only an effect that has let go of its alias, and only once.
        if (!m_disposed && voice is EffectVoice { IsReleased: true, IsSpare: false } effect)
        {
            effect.IsSpare = true;
            // Left in the list, the object would be added a second time by its next Play and then
            // updated twice per frame.
            m_voices.Remove(effect);
            m_spareEffects.Push(effect);
        }
    }

    /// <summary>
    /// The measured length is known only once the clip has started successfully; until then the
    /// clip's own figure is returned.
    /// </summary>
    public float LengthOf(AudioClip clip) => m_lengths.TryGetValue(clip.Path, out var seconds) ? seconds : clip.Length;

    public void Update(float realDeltaTime)
    {
        // Runs backwards because RemoveAt shifts only the entries behind i, which have already
        // been visited.
        for (var i = m_voices.Count - 1; i >= 0; i--)
        {
            if (!m_voices[i].Update())
            {
                m_voices.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }

        m_disposed = true;
        // Voices go before the loaded sounds because an alias shares its source sound's sample
        // data, and the device closes last because both still need it.
        foreach (var v in m_voices)
        {
            v.Release();
        }

        m_voices.Clear();
        foreach (var s in m_sounds.Values)
        {
            if (s is { } sound)
            {
                Raylib.UnloadSound(sound);
            }
        }

        m_sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// Frames divided by rate: 88200 frames at 44100 per second give 2 seconds. A zero rate gives 0
    /// rather than a division by zero.
    /// </summary>
    private static float LengthOf(Sound sound) =>
        sound.Stream.SampleRate == 0 ? 0f : sound.FrameCount / (float)sound.Stream.SampleRate;

    private EffectVoice? StartEffect(AudioClip clip, string file, bool loop)
    {
        if (!m_sounds.TryGetValue(clip.Path, out var loaded))
        {
            var s = Raylib.LoadSound(file);
            loaded = Raylib.IsSoundValid(s) ? s : null;
            m_sounds[clip.Path] = loaded;
        }

        if (loaded is not { } sound)
        {
            ReportOnce(clip.Path, $"Audio clip '{clip.Path}' could not be decoded.");
            return null;
        }

        m_lengths[clip.Path] = LengthOf(sound);
        EffectVoice voice;
        if (m_spareEffects.Count > 0)
        {
            // The pooled object holds no alias, so it gets a fresh one just as a new voice would.
            voice = m_spareEffects.Pop();
            voice.Restart(Raylib.LoadSoundAlias(sound), loop);
        }
        else
        {
            voice = new EffectVoice(Raylib.LoadSoundAlias(sound), loop);
        }

        Raylib.PlaySound(voice.Sound);
        return voice;
    }

    private MusicVoice? StartMusic(AudioClip clip, string file, bool loop)
    {
        var music = Raylib.LoadMusicStream(file);
        if (!Raylib.IsMusicValid(music))
        {
            ReportOnce(clip.Path, $"Music '{clip.Path}' could not be opened.");
            return null;
        }

        // Music is a struct: the flag must be set before MusicVoice takes its copy, or the voice
        // would refill with the old value.
        music.Looping = loop;
        m_lengths[clip.Path] = Raylib.GetMusicTimeLength(music);
        Raylib.PlayMusicStream(music);
        return new MusicVoice(music);
    }

    private void ReportOnce(string path, string message)
    {
        // Add returns false for a path already in the set, which is what silences the repeats.
        if (m_reported.Add(path))
        {
            m_log.Warning(message);
        }
    }

    private sealed class EffectVoice : IRaylibVoice
    {
        private bool m_loop;
        private bool m_released;

        public EffectVoice(Sound sound, bool loop) => Restart(sound, loop);

        public Sound Sound { get; private set; }

        public bool IsReleased => m_released;

        /// <summary>Waiting in the backend for its next play.</summary>
        public bool IsSpare { get; set; }

        /// <summary>
        /// Overwrites the held alias without unloading it, so the voice must be new or already
        /// released; Recycle's IsReleased check ensures this for pooled ones.
        /// </summary>
        public void Restart(Sound sound, bool loop)
        {
            Sound = sound;
            m_loop = loop;
            m_released = false;
            IsSpare = false;
        }

        /// <summary>
        /// A looping effect counts as playing even in the gap between its end and the Update that
        /// starts it again.
        /// </summary>
        public bool IsPlaying => !m_released && (m_loop || Raylib.IsSoundPlaying(Sound));

        public void SetVolume(float volume)
        {
            if (!m_released)
            {
                Raylib.SetSoundVolume(Sound, volume);
            }
        }

        public void SetPitch(float pitch)
        {
            if (!m_released)
            {
                Raylib.SetSoundPitch(Sound, pitch);
            }
        }

        public void Stop()
        {
            if (!m_released)
            {
                Raylib.StopSound(Sound);
                Release();
            }
        }

        /// <summary>
        /// Looping is done by hand here, so a repeat begins at the first Update after the sound
        /// ends, not at the exact sample.
        /// </summary>
        public bool Update()
        {
            if (m_released)
            {
                return false;
            }

            if (Raylib.IsSoundPlaying(Sound))
            {
                return true;
            }

            if (m_loop)
            {
                Raylib.PlaySound(Sound);
                return true;
            }

            Release();
            return false;
        }

        public void Release()
        {
            if (!m_released)
            {
                // The flag makes the unload happen once per alias, and turns later volume, pitch
                // and stop calls into no-ops.
                m_released = true;
                Raylib.UnloadSoundAlias(Sound);
            }
        }
    }

    private sealed class MusicVoice : IRaylibVoice
    {
        private readonly Music m_music;
        private bool m_released;

        public MusicVoice(Music music) => m_music = music;

        public bool IsPlaying => !m_released && Raylib.IsMusicStreamPlaying(m_music);

        public void SetVolume(float volume)
        {
            if (!m_released)
            {
                Raylib.SetMusicVolume(m_music, volume);
            }
        }

        public void SetPitch(float pitch)
        {
            if (!m_released)
            {
                Raylib.SetMusicPitch(m_music, pitch);
            }
        }

        public void Stop()
        {
            if (!m_released)
            {
                Raylib.StopMusicStream(m_music);
                Release();
            }
        }

        public bool Update()
        {
            if (m_released)
            {
                return false;
            }

            // Checked before refilling, so a stream that has run out is unloaded here and the
            // voice leaves the backend's list.
            if (!Raylib.IsMusicStreamPlaying(m_music))
            {
                Release();
                return false;
            }

            Raylib.UpdateMusicStream(m_music);
            return true;
        }

        public void Release()
        {
            if (!m_released)
            {
                m_released = true;
                Raylib.UnloadMusicStream(m_music);
            }
        }
    }

    /// <summary>
    /// Stands in wherever nothing can be played. It has no state, so one instance serves all
    /// callers, and they need no null check.
    /// </summary>
    private sealed class EndedVoice : IAudioVoice
    {
        public static readonly EndedVoice Instance = new();

        public bool IsPlaying => false;

        public void SetVolume(float volume)
        {
        }

        public void SetPitch(float pitch)
        {
        }

        public void Stop()
        {
        }
    }
}
