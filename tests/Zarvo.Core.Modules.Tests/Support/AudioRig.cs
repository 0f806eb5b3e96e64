/*
 * Sets up the audio manager as the container builds it, over a headless engine whose sound device
 * records voices instead of playing them. The constructor does the whole job in order: device,
 * sound files and catalogue, clip database, then container and manager. A test then drives the
 * manager, advances time with Frames and reads Effects or Backend.Voices. The rig owns the folder,
 * host and container and releases them in Dispose.
 */
using Zarvo.Core.Modules.Meta.Audio;
using Zarvo.Platform;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Audio;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Core.Modules.Tests.Support;

/// <summary>
/// A headless engine with the audio service installed over a recording sound device, three sound files
/// ("Click", "Hit", "Song" and "Tune") in a temp folder, and a preferences store given by the test.
/// </summary>
public sealed class AudioRig : IDisposable
{
    /// <summary>
    /// 0.125 is exact in binary, so frame times add up without rounding: eight frames make one
    /// second. Handing one preferences store to two rigs lets the second start from what the first
    /// stored.
    /// </summary>
    public AudioRig(IPreferences? preferences = null, float frameTime = 0.125f)
    {
        Folder = new TempFolder();
        Host = new TestHost(frameTime);
        Backend = new RecordingBackend();
        // The factory hands over the same instance the rig exposes, so the voices the engine
        // starts are the ones a test reads.
        Engine.Services.Get<AudioSystem>().OpenDevice(() => Backend);
        var catalogue = new AssetCatalogue(Folder.Path);
        foreach (var name in new[] { "click", "hit", "song", "tune" })
        {
            // One byte is enough content, because the recording backend only keeps the clip and
            // never looks at its samples.
            File.WriteAllBytes(Folder.File(name + ".wav"), new byte[] { 1 });
            // The address has no extension and must equal the AudioClip text in the database
            // below; only the file name ends in ".wav".
            catalogue.RegisterFile(AssetCatalogue.GuidFromName(name), "Sounds/" + name, FileAssetKind.Sound, name + ".wav");
        }

        var loader = new AssetLoader(Engine, catalogue, readOnWorker: false);
        // Each clip has its own volume, so a wrong clip's setting shows up in the recorded voice.
        Database = new AudioDatabase
        {
            AudioClips = new[]
            {
                new AudioConfig { AudioClipName = "Click", AudioClip = "Sounds/click", Volume = 0.5f },
                new AudioConfig { AudioClipName = "Hit", AudioClip = "Sounds/hit", Volume = 1f },
                new AudioConfig { AudioClipName = "Song", AudioClip = "Sounds/song", Volume = 0.8f },
                new AudioConfig { AudioClipName = "Tune", AudioClip = "Sounds/tune", Volume = 0.6f },
            },
        };
        Preferences = preferences ?? new MemoryPreferences();
        Container = new DiContainer(Engine.Log);
        // The loader and preferences are bound before the installer runs, and FinishInstall comes
        // before the first Resolve.
        Container.BindInstance(loader);
        Container.BindInstance(Preferences);
        Container.Install(new AudioInstaller(Engine, AudioManagerTemplate.Create(), Database));
        Container.FinishInstall();
        // The cast reaches the two sources used below; it throws if the installer binds another
        // implementation.
        Manager = (AudioManager)Container.Resolve<IAudioManager>();
    }

    public TempFolder Folder { get; }

    public TestHost Host { get; }

    public Engine Engine => Host.Engine;

    public RecordingBackend Backend { get; }

    public AudioDatabase Database { get; }

    public IPreferences Preferences { get; }

    public DiContainer Container { get; }

    public AudioManager Manager { get; }

    public AudioSource Music => Manager.MusicSource!;

    public AudioSource Sounds => Manager.SoundsSource!;

    public CapturingLogSink Log => Host.Capture;

    public void Frames(int n) => Host.Frames(n);

    /// <summary>Effect voices started so far, by clip name.</summary>
    public IReadOnlyList<string> Effects => Backend.Voices.Where(v => v.Kind == AudioSourceKind.Effect).Select(v => v.Clip.Name).ToList();

    public void Dispose()
    {
        // Released in reverse order of creation: the container's objects use the engine, and the
        // folder holds the sound files.
        Container.Dispose();
        Host.Dispose();
        Folder.Dispose();
    }

    public sealed class RecordingBackend : IAudioBackend
    {
        public bool IsAudible => true;

        public List<Voice> Voices { get; } = new();

        /// <summary>
        /// Voices are added in starting order and never removed, so stopped ones stay in the list.
        /// The loop flag is not recorded.
        /// </summary>
        public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop, AudioSourceKind kind)
        {
            var v = new Voice(clip, kind) { Volume = volume, Pitch = pitch };
            Voices.Add(v);
            return v;
        }

        public float LengthOf(AudioClip clip) => 0f;

        /// <summary>
        /// Time does not end a voice.
        /// </summary>
        public void Update(float realDeltaTime)
        {
        }

        public void Dispose()
        {
        }
    }

    public sealed class Voice : IAudioVoice
    {
        public Voice(AudioClip clip, AudioSourceKind kind)
        {
            Clip = clip;
            Kind = kind;
        }

        public AudioClip Clip { get; }

        public AudioSourceKind Kind { get; }

        public float Volume { get; set; }

        public float Pitch { get; set; }

        /// <summary>
        /// True from creation until Stop is called; no clip finishes by itself here.
        /// </summary>
        public bool IsPlaying { get; private set; } = true;

        public void SetVolume(float volume) => Volume = volume;

        public void SetPitch(float pitch) => Pitch = pitch;

        public void Stop() => IsPlaying = false;
    }
}
