namespace Zarvo.Core.Modules.Meta.Audio;

/// <summary>Asks the audio manager to play an effect by its database name.</summary>
public sealed class PlaySoundSignal
{
    public string SoundName { get; set; } = string.Empty;

    public float Pitch { get; set; } = 1f;

    /// <summary>Seconds of game time during which no further effect starts; 0 for none.</summary>
    public float Cooldown { get; set; }
}
