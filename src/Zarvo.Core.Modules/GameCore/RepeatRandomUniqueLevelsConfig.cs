using System.Globalization;
using Zarvo.Core.Utils;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Preferences;

namespace Zarvo.GameCore;

/// <summary>
/// Every repeatable level once per shuffled pass, never the same one twice in a row (unless only one is repeatable).
/// The remaining pass and the last answer are kept in the preferences, shared by every user of the installation.
/// </summary>
public sealed class RepeatRandomUniqueLevelsConfig : RepeatLevelsConfig
{
    public const string RemainingKey = "rrulc.rlik";
    public const string LastIndexKey = "rrulc.rlli";
    public const string LastLevelKey = "rrulc.rlll";

    /// <summary>The last few answers as "index:k" pairs, so an earlier index asked again (the level just won, for its analytics) gets the same level.</summary>
    public const string HistoryKey = "rrulc.rlh";

    public const int HistoryLength = 8;

    [Inject]
    private readonly IPreferences m_preferences = null!;

    public override LevelsConfig.LevelConfig GetRepeatLevel(int level, IReadOnlyList<LevelsConfig.LevelConfig> levels)
    {
        var repeat = Repeatable(levels);
        var last = m_preferences.GetInt(LastIndexKey, 0);

        // The same index asked again (preload, analytics, start, a relaunch) answers the same level.
        if (level == m_preferences.GetInt(LastLevelKey, -1) && last >= 0 && last < repeat.Count)
        {
            return repeat[last];
        }

        var history = History().ToList();
        foreach (var (index, answer) in history)
        {
            if (index == level && answer < repeat.Count)
            {
                return repeat[answer];
            }
        }

        // Indexes left over from a longer list are dropped.
        var queue = new Queue<int>(Parse(m_preferences.GetString(RemainingKey, string.Empty)).Where(i => i < repeat.Count));
        if (queue.Count == 0)
        {
            foreach (var i in Enumerable.Range(0, repeat.Count).ToArray().Shuffle(level))
            {
                queue.Enqueue(i);
            }

            m_preferences.SetString(RemainingKey, Join(queue));
        }

        var k = queue.Dequeue();
        if (queue.Count > 0 && k == last)
        {
            queue.Enqueue(k);
            k = queue.Dequeue();
        }

        m_preferences.SetInt(LastIndexKey, k);
        m_preferences.SetInt(LastLevelKey, level);
        m_preferences.SetString(RemainingKey, Join(queue));
        history.Add((level, k));
        m_preferences.SetString(HistoryKey, string.Join(',', history.Skip(Math.Max(0, history.Count - HistoryLength))
            .Select(h => h.Index.ToString(CultureInfo.InvariantCulture) + ":" + h.Answer.ToString(CultureInfo.InvariantCulture))));
        return repeat[k];
    }

    private IEnumerable<(int Index, int Answer)> History()
    {
        foreach (var pair in m_preferences.GetString(HistoryKey, string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split(':');
            if (parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var index)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var answer))
            {
                yield return (index, answer);
            }
        }
    }

    private static IEnumerable<int> Parse(string text)
    {
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var i))
            {
                yield return i;
            }
        }
    }

    private static string Join(IEnumerable<int> indexes) => string.Join(',', indexes.Select(i => i.ToString(CultureInfo.InvariantCulture)));
}
