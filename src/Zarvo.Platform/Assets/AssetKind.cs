namespace Zarvo.Platform.Assets;

public enum AssetKind
{
    /// <summary>An object tree built by code: <see cref="ObjectTemplate"/>.</summary>
    Template = 0,

    /// <summary>An authored data object, from code or from a JSON file of the content folder.</summary>
    Config = 1,

    /// <summary>A file the desktop layer reads itself (sound, texture): <see cref="FileAsset"/>.</summary>
    File = 2,
}
