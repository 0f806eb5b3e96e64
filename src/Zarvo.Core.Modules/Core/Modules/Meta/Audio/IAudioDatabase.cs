namespace Zarvo.Core.Modules.Meta.Audio;

/// <summary>Named sounds and music tracks.</summary>
public interface IAudioDatabase
{
    /// <summary>The first entry of that exact name, or null.</summary>
    AudioConfig? GetSoundByName(string soundName);
}
