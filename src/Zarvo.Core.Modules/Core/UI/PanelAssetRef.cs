using Newtonsoft.Json;
using Zarvo.Core.Assets;

namespace Zarvo.Core.UI;

/// <summary>The reference to a panel template: its root carries a <see cref="UIPanel"/>. Authored as the panel's guid.</summary>
[JsonConverter(typeof(PanelAssetRefConverter))]
public sealed class PanelAssetRef : ComponentReference<UIPanel>
{
    public PanelAssetRef(string? assetGuid)
        : base(assetGuid)
    {
    }

    /// <summary>The panel id the UI manager knows the panel by; null when the reference names no valid asset.</summary>
    public string? PanelId => RuntimeKeyIsValid() ? AssetGuid : null;
}
