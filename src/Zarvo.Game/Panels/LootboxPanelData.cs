using Zarvo.Core.Modules.Meta.Rewards;
using Zarvo.Core.UI;

namespace Zarvo.Panels;

/// <summary>What the opened chest holds: its reward config, the amount granted and the reward's icon.</summary>
public sealed class LootboxPanelData : UIPanelData
{
    public RewardConfig? Reward { get; set; }

    public double Amount { get; set; }

    public string? Icon { get; set; }
}
