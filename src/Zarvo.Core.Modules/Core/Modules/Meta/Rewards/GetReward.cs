using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Scenes;

namespace Zarvo.Core.Modules.Meta.Rewards;

/// <summary>Grants a reward to the user: adds its item (equipping it, unequipping others) and saves the user.</summary>
public sealed class GetReward : Component
{
    [Inject]
    private readonly User m_user = null!;

    /// <summary>The analytics parameters of the last grant with a placement; no grant event is sent yet.</summary>
    public Dictionary<string, object>? LastParameters { get; private set; }

    public void Apply(RewardConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var item = config.GetRewardItem();
        m_user.AddItem(item, autoEquip: true, autoUnequip: true);
        m_user.Save();
    }

    public void Apply(RewardConfig config, string placement)
    {
        ArgumentNullException.ThrowIfNull(config);
        var parameters = config.GetAnalyticsParams();
        parameters["placement"] = placement;
        LastParameters = parameters;
        Apply(config);
    }
}
