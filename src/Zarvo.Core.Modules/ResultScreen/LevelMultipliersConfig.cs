using Newtonsoft.Json;
using Zarvo.Analytics.RemoteConfig;
using Zarvo.Platform.Randomness;

namespace Zarvo.ResultScreen;

/// <summary>
/// Which coin multiplier a level offers, by zero-based level index and by how many offers in a row were declined.
/// Both fields can be tuned remotely. Remote values are outside input: a multiplier is bounded to
/// [1, <see cref="MaxMultiplier"/>], and a spacing of 0 or less means no offer beyond the listed levels. A remote
/// empty list is a choice (no offers), and an item may spell its members "level"/"multipliers" or as the serializer
/// writes the fields, "m_level"/"m_multipliers".
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class LevelMultipliersConfig : RemoteConfig
{
    public const string LevelsMultipliersKey = "levels_multipliers_config_list";
    public const string ShowMultiplierEachLevelKey = "show_multiplier_each_level";

    /// <summary>The largest multiplier ever offered, whatever a table says.</summary>
    public const int MaxMultiplier = 100;

    private static readonly GlobalRandom FallbackRandom = new();

    [JsonProperty("m_levelMultipliersItems")]
    [RemoteJSONField(LevelsMultipliersKey, typeof(List<LevelMultipliersItem>), AllowEmpty = true)]
    private List<LevelMultipliersItem> m_levelMultipliersItems = new();

    [JsonProperty("m_showMultiplierEachLevel")]
    [RemoteIntField(ShowMultiplierEachLevelKey)]
    private int m_showMultiplierEachLevel = 1;

    public IReadOnlyList<LevelMultipliersItem> LevelMultipliersItems
    {
        get => m_levelMultipliersItems;
        set => m_levelMultipliersItems = value?.Where(i => i != null).Select(i => i.GetClone()).ToList() ?? new List<LevelMultipliersItem>();
    }

    /// <summary>Every how many levels beyond the last listed one an offer comes; 0 or less: none.</summary>
    public int ShowMultiplierEachLevel
    {
        get => m_showMultiplierEachLevel;
        set => m_showMultiplierEachLevel = value;
    }

    /// <summary>The generator that picks an entry for levels beyond the table (the engine's, set at install).</summary>
    public GlobalRandom? Random { get; set; }

    public void SetItems(IEnumerable<LevelMultipliersItem> items, int showMultiplierEachLevel = 1)
    {
        m_levelMultipliersItems = items.Select(i => i.GetClone()).ToList();
        m_showMultiplierEachLevel = showMultiplierEachLevel;
    }

    public int GetLevelMultiplier(int level, int tryIndex)
    {
        var items = m_levelMultipliersItems;
        if (items == null || items.Count == 0)
        {
            return 1;
        }

        LevelMultipliersItem? entry = null;
        var last = int.MinValue;
        foreach (var item in items)
        {
            if (item == null)
            {
                continue;
            }

            if (entry == null && item.Level == level)
            {
                entry = item;
            }

            last = Math.Max(last, item.Level);
        }

        if (entry == null)
        {
            if (last == int.MinValue || level < last || m_showMultiplierEachLevel <= 0)
            {
                return 1;
            }

            var k = (long)level + 1 - last;
            if (k % m_showMultiplierEachLevel != 0)
            {
                return 1;
            }

            entry = items[(Random ?? FallbackRandom).Range(0, items.Count)];
            if (entry == null)
            {
                return 1;
            }
        }

        var multipliers = entry.Multipliers;
        if (multipliers == null || multipliers.Length == 0)
        {
            return 1;
        }

        var index = Math.Clamp(tryIndex, 0, multipliers.Length - 1);
        return Math.Clamp(multipliers[index], 1, MaxMultiplier);
    }

    [JsonObject(MemberSerialization.OptIn)]
    public sealed class LevelMultipliersItem
    {
        public LevelMultipliersItem()
        {
        }

        public LevelMultipliersItem(int level, params int[] multipliers)
        {
            Level = level;
            Multipliers = multipliers;
        }

        /// <summary>The zero-based level index the entry is for.</summary>
        [JsonProperty("level")]
        [RemoteAlias("m_level")]
        public int Level { get; private set; }

        /// <summary>The multiplier for try index 0, 1, 2, ...; the last one repeats.</summary>
        [JsonProperty("multipliers")]
        [RemoteAlias("m_multipliers")]
        public int[] Multipliers { get; private set; } = Array.Empty<int>();

        public LevelMultipliersItem GetClone() => new(Level, Multipliers == null ? Array.Empty<int>() : (int[])Multipliers.Clone());
    }
}
