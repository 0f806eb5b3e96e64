namespace Zarvo.Platform.Assets;

/// <summary>One asset of the catalogue: its ids, labels and what a load of it yields.</summary>
public sealed class AssetEntry
{
    internal AssetEntry(string guid, string? address, IReadOnlyList<string> labels, AssetKind kind, Type assetType, string? sourcePath, AssetSource source)
    {
        Guid = guid;
        Address = address;
        Labels = labels;
        Kind = kind;
        AssetType = assetType;
        SourcePath = sourcePath;
        Source = source;
    }

    /// <summary>32 lowercase hexadecimal digits.</summary>
    public string Guid { get; }

    public string? Address { get; }

    public IReadOnlyList<string> Labels { get; }

    public AssetKind Kind { get; }

    /// <summary>The type of the loaded object: <see cref="ObjectTemplate"/>, <see cref="FileAsset"/> or the config's type.</summary>
    public Type AssetType { get; }

    /// <summary>The file behind the asset, if there is one (full path).</summary>
    public string? SourcePath { get; }

    /// <summary>How the asset's object is produced; <see cref="AssetSource.Read"/> runs on a worker when the loader has one.</summary>
    internal AssetSource Source { get; }

    public bool HasLabel(string label) => Labels.Contains(label, StringComparer.Ordinal);

    public override string ToString() => Address != null ? $"'{Address}' ({Guid})" : Guid;
}
