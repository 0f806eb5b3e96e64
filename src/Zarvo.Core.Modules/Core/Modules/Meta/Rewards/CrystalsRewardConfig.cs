/*
 * Turns an authored number of crystals into a new item on each call, rejecting negative, infinite
 * and NaN numbers when the value is set.
 */
using Modules.Core.Modules.Scripts.Model.Item;
using Modules.Core.Modules.Scripts.Model.Item.Currency;
using Newtonsoft.Json;

namespace Zarvo.Core.Modules.Meta.Rewards;

/// <summary>A number of crystals, the second currency.</summary>
public sealed class CrystalsRewardConfig : RewardConfig
{
    public const string CrystalsId = "Crystals";

    private double m_value;

    [JsonProperty("value")]
    public double Value
    {
        get => m_value;
        set => m_value = double.IsFinite(value) && value >= 0 ? value : throw new ArgumentException($"{value} is not a number of crystals (0 or more)", nameof(value));
    }

    /// <summary>
    /// CrystalsCurrency sets no id of its own, so it must be given here.
    /// </summary>
    public override IItem GetRewardItem() => new CrystalsCurrency { Id = CrystalsId, Value = m_value };
}
