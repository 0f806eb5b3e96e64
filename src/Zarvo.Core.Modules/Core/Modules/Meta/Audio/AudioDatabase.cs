using Newtonsoft.Json;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Logging;

namespace Zarvo.Core.Modules.Meta.Audio;

/// <summary>The authored audio database (a content file): name → clip and volume.</summary>
public sealed class AudioDatabase : IAudioDatabase
{
    [JsonProperty("audioClips")]
    public AudioConfig[] AudioClips { get; set; } = Array.Empty<AudioConfig>();

    public AudioConfig? GetSoundByName(string soundName)
    {
        foreach (var entry in AudioClips)
        {
            if (entry != null && string.Equals(entry.AudioClipName, soundName, StringComparison.Ordinal))
            {
                return entry;
            }
        }

        return null;
    }

    /// <summary>
    /// Logs each entry that cannot play (no name, a clip the catalogue lacks or that is not a sound, a volume outside
    /// 0 to 1), naming the file and the field, and drops it; the rest play.
    /// </summary>
    public int Validate(AssetCatalogue catalogue, string file, ILog log)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(log);
        var kept = new List<AudioConfig>();
        var problems = 0;
        for (var i = 0; i < AudioClips.Length; i++)
        {
            var entry = AudioClips[i];
            string? problem = null;
            if (entry == null)
            {
                problem = "the entry is empty";
            }
            else if (string.IsNullOrWhiteSpace(entry.AudioClipName))
            {
                problem = "\"audioClipName\" is empty";
            }
            else if (!catalogue.TryFind(entry.AudioClip ?? string.Empty, out var asset))
            {
                problem = $"\"audioClip\" '{entry.AudioClip}' is not in the asset catalogue";
            }
            else if (asset.Kind != AssetKind.File)
            {
                problem = $"\"audioClip\" '{entry.AudioClip}' is not a sound file";
            }
            else if (!(entry.Volume >= 0f && entry.Volume <= 1f))
            {
                problem = $"\"volume\" {entry.Volume} is outside 0 to 1";
            }

            if (problem != null)
            {
                problems++;
                log.Error($"Audio database {file}: audioClips[{i}]: {problem}; the entry is left out.");
            }
            else
            {
                kept.Add(entry!);
            }
        }

        AudioClips = kept.ToArray();
        return problems;
    }
}
