using Newtonsoft.Json;

namespace Zarvo.Core.Modules.Meta.Rewards;

/// <summary>One catalogue entry: a reward (may be unset) and its icons, as sprite asset addresses.</summary>
public sealed class RewardResourcesData
{
    /// <summary>The reward config's asset address, as authored; resolved into <see cref="RewardConfig"/>.</summary>
    [JsonProperty("rewardConfig")]
    public string? RewardConfigAddress { get; set; }

    [JsonIgnore]
    public RewardConfig? RewardConfig { get; set; }

    [JsonProperty("rewardIconSprite")]
    public string? RewardIconSprite { get; set; }

    /// <summary>May be unset: the small-icon lookup then gives the icon.</summary>
    [JsonProperty("rewardSmallIconSprite")]
    public string? RewardSmallIconSprite { get; set; }

    public override string ToString() =>
        $"[RewardResourcesData rewardConfig={RewardConfig} rewardIconSprite={RewardIconSprite} rewardSmallIconSprite={RewardSmallIconSprite}]";
}
