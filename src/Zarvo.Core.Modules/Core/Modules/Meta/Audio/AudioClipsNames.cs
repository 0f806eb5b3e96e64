namespace Zarvo.Core.Modules.Meta.Audio;

/// <summary>The database names of <see cref="AudioClips"/>: the member's own name.</summary>
public static class AudioClipsNames
{
    public static string Name(this AudioClips clip) => clip switch
    {
        AudioClips.MusicIngame => nameof(AudioClips.MusicIngame),
        AudioClips.SfxBtn => nameof(AudioClips.SfxBtn),
        _ => clip.ToString(),
    };
}
