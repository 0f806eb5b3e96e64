/*
 * Holds one ordered array of catalogue entries, empty unless JSON fills it.
 */
using Newtonsoft.Json;

namespace Zarvo.Core.Modules.Meta.Rewards;

public sealed class RewardsResourcesGroup
{
    [JsonProperty("rewardResourcesDatas")]
    public RewardResourcesData[] RewardResourcesDatas { get; set; } = Array.Empty<RewardResourcesData>();
}
