using Zarvo.GameCore;
using Zarvo.Platform.Rendering;

namespace Zarvo.Game;

/// <summary>One authored fight: the two fighters' hit points, the opponent's settings, the stars a win earns and the arena's look.</summary>
public sealed class FightLevelConfig : LevelConfig
{
    // A hair under a share still counts, so 1 of 3 hit points reaches a share written as 0.33.
    private const float StarSlack = 0.005f;

    private List<float> m_starShares = [1f, 0.5f];
    private string m_lesson = string.Empty;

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

    /// <summary>
    /// The shares of the player's hit points a win must keep for three and for two stars, in that order (each in
    /// 0..1, the first at least the second); a win that keeps less earns one star.
    /// </summary>
    public List<float> StarShares
    {
        get => m_starShares;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Count != 2)
            {
                throw new ArgumentException($"it needs two shares (three stars, two stars), not {value.Count}");
            }

            if (value.Exists(v => !(v >= 0f && v <= 1f)))
            {
                throw new ArgumentException("a share is a number from 0 to 1");
            }

            if (value[0] < value[1])
            {
                throw new ArgumentException("the share for three stars is below the share for two");
            }

            m_starShares = value;
        }
    }

    /// <summary>
    /// The key of a term the level teaches, shown on a card as its first fight begins, once in a profile (empty: none).
    /// A key is lowercase letters, digits and underscores.
    /// </summary>
    public string Lesson
    {
        get => m_lesson;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            foreach (var c in value)
            {
                if (!(c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_'))
                {
                    throw new ArgumentException($"'{value}' is not a term's key (lowercase letters, digits and underscores)");
                }
            }

            m_lesson = value;
        }
    }

    public Color Arena => Parse(ArenaColor, "#D9B57A");

    public Color Sky => Parse(SkyColor, "#9CC7E8");

    public Color OpponentCloth => Parse(OpponentColor, "#B8322A");

    /// <summary>The stars of a won fight that left the player <paramref name="hp"/> of <paramref name="maxHp"/> hit points: one at least.</summary>
    public int StarsFor(int hp, int maxHp)
    {
        var share = maxHp > 0 ? Math.Clamp(hp / (float)maxHp, 0f, 1f) : 1f;
        if (share + StarSlack >= m_starShares[0])
        {
            return 3;
        }

        return share + StarSlack >= m_starShares[1] ? 2 : 1;
    }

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
