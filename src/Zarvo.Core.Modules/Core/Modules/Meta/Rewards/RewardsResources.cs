using Newtonsoft.Json;
using Zarvo.Core.Assets;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Async;

namespace Zarvo.Core.Modules.Meta.Rewards;

/// <summary>
/// One authored catalogue of rewards with their icons, and the addresses of their 3D model templates (which carry
/// the template extension). Lookups walk groups and entries in authored order; entries without a config are skipped.
/// </summary>
public sealed class RewardsResources
{
    private AssetsProvider? m_assetsProvider;

    [JsonProperty("rewardsResourcesGroups")]
    public RewardsResourcesGroup[] RewardsResourcesGroups { get; set; } = Array.Empty<RewardsResourcesGroup>();

    /// <summary>Takes the asset provider and reads each entry's reward config from the catalogue (a bad one is logged and left unset).</summary>
    public void Initialize(AssetsProvider assetsProvider, string file = "RewardsResources")
    {
        ArgumentNullException.ThrowIfNull(assetsProvider);
        m_assetsProvider = assetsProvider;
        var catalogue = assetsProvider.Loader.Catalogue;
        var log = assetsProvider.Loader.Log;
        for (var g = 0; g < RewardsResourcesGroups.Length; g++)
        {
            var entries = RewardsResourcesGroups[g]?.RewardResourcesDatas ?? Array.Empty<RewardResourcesData>();
            for (var e = 0; e < entries.Length; e++)
            {
                var entry = entries[e];
                if (entry == null || entry.RewardConfig != null || string.IsNullOrEmpty(entry.RewardConfigAddress))
                {
                    continue;
                }

                try
                {
                    var config = catalogue.LoadConfigNow<RewardConfig>(entry.RewardConfigAddress);
                    config.Name = NameOf(entry.RewardConfigAddress);
                    config.SetIdFromName(log);
                    entry.RewardConfig = config;
                }
                catch (Exception ex) when (ex is KeyNotFoundException or InvalidCastException)
                {
                    log.Error($"Rewards {file}: rewardsResourcesGroups[{g}].rewardResourcesDatas[{e}].rewardConfig: {ex.Message}; the entry has no reward.");
                }
            }
        }
    }

    /// <summary>The first reward config whose asset name is <paramref name="name"/>, or null.</summary>
    public RewardConfig? GetRewardConfig(string name)
    {
        foreach (var entry in Entries())
        {
            if (string.Equals(entry.RewardConfig!.Name, name, StringComparison.Ordinal))
            {
                return entry.RewardConfig;
            }
        }

        return null;
    }

    public string? GetItemIconSprite(string? itemId) => FindById(itemId)?.RewardIconSprite;

    public string? GetItemSmallIconSprite(string? itemId)
    {
        var entry = FindById(itemId);
        return entry == null ? null : entry.RewardSmallIconSprite ?? entry.RewardIconSprite;
    }

    public string? GetItemModelTemplatePath(string? itemId) => RewardModelAddress.Model(itemId, withExtension: true);

    public string? GetItemModelForUITemplatePath(string? itemId) => RewardModelAddress.UiModel(itemId, withExtension: true);

    /// <summary>Loads the item's model template from the catalogue; null for a blank or refused id.</summary>
    public AsyncOperation<ObjectTemplate>? GetItemModelTemplate(string? itemId) => Load(GetItemModelTemplatePath(itemId), itemId);

    /// <summary>The UI model's load, which a routine can wait on; null for a blank or refused id.</summary>
    public AsyncOperation<ObjectTemplate>? GetItemModelForUITemplate(string? itemId) => Load(GetItemModelForUITemplatePath(itemId), itemId);

    internal IEnumerable<RewardResourcesData> Entries()
    {
        foreach (var group in RewardsResourcesGroups)
        {
            foreach (var entry in group?.RewardResourcesDatas ?? Array.Empty<RewardResourcesData>())
            {
                if (entry?.RewardConfig != null)
                {
                    yield return entry;
                }
            }
        }
    }

    internal static string NameOf(string address)
    {
        var slash = address.LastIndexOf('/');
        return slash < 0 ? address : address[(slash + 1)..];
    }

    internal static AsyncOperation<ObjectTemplate>? Load(AssetsProvider? provider, string? address, string? itemId)
    {
        if (address == null)
        {
            if (!string.IsNullOrWhiteSpace(itemId))
            {
                provider?.Loader.Log.Warning($"Rewards: item id '{itemId}' may hold only letters, digits, '_' and '-'; no model is loaded.");
            }

            return null;
        }

        if (provider == null)
        {
            throw new InvalidOperationException("The rewards catalogue has no asset provider; call Initialize first.");
        }

        return provider.LoadByName<ObjectTemplate>(address);
    }

    private AsyncOperation<ObjectTemplate>? Load(string? address, string? itemId) => Load(m_assetsProvider, address, itemId);

    private RewardResourcesData? FindById(string? itemId)
    {
        if (string.IsNullOrWhiteSpace(itemId))
        {
            return null;
        }

        foreach (var entry in Entries())
        {
            if (string.Equals(entry.RewardConfig!.Id, itemId, StringComparison.Ordinal))
            {
                return entry;
            }
        }

        return null;
    }
}
