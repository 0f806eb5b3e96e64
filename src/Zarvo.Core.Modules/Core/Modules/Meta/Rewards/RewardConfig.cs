using Modules.Core.Modules.Scripts.Model.Item;
using Newtonsoft.Json;

namespace Zarvo.Core.Modules.Meta.Rewards;

/// <summary>An authored reward: it makes the inventory item it grants and describes itself for analytics.</summary>
public abstract class RewardConfig
{
    /// <summary>The reward's identifier; an empty one takes the asset's name when the catalogue reads it.</summary>
    public string Id { get; set; } = string.Empty;

    /// <summary>The asset's name (the last part of its address), set when it is read.</summary>
    [JsonIgnore]
    public string Name { get; set; } = string.Empty;

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "[{0}: {1}]", GetType(), JsonConvert.SerializeObject(this));

    public abstract IItem GetRewardItem();

    public virtual Dictionary<string, object> GetAnalyticsParams() => new(StringComparer.Ordinal) { ["gift_id"] = Id };

    /// <summary>An empty id takes the asset's name; the message says so.</summary>
    public bool SetIdFromName(Platform.Logging.ILog? log = null)
    {
        if (!string.IsNullOrEmpty(Id))
        {
            return false;
        }

        Id = Name;
        log?.Info("SetIdFromName " + this);
        return true;
    }
}
