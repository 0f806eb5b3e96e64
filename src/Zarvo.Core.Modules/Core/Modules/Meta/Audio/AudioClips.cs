namespace Zarvo.Core.Modules.Meta.Audio;

/// <summary>Two well-known database names; <see cref="AudioClipsNames"/> gives their texts.</summary>
public enum AudioClips
{
    MusicIngame = 0,
    SfxBtn = 1,
}
