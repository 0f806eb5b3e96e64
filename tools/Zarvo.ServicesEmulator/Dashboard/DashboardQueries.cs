/*
 * Reads the dashboard's figures from the summary tables that DashboardSchema.Feeder fills, not
 * from the raw events. Queries that take a DashboardFilter hand it their command and append the
 * condition text it returns, so the filter is applied while the SQL is being built. Levels runs
 * two queries and joins them in memory, because the median comes from Median and not from SQL.
 * Offers and Ads both go through Counts and differ in event names, grouping and row reader.
 * Nothing is kept between calls.
 */
using Microsoft.Data.Sqlite;
using Zarvo.Ads;
using Zarvo.Analytics;
using Zarvo.ResultScreen.Widgets;

namespace Zarvo.ServicesEmulator.Dashboard;

/// <summary>The figures of the dashboard's pages, read from the tables the store keeps beside its events.</summary>
public static class DashboardQueries
{
    /// <summary>
    /// The names Offers looks for in mark_days. Rows exist there only for names that
    /// DashboardSchema.Marked also holds, so an event added here alone yields no rows and no error.
    /// </summary>
    public static readonly string[] OfferEvents = { MoneyProfitWidget.OfferShowEvent, MoneyProfitWidget.OfferAcceptEvent, MoneyProfitWidget.OfferSkipEvent };

    /// <summary>
    /// These names depend on Marked in the same way. A type with no stored rows is absent from the
    /// result of Ads, not listed with a zero.
    /// </summary>
    public static readonly string[] AdEvents =
    {
        AdsEvents.InterstitialStart, AdsEvents.InterstitialShow, AdsEvents.InterstitialFail,
        AdsEvents.RewardedStart, AdsEvents.RewardedShow, AdsEvents.RewardedCancel, AdsEvents.RewardedFail,
    };

    /// <summary>
    /// Takes the totals from level_days first, then fills in medians from fight_seconds. A level
    /// with no timed fight in the filtered range keeps a null median.
    /// </summary>
    public static IReadOnlyList<LevelRow> Levels(SqliteConnection connection, DashboardFilter filter)
    {
        ArgumentNullException.ThrowIfNull(connection);
        ArgumentNullException.ThrowIfNull(filter);
        var rows = new List<LevelRow>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT level, sublevel, sum(starts), sum(wins), sum(losses), sum(win_attempts), sum(coins_earned) FROM level_days" + filter.Where(command)
                + " GROUP BY level, sublevel ORDER BY level, sublevel";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var wins = reader.GetInt64(3);
                // win_attempts sums the attempts of won fights only, so 9 attempts over 4 wins
                // give 2.25. Without a win there is nothing to divide by and the figure is null.
                rows.Add(new LevelRow(Level(reader.GetInt64(0)), reader.GetString(1), reader.GetInt64(2), wins, reader.GetInt64(4),
                    wins == 0 ? null : (double)reader.GetInt64(5) / wins, null, reader.GetInt64(6)));
            }
        }

        // The median is read off the histogram of whole fight seconds, smallest first.
        using (var command = connection.CreateCommand())
        {
            // The order matters twice: the loop below notices a new level by a change of key, and
            // Median needs the seconds ascending.
            command.CommandText = "SELECT level, sublevel, seconds, sum(fights) FROM fight_seconds" + filter.Where(command) + " GROUP BY level, sublevel, seconds ORDER BY level, sublevel, seconds";
            using var reader = command.ExecuteReader();
            var buckets = new List<(long Seconds, long Fights)>();
            (long, string)? current = null;
            // Closes the group read so far: writes its median into the matching row and empties
            // the buckets for the next key.
            void Flush()
            {
                if (current is { } key && buckets.Count > 0)
                {
                    // The key goes through Level because the first pass stored -1 as null;
                    // comparing the raw number would never match those rows.
                    var index = rows.FindIndex(r => r.Level == Level(key.Item1) && r.SubLevel == key.Item2);
                    if (index >= 0)
                    {
                        // Buckets are whole seconds, so middle values of 12 and 13 give 12.5,
                        // stored as 12500 ms.
                        rows[index] = rows[index] with { MedianFightMs = Median(buckets) * 1000.0 };
                    }
                }

                buckets.Clear();
            }

            while (reader.Read())
            {
                var key = (reader.GetInt64(0), reader.GetString(1));
                // On the first row current is still null, so Flush writes nothing and the key is
                // simply taken over.
                if (current != key)
                {
                    Flush();
                    current = key;
                }

                buckets.Add((reader.GetInt64(2), reader.GetInt64(3)));
            }

            // No change of key follows the last group, so without this call the last level would
            // have no median.
            Flush();
        }

        return rows;
    }

    /// <summary>The middle value of a histogram sorted by value (the mean of the two middle ones for an even count).</summary>
    public static double Median(IReadOnlyList<(long Value, long Count)> histogram)
    {
        ArgumentNullException.ThrowIfNull(histogram);
        var total = histogram.Sum(b => b.Count);
        if (total == 0)
        {
            return double.NaN;
        }

        // Finds the value at a zero-based rank by a running count. For (10, 2), (20, 1), (30, 1),
        // rank 1 gives 10 because 2 > 1, and rank 2 gives 20 because 3 > 2, so the median of these
        // four is 15.
        long At(long rank)
        {
            var seen = 0L;
            foreach (var (value, count) in histogram)
            {
                seen += count;
                if (seen > rank)
                {
                    return value;
                }
            }

            return histogram[^1].Value;
        }

        return total % 2 == 1 ? At(total / 2) : (At((total / 2) - 1) + At(total / 2)) / 2.0;
    }

    /// <summary>Offers shown, accepted and skipped per level.</summary>
    public static IReadOnlyList<(long? Level, string SubLevel, string EventType, long Count)> Offers(SqliteConnection connection, DashboardFilter filter) =>
        Counts(connection, filter, OfferEvents, "level, sublevel", r => (Level(r.GetInt64(0)), r.GetString(1), r.GetString(2), r.GetInt64(3)));

    /// <summary>Each ad event per placement.</summary>
    public static IReadOnlyList<(string Placement, string EventType, long Count)> Ads(SqliteConnection connection, DashboardFilter filter) =>
        Counts(connection, filter, AdEvents, "placement", r => (r.GetString(0), r.GetString(1), r.GetInt64(2)));

    public static PlayerFigures Players(SqliteConnection connection, DashboardFilter filter)
    {
        ArgumentNullException.ThrowIfNull(connection);
        ArgumentNullException.ThrowIfNull(filter);
        long devices, sessions;
        using (var command = connection.CreateCommand())
        {
            // An aggregate without GROUP BY returns exactly one row even for an empty table, so
            // the single Read below needs no check.
            command.CommandText = "SELECT count(DISTINCT device_id), count(*) FROM sessions" + filter.Where(command);
            using var reader = command.ExecuteReader();
            reader.Read();
            devices = reader.GetInt64(0);
            sessions = reader.GetInt64(1);
        }

        var byDay = new List<(DateOnly, long, long)>();
        using (var command = connection.CreateCommand())
        {
            // A device is counted once on each day it has a session, so the daily device numbers
            // can add up to more than the overall one.
            command.CommandText = "SELECT day, count(*), count(DISTINCT device_id) FROM sessions" + filter.Where(command) + " GROUP BY day ORDER BY day";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                byDay.Add((DashboardFilter.Date(reader.GetInt64(0)), reader.GetInt64(1), reader.GetInt64(2)));
            }
        }

        var returned = new Dictionary<string, long>(StringComparer.Ordinal);
        using (var command = connection.CreateCommand())
        {
            // The primary key of returns allows one row per event type and device, so count(*)
            // here counts devices. A type with no rows is missing and reads as 0 below.
            command.CommandText = "SELECT event_type, count(*) FROM returns" + filter.Where(command) + " GROUP BY event_type";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                returned[reader.GetString(0)] = reader.GetInt64(1);
            }
        }

        return new PlayerFigures(devices, sessions, returned.GetValueOrDefault(UAEventsController.Day1Session), returned.GetValueOrDefault(UAEventsController.Day1Retention), byDay);
    }

    public static IReadOnlyList<string> Versions(SqliteConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        using var command = connection.CreateCommand();
        // The order is that of text, not of version numbers: "0.10.0" comes before "0.9.0".
        command.CommandText = "SELECT app_version FROM versions ORDER BY app_version";
        using var reader = command.ExecuteReader();
        var list = new List<string>();
        while (reader.Read())
        {
            list.Add(reader.GetString(0));
        }

        return list;
    }

    /// <summary>Rows stored without a level (-1) are shown as "?".</summary>
    private static long? Level(long stored) => stored < 0 ? null : stored;

    /// <summary>
    /// The reader callback relies on the column order built here: the groupBy columns first, then
    /// event_type, then the sum. groupBy goes into the SQL as text, so it must be a column list
    /// fixed in code, while the event names are bound as parameters.
    /// </summary>
    private static List<T> Counts<T>(SqliteConnection connection, DashboardFilter filter, string[] eventTypes, string groupBy, Func<SqliteDataReader, T> read)
    {
        ArgumentNullException.ThrowIfNull(connection);
        ArgumentNullException.ThrowIfNull(filter);
        using var command = connection.CreateCommand();
        var names = new List<string>();
        for (var i = 0; i < eventTypes.Length; i++)
        {
            names.Add("$e" + i);
            command.Parameters.AddWithValue("$e" + i, eventTypes[i]);
        }

        command.CommandText = $"SELECT {groupBy}, event_type, sum(count) FROM mark_days" + filter.Where(command, $"event_type IN ({string.Join(", ", names)})")
            + $" GROUP BY {groupBy}, event_type ORDER BY {groupBy}, event_type";
        using var reader = command.ExecuteReader();
        var list = new List<T>();
        while (reader.Read())
        {
            list.Add(read(reader));
        }

        return list;
    }
}
