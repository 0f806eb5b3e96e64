/*
 * Supplies the config classes that the remote config tests fill, with one field of each remote
 * kind and an item type for the JSON list. The initial field values act as the authored defaults,
 * so tests that expect 30 or 1 depend on them.
 */
using Newtonsoft.Json;
using Zarvo.Analytics.RemoteConfig;

namespace Zarvo.Core.Modules.Tests.Analytics.RemoteConfig;

public sealed class MultiplierItem
{
    /// <summary>
    /// "level" is the name that wins. The alias below is a second spelling, used when the own name
    /// is absent.
    /// </summary>
    [JsonProperty("level")]
    [RemoteAlias("m_level")]
    public int Level { get; set; }

    [JsonProperty("multipliers")]
    [RemoteAlias("m_multipliers")]
    public int[] Multipliers { get; set; } = Array.Empty<int>();
}

public class BaseSampleConfig : Zarvo.Analytics.RemoteConfig.RemoteConfig
{
    /// <summary>
    /// Private to the base class, so reflection over SampleConfig does not return it, which the
    /// dump test relies on.
    /// </summary>
    [RemoteIntField("base_private")]
    private readonly int m_basePrivate = 1;

    public int BasePrivate => m_basePrivate;
}

public sealed class SampleConfig : BaseSampleConfig
{
    [RemoteFloatField("interstitial_timeout")]
    private float m_interstitialTimeout = 30f;

    [RemoteIntField("show_multiplier_each_level")]
    private int m_showMultiplierEachLevel = 1;

    [RemoteJSONField("levels_multipliers_config_list", typeof(List<MultiplierItem>))]
    private List<MultiplierItem> m_levelMultipliersItems = new();

    public float InterstitialTimeout
    {
        get => m_interstitialTimeout;
        set => m_interstitialTimeout = value;
    }

    public int ShowMultiplierEachLevel
    {
        get => m_showMultiplierEachLevel;
        set => m_showMultiplierEachLevel = value;
    }

    public List<MultiplierItem> Items
    {
        get => m_levelMultipliersItems;
        set => m_levelMultipliersItems = value;
    }
}
