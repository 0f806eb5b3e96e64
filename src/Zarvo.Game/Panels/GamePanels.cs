using Zarvo.Core.UI;

namespace Zarvo.Panels;

/// <summary>Ids of the game's own panels (catalogue guids), beside the framework's <see cref="UIPanels"/>.</summary>
[AssetPathProvider]
public static class GamePanels
{
    /// <summary>The panel gallery's buttons (<c>--scene gallery</c>), shown as a screen like any other.</summary>
    public const string GalleryPanel = "5c0b3e7a91d24f6e8a4c2b1d9e0f7a36";

    /// <summary>Sound, music and language, opened from the menu.</summary>
    public const string SettingsPanel = "7d4e2a9c1b3f4e5d8a6c0b9e2f1d3a57";
}
