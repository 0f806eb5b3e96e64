namespace Zarvo.Platform.Assets;

/// <summary>
/// A loaded file asset: where the file is and what it holds. The desktop layer turns sounds and textures
/// into device resources itself (and frees them on <see cref="AssetLoader.Unloaded"/>).
/// </summary>
public sealed class FileAsset
{
    internal FileAsset(AssetEntry entry, FileAssetKind kind, string path, string? text)
    {
        Entry = entry;
        Kind = kind;
        Path = path;
        Text = text;
    }

    public AssetEntry Entry { get; }

    public FileAssetKind Kind { get; }

    /// <summary>The full path of the file.</summary>
    public string Path { get; }

    /// <summary>The file's contents for <see cref="FileAssetKind.Text"/> files; null for the others.</summary>
    public string? Text { get; }

    public override string ToString() => $"{Kind} {Path}";
}
