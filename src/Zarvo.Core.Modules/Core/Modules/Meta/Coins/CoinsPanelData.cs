using System.Numerics;
using Zarvo.Core.UI;

namespace Zarvo.Core.Modules.Meta.Coins;

public sealed class CoinsPanelData : UIPanelData
{
    /// <summary>The anchored position of the panel's content while it shows.</summary>
    public Vector2 AnchorPosition { get; set; }
}
