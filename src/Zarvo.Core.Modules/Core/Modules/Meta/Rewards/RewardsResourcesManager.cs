/*
 * Reads a list of reward catalogues by address and answers lookups by asking them in turn, so an
 * earlier catalogue wins over a later one. Initialize must run first: it loads each catalogue,
 * lets it resolve its own reward configs and keeps the asset provider for model loads. Addresses
 * and catalogues sit in two lists matched by index, which AddRewardsResources and
 * RemoveRewardsResources change together.
 */
using Newtonsoft.Json;
using Zarvo.Core.Assets;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Async;

namespace Zarvo.Core.Modules.Meta.Rewards;

/// <summary>
/// An authored registry of reward catalogues: parallel lists of catalogue addresses and catalogues, with lookups
/// across all of them in list order. Its model addresses carry no extension.
/// </summary>
public sealed class RewardsResourcesManager
{
    private readonly List<RewardsResources> m_rewardsResourcesConfigs = new();
    private AssetsProvider? m_assetsProvider;

    /// <summary>
    /// JSON fills only this list, so it matches the catalogues by index once Initialize has run;
    /// later direct edits would break the match.
    /// </summary>
    [JsonProperty("rewardsResourcesPathes")]
    public List<string> RewardsResourcesPathes { get; set; } = new();

    [JsonIgnore]
    public IReadOnlyList<RewardsResources> RewardsResourcesConfigs => m_rewardsResourcesConfigs;

    /// <summary>Takes the asset provider and reads every listed catalogue; one that cannot be read is logged and dropped with its path.</summary>
    public void Initialize(AssetsProvider assetsProvider, string file = "RewardsResourcesManager")
    {
        ArgumentNullException.ThrowIfNull(assetsProvider);
        m_assetsProvider = assetsProvider;
        var catalogue = assetsProvider.Loader.Catalogue;
        // A copy is walked because the list is emptied and refilled with the paths that load: if
        // the second of three fails, the third moves to index 1 in both lists.
        var paths = RewardsResourcesPathes.ToList();
        RewardsResourcesPathes.Clear();
        m_rewardsResourcesConfigs.Clear();
        for (var i = 0; i < paths.Count; i++)
        {
            try
            {
                var resources = catalogue.LoadConfigNow<RewardsResources>(paths[i]);
                resources.Initialize(assetsProvider, paths[i]);
                AddRewardsResources(paths[i], resources);
            }
            catch (Exception e) when (e is KeyNotFoundException or InvalidCastException or ArgumentNullException)
            {
                assetsProvider.Loader.Log.Error($"Rewards {file}: rewardsResourcesPathes[{i}] '{paths[i]}': {e.Message}; it is left out.");
            }
        }
    }

    public void AddRewardsResources(string path, RewardsResources resources)
    {
        // A known path keeps its first catalogue; the new one is ignored.
        if (RewardsResourcesPathes.Contains(path))
        {
            return;
        }

        RewardsResourcesPathes.Add(path);
        m_rewardsResourcesConfigs.Add(resources);
    }

    public bool RemoveRewardsResources(string path)
    {
        var index = RewardsResourcesPathes.IndexOf(path);
        if (index < 0)
        {
            return false;
        }

        RewardsResourcesPathes.RemoveAt(index);
        m_rewardsResourcesConfigs.RemoveAt(index);
        return true;
    }

    public string? GetItemIconSprite(string? itemId)
    {
        foreach (var resources in m_rewardsResourcesConfigs)
        {
            if (resources.GetItemIconSprite(itemId) is { } icon)
            {
                return icon;
            }
        }

        return null;
    }

    public string? GetItemSmallIconSprite(string? itemId)
    {
        foreach (var resources in m_rewardsResourcesConfigs)
        {
            // Each catalogue falls back to its own normal icon, so that icon wins over a small
            // icon in a later catalogue.
            if (resources.GetItemSmallIconSprite(itemId) is { } icon)
            {
                return icon;
            }
        }

        return null;
    }

    /// <summary>
    /// Matches the config's asset name, not its Id, whatever the parameter is called.
    /// </summary>
    public RewardConfig? GetGiftConfig(string itemId)
    {
        foreach (var resources in m_rewardsResourcesConfigs)
        {
            if (resources.GetRewardConfig(itemId) is { } config)
            {
                return config;
            }
        }

        return null;
    }

    /// <summary>
    /// Only the first config with that name is tested, so one of another type gives null even if a
    /// later catalogue holds a T.
    /// </summary>
    public T? GetGiftConfig<T>(string itemId)
        where T : RewardConfig => GetGiftConfig(itemId) as T;

    /// <summary>
    /// Collects in list order without removing duplicates; configs of types derived from T count
    /// too.
    /// </summary>
    public List<T> GetGiftConfigs<T>()
        where T : RewardConfig
    {
        var found = new List<T>();
        foreach (var resources in m_rewardsResourcesConfigs)
        {
            foreach (var entry in resources.Entries())
            {
                if (entry.RewardConfig is T config)
                {
                    found.Add(config);
                }
            }
        }

        return found;
    }

    /// <summary>
    /// For example, "sword" gives "Models/sword", and a blank or refused id gives null.
    /// </summary>
    public string? GetItemModelTemplatePath(string? itemId) => RewardModelAddress.Model(itemId, withExtension: false);

    public string? GetItemModelForUITemplatePath(string? itemId) => RewardModelAddress.UiModel(itemId, withExtension: false);

    /// <summary>
    /// Returns null for a blank or refused id; a valid id before Initialize throws
    /// InvalidOperationException.
    /// </summary>
    public AsyncOperation<ObjectTemplate>? GetItemModelTemplate(string? itemId) =>
        RewardsResources.Load(m_assetsProvider, GetItemModelTemplatePath(itemId), itemId);

    public AsyncOperation<ObjectTemplate>? GetItemModelForUITemplate(string? itemId) =>
        RewardsResources.Load(m_assetsProvider, GetItemModelForUITemplatePath(itemId), itemId);
}
