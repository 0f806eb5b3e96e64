using Newtonsoft.Json;

namespace Zarvo.GameCore;

/// <summary>The level asset table: entry i of <see cref="Levels"/> (an asset guid or address) is the content of <see cref="LevelInfos"/>[i].</summary>
public sealed class LevelsConfigAddressable
{
    public List<LevelInfo> LevelInfos { get; set; } = new();

    public List<string> Levels { get; set; } = new();

    public LevelInfo? GetLevelInfo(string? levelId) => LevelInfos.FirstOrDefault(i => string.Equals(i.Name, levelId, StringComparison.Ordinal));

    /// <summary>The asset key of the level, or null when the table has no such level (or no asset beside its name).</summary>
    public string? GetLevel(string? levelId)
    {
        var index = LevelInfos.FindIndex(i => string.Equals(i.Name, levelId, StringComparison.Ordinal));
        return index >= 0 && index < Levels.Count ? Levels[index] : null;
    }

    public bool Contains(string? levelId) => GetLevel(levelId) != null;

    public sealed class LevelInfo
    {
        [JsonProperty("Name")]
        public string Name { get; set; } = string.Empty;
    }
}
