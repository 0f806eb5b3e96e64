using Zarvo.GameCore;
using Zarvo.Platform.Rendering;

namespace Zarvo.Game;

/// <summary>One authored fight: the two fighters' hit points, the opponent's settings and the arena's look.</summary>
public sealed class FightLevelConfig : LevelConfig
{
    public int PlayerHp { get; set; } = 10;

    public int OpponentHp { get; set; } = 10;

    public OpponentSettings Opponent { get; set; } = new();

    /// <summary>Sand colour of the arena floor, "#RRGGBB".</summary>
    public string ArenaColor { get; set; } = "#D9B57A";

    /// <summary>Sky (clear) colour, "#RRGGBB".</summary>
    public string SkyColor { get; set; } = "#9CC7E8";

    /// <summary>Opponent's cloth colour, "#RRGGBB".</summary>
    public string OpponentColor { get; set; } = "#B8322A";

    /// <summary>The level's light, fog, grading and sky: a look's address under Content/Looks (empty: the default look).</summary>
    public string Look { get; set; } = string.Empty;

    /// <summary>Rocks scattered around the ring (0..16).</summary>
    public int Props { get; set; } = 4;

    /// <summary>Seed of where the props stand.</summary>
    public int PropSeed { get; set; } = 1;

    public Color Arena => Parse(ArenaColor, "#D9B57A");

    public Color Sky => Parse(SkyColor, "#9CC7E8");

    public Color OpponentCloth => Parse(OpponentColor, "#B8322A");

    private static Color Parse(string? text, string fallback)
    {
        try
        {
            return Color.FromHex(string.IsNullOrWhiteSpace(text) ? fallback : text);
        }
        catch (FormatException)
        {
            return Color.FromHex(fallback);
        }
        catch (ArgumentException)
        {
            return Color.FromHex(fallback);
        }
    }
}
