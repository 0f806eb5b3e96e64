using Zarvo.Platform.Assets;

namespace Zarvo.Platform.Audio;

/// <summary>A sound file by its asset path (relative to the content root, forward slashes). Backends load it on first play.</summary>
public sealed class AudioClip
{
    public AudioClip(string path, float length = 0f)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = path.Replace('\\', '/');
        Length = length;
    }

    public string Path { get; }

    /// <summary>A clip for a sound file the asset loader has loaded (its full path).</summary>
    public static AudioClip From(FileAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset.Kind != FileAssetKind.Sound)
        {
            throw new ArgumentException($"{asset} is not a sound file.", nameof(asset));
        }

        return new AudioClip(asset.Path);
    }

    /// <summary>The file name without folder and extension.</summary>
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);

    /// <summary>Seconds, when given with the clip; 0 when not known. A device knows the decoded length: <see cref="IAudioBackend.LengthOf"/>.</summary>
    public float Length { get; }

    public override string ToString() => Path;
}
