using Zarvo.Platform.Audio;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Signals;

namespace Zarvo.Core.Modules.Meta.Audio;

/// <summary>
/// The game's sound: effects by name on one shared source with a global cooldown, music by name on one looping
/// source with a fade, and the two switches kept in the preferences store (1 on, 0 off, absent on).
/// A name missing from the database plays nothing and is logged once.
/// </summary>
public sealed class AudioManager : Component, IAudioManager
{
    public const string SoundActiveKey = "AudioManager_IsSoundActive";
    public const string MusicActiveKey = "AudioManager_IsMusicActive";

    [Inject]
    private readonly SignalBus m_signalBus = null!;

    [Inject]
    private readonly IAudioDatabase m_audioDatabase = null!;

    [Inject]
    private readonly PlaySoundCommand.Factory m_playSoundFactory = null!;

    [Inject]
    private readonly ChangeMusicCommand.Factory m_changeMusicFactory = null!;

    [Inject]
    private readonly IPreferences m_preferences = null!;

    private readonly HashSet<string> m_missing = new(StringComparer.Ordinal);

    // The command of each sound, source and pitch, made by the factory the first time and played again after:
    // the container's resolve is far dearer than the play, and a fight plays the same few sounds all along.
    private const int MaxKeptCommands = 64;

    private readonly Dictionary<(AudioSource Source, AudioConfig Config, float Pitch), PlaySoundCommand> m_commands = new();
    private ChangeMusicCommand? m_changeMusicCommand;
    private IDisposable? m_subscription;
#pragma warning disable IDE1006 // the design names this field so
    private float _cooldown;
#pragma warning restore IDE1006

    /// <summary>Plays effects; authored on the template.</summary>
    public AudioSource? SoundsSource { get; set; }

    /// <summary>Plays music, looping; authored on the template.</summary>
    public AudioSource? MusicSource { get; set; }

    public bool CanPlay { get; set; } = true;

    /// <summary>Seconds of game time left before another effect may start.</summary>
    public float Cooldown => _cooldown;

    /// <summary>The music change in progress, if any.</summary>
    public ChangeMusicCommand? CurrentMusicChange => m_changeMusicCommand;

    public bool IsSoundActive
    {
        get => m_preferences.GetInt(SoundActiveKey, 1) == 1;
        set
        {
            m_preferences.SetInt(SoundActiveKey, value ? 1 : 0);
            if (SoundsSource != null)
            {
                SoundsSource.Mute = !value;
            }
        }
    }

    public bool IsMusicActive
    {
        get => m_preferences.GetInt(MusicActiveKey, 1) == 1;
        set
        {
            m_preferences.SetInt(MusicActiveKey, value ? 1 : 0);
            if (MusicSource != null)
            {
                MusicSource.Mute = !value;
            }
        }
    }

    public void MuteSounds() => IsSoundActive = false;

    public void MuteMusic() => IsMusicActive = false;

    public void UnMuteSounds() => IsSoundActive = true;

    public void UnMuteMusic() => IsMusicActive = true;

    public void PlaySound(string soundName, float pitch = 1f, float cooldown = 0f)
    {
        if (_cooldown > 0f || !CanPlay || string.IsNullOrEmpty(soundName) || SoundsSource == null)
        {
            return;
        }

        var config = Find(soundName);
        if (config == null)
        {
            return;
        }

        var key = (SoundsSource, config, pitch);
        if (!m_commands.TryGetValue(key, out var command))
        {
            command = m_playSoundFactory.Create(SoundsSource, config, pitch);

            // Bounded: a caller that varies the pitch every play makes a command each time rather than a cache that grows.
            if (m_commands.Count < MaxKeptCommands)
            {
                m_commands.Add(key, command);
            }
        }

        command.Execute();
        if (cooldown > 0f)
        {
            _cooldown = cooldown;
        }
    }

    public void PlayMusic(string musicName, float fadeTime)
    {
        if (!CanPlay || MusicSource == null)
        {
            return;
        }

        // A missing name fades the music out to silence.
        var config = string.IsNullOrEmpty(musicName) ? null : Find(musicName);
        m_changeMusicCommand?.StopFade();
        var command = m_changeMusicFactory.Create(MusicSource, config, fadeTime);
        m_changeMusicCommand = command;
        command.Completed += (c, _) =>
        {
            if (m_changeMusicCommand == c)
            {
                m_changeMusicCommand = null;
            }
        };
        command.Execute();
    }

    protected override void Awake()
    {
        m_subscription = m_signalBus.Subscribe<PlaySoundSignal>(OnPlaySound);
        if (MusicSource != null)
        {
            MusicSource.Loop = true;
            MusicSource.Kind = AudioSourceKind.Music;
        }

        if (SoundsSource != null)
        {
            SoundsSource.Mute = !IsSoundActive;
        }

        if (MusicSource != null)
        {
            MusicSource.Mute = !IsMusicActive;
        }
    }

    protected override void Update()
    {
        if (_cooldown > 0f)
        {
            _cooldown -= Engine.Time.DeltaTime;
        }
    }

    protected override void OnDestroy()
    {
        m_subscription?.Dispose();
        m_subscription = null;
        m_changeMusicCommand?.StopFade();
    }

    private void OnPlaySound(PlaySoundSignal signal) => PlaySound(signal.SoundName, signal.Pitch, signal.Cooldown);

    private AudioConfig? Find(string name)
    {
        var config = m_audioDatabase.GetSoundByName(name);
        if (config == null && m_missing.Add(name))
        {
            Engine.Log.Warning($"Audio: no sound named '{name}' in the audio database; nothing plays.");
        }

        return config;
    }
}
