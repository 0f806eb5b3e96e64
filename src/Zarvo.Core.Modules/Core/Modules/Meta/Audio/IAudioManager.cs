namespace Zarvo.Core.Modules.Meta.Audio;

/// <summary>Named effects on one shared source, named music on one looping source, and the two stored switches.</summary>
public interface IAudioManager
{
    /// <summary>False stops new effects and music changes from starting.</summary>
    bool CanPlay { get; set; }

    void PlaySound(string soundName, float pitch = 1f, float cooldown = 0f);

    void PlayMusic(string musicName, float fadeTime);

    bool IsSoundActive { get; set; }

    bool IsMusicActive { get; set; }

    void MuteSounds();

    void MuteMusic();

    void UnMuteSounds();

    void UnMuteMusic();
}
