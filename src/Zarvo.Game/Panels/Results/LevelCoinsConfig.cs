using Newtonsoft.Json;

namespace Zarvo.Panels.Results;

/// <summary>Coins a won level pays, by zero-based level index (authored); a level without an entry pays nothing.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class LevelCoinsConfig
{
    [JsonProperty("m_coinsPerLevel")]
    private int[] m_coinsPerLevel = Array.Empty<int>();

    [JsonProperty("m_coinsOnDefeat")]
    private int m_coinsOnDefeat;

    public IReadOnlyList<int> CoinsPerLevel
    {
        get => m_coinsPerLevel;
        set => m_coinsPerLevel = value?.ToArray() ?? Array.Empty<int>();
    }

    /// <summary>Coins a lost level still pays (authored; 0 by default).</summary>
    public int CoinsOnDefeat
    {
        get => m_coinsOnDefeat;
        set => m_coinsOnDefeat = value;
    }

    public void Set(int[] coinsPerLevel, int coinsOnDefeat = 0)
    {
        m_coinsPerLevel = coinsPerLevel;
        m_coinsOnDefeat = coinsOnDefeat;
    }

    /// <summary>The coins for a level; negative authored amounts count as 0.</summary>
    public int CoinsFor(int levelIndex, bool win)
    {
        if (!win)
        {
            return Math.Max(0, m_coinsOnDefeat);
        }

        if (m_coinsPerLevel == null || levelIndex < 0 || levelIndex >= m_coinsPerLevel.Length)
        {
            return 0;
        }

        return Math.Max(0, m_coinsPerLevel[levelIndex]);
    }
}
