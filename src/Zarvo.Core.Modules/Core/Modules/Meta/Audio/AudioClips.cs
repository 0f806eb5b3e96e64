namespace Zarvo.Core.Modules.Meta.Audio;

/// <summary>Two well-known database names: the member's own name is the text.</summary>
public enum AudioClips
{
    MusicIngame = 0,
    SfxBtn = 1,
}
