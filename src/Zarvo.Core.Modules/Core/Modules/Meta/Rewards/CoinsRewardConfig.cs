/*
 * Turns an authored number of coins into a new item on each call. The setter rejects negative,
 * infinite and NaN numbers, also while JSON is being read; a missing value leaves 0.
 */
using Modules.Core.Modules.Scripts.Model.Item;
using Modules.Core.Modules.Scripts.Model.Item.Currency;
using Newtonsoft.Json;

namespace Zarvo.Core.Modules.Meta.Rewards;

/// <summary>A number of coins.</summary>
public sealed class CoinsRewardConfig : RewardConfig
{
    private double m_value;

    [JsonProperty("value")]
    public double Value
    {
        get => m_value;
        set => m_value = double.IsFinite(value) && value >= 0 ? value : throw new ArgumentException($"{value} is not a number of coins (0 or more)", nameof(value));
    }

    public override IItem GetRewardItem() => new CoinsCurrency { Id = CoinsCurrency.CoinsId, Value = m_value };
}
