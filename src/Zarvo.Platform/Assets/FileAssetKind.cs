namespace Zarvo.Platform.Assets;

public enum FileAssetKind
{
    Sound = 0,
    Texture = 1,
    Sprite = 2,
    SpriteAtlas = 3,

    /// <summary>A text file; its contents are read by the load (<see cref="FileAsset.Text"/>).</summary>
    Text = 4,
    Binary = 5,
}
