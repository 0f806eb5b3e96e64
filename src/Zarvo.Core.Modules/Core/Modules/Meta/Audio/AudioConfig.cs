using Newtonsoft.Json;

namespace Zarvo.Core.Modules.Meta.Audio;

/// <summary>One entry of the audio database: the name callers use, the clip's asset address, its volume.</summary>
public sealed class AudioConfig
{
    [JsonProperty("audioClipName")]
    public string AudioClipName { get; set; } = string.Empty;

    /// <summary>The sound file's address (or guid) in the asset catalogue.</summary>
    [JsonProperty("audioClip")]
    public string AudioClip { get; set; } = string.Empty;

    /// <summary>One-shot volume for effects, target volume for music.</summary>
    [JsonProperty("volume")]
    public float Volume { get; set; } = 1f;

    public override string ToString() => $"{AudioClipName} ({AudioClip}, {Volume})";
}
